using System.Numerics;
using Velmora.Platform.Engine.Audio;

namespace Velmora.Tests.Engine;

/// <summary>How a positioned sound reaches the listener: rolloff, panning, doppler and distance filtering.</summary>
public class SoundFieldTests
{
    [Theory]
    // distance, reference, max → gain
    [InlineData(0f, 6f, 250f, 1f)]
    [InlineData(6f, 6f, 250f, 1f)]
    [InlineData(12f, 6f, 250f, 0.5f)]
    [InlineData(60f, 6f, 250f, 0.1f)]
    [InlineData(120f, 6f, 250f, 0.05f)]
    [InlineData(237.5f, 6f, 250f, 0.0126316f)] // half way through the last tenth's fade
    [InlineData(250f, 6f, 250f, 0f)]
    [InlineData(400f, 6f, 250f, 0f)]
    [InlineData(float.NaN, 6f, 250f, 0f)]
    public void Rolloff_is_inverse_distance_from_the_reference_and_silent_from_the_maximum(float d, float reference, float max, float gain)
    {
        Assert.Equal(gain, SoundField.Rolloff(d, reference, max), 4);
    }

    [Theory]
    // side → left, right (equal power: left² + right² = 2)
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0.4472136f, 1.3416408f)]
    [InlineData(-1f, 1.3416408f, 0.4472136f)]
    [InlineData(0.5f, 0.7745967f, 1.1832160f)]
    [InlineData(5f, 0.4472136f, 1.3416408f)]
    public void Panning_keeps_the_power_and_never_empties_an_ear(float side, float left, float right)
    {
        var (l, r) = SoundField.Pan(side);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
        Assert.Equal(2f, l * l + r * r, 4);
    }

    [Theory]
    // source x, z relative to a listener looking along +Z with +X on its right → side sign
    [InlineData(10f, 0f, 1)]
    [InlineData(-10f, 0f, -1)]
    [InlineData(0f, 10f, 0)]
    [InlineData(0f, -10f, 0)]
    public void A_sound_is_placed_on_the_side_it_is_on(float x, float z, int sign)
    {
        var (side, distance) = SoundField.Place(new Vector3(x, 0f, z), Vector3.Zero, Vector3.UnitX);
        Assert.Equal(sign, Math.Sign(MathF.Round(side, 3)));
        Assert.Equal(10f, distance, 3);
    }

    [Theory]
    // source velocity along x, listener velocity along x (source at x = −50, listener at 0) → above, below or at 1
    [InlineData(40f, 0f, 1)] // a car coming at the camera
    [InlineData(-40f, 0f, -1)] // a car driving away
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, -40f, 1)] // the camera flying at the car
    [InlineData(0f, 40f, -1)]
    [InlineData(40f, 40f, 0)] // side by side at one speed
    [InlineData(0f, 10f, -1)]
    public void Doppler_raises_the_pitch_of_what_closes_in_and_lowers_what_draws_away(float sourceVx, float listenerVx, int sign)
    {
        float f = SoundField.Doppler(new Vector3(-50f, 0f, 0f), new Vector3(sourceVx, 0f, 0f), Vector3.Zero, new Vector3(listenerVx, 0f, 0f));
        Assert.Equal(sign, Math.Sign(MathF.Round(f - 1f, 5)));
        Assert.InRange(f, 0.5f, 2f);
    }

    [Fact]
    public void Doppler_at_a_car_passing_at_200_kmh_is_about_a_tone_up_then_down()
    {
        var v = new Vector3(200f / 3.6f, 0f, 0f);
        float coming = SoundField.Doppler(new Vector3(-30f, 0f, 2f), v, Vector3.Zero, Vector3.Zero);
        float going = SoundField.Doppler(new Vector3(30f, 0f, 2f), v, Vector3.Zero, Vector3.Zero);
        Assert.InRange(coming, 1.15f, 1.21f);
        Assert.InRange(going, 0.85f, 0.88f);
    }

    [Fact]
    public void The_low_pass_closes_steadily_with_distance()
    {
        float near = SoundField.Cutoff(3f, 6f, 250f), mid = SoundField.Cutoff(40f, 6f, 250f), far = SoundField.Cutoff(250f, 6f, 250f);
        Assert.Equal(SoundField.OpenCutoff, near);
        Assert.True(mid < near && far < mid);
        Assert.Equal(SoundField.FarCutoff, far, 0);
    }
}
