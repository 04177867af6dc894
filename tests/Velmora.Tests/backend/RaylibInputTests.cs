/*
 * Checks how raylib's keys, sticks and triggers are turned into engine input, calling the static
 * mapping functions directly so that no window or device is needed.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Backend;

public class RaylibInputTests
{
    [Fact]
    public void Every_engine_key_is_read_from_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToList();
        var mapped = keys.Select(RaylibInput.RaylibKeyFor).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Equal counts prove that no two engine keys share a raylib key.
        Assert.Equal(keys.Count, mapped.Distinct().Count());
        Assert.Equal(KeyboardKey.Escape, RaylibInput.RaylibKeyFor(Key.Escape));
        Assert.Equal(KeyboardKey.Seven, RaylibInput.RaylibKeyFor(Key.Alpha7));
        Assert.Equal(KeyboardKey.Q, RaylibInput.RaylibKeyFor(Key.Q));
        Assert.Equal(KeyboardKey.F12, RaylibInput.RaylibKeyFor(Key.F12));
    }

    /// <summary>
    /// The dead zone is 0.2 of the stick's length, and the rest is stretched to 0..1: 0.6 becomes
    /// (0.6 - 0.2) / 0.8 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    public void Sticks_have_a_radial_dead_zone_rescaled_to_full_range(float x, float y, float ex, float ey)
    {
        var v = RaylibInput.DeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 1e-4f);
        Assert.Equal(ey, v.Y, 1e-4f);
    }

    /// <summary>
    /// The axis range -1..1 maps to 0..1, but -0.95 would give 0.025 and must read as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.95f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_read_from_released_to_pulled(float axis, float expected)
    {
        Assert.Equal(expected, RaylibInput.Trigger(axis), 1e-4f);
    }
}
