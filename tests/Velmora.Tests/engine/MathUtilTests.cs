/*
 * Pins down the rotation conventions of `MathUtil`: angles in degrees, forward along +Z at rest,
 * and roll applied first, then pitch, then yaw. The wide sweep compares rotations, because
 * different triples of angles can describe the same one. The smaller tables compare the numbers
 * themselves, where the answer is unique.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public class MathUtilTests
{
    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

    private static void SameRotation(Quaternion expected, Quaternion actual, string what)
    {
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The dot is the cosine of half the angle between the two, so this limit allows a
        // difference of about half a degree.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 0.99999f, $"{what}: rotations differ: {expected} vs {actual} (|dot| {dot})");
    }

    [Fact]
    public void Euler_angles_round_trip_to_the_same_rotation()
    {
        // A pitch of 90 or -90 makes yaw and roll turn about the same axis, and one beyond that
        // range reads back differently: (135, 0, 0) is the same rotation as (45, 180, 180).
        float[] pitches = [-89f, -45f, -10f, 0f, 5f, 30f, 60f, 89f, 90f, -90f, 135f, 200f];
        float[] yaws = [0f, 45f, 90f, 179f, 180f, 270f, -30f, 359f];
        float[] rolls = [0f, 15f, -60f, 180f];
        foreach (var x in pitches)
        {
            foreach (var y in yaws)
            {
                foreach (var z in rolls)
                {
                    var q = MathUtil.Euler(x, y, z);
                    var e = MathUtil.ToEuler(q);
                    foreach (var a in new[] { e.X, e.Y, e.Z })
                    {
                        // Angles read back must lie from 0 up to but not including 360, also for
                        // negative input.
                        Assert.InRange(a, 0f, 359.9999f);
                    }
                    SameRotation(q, MathUtil.Euler(e), $"({x}, {y}, {z}) read back as {e}");
                    // Z about forward first, then X about right, then Y about up.
                    SameRotation(About(Vector3.UnitY, y) * About(Vector3.UnitX, x) * About(Vector3.UnitZ, z), q, $"({x}, {y}, {z}) composed");
                }
            }
        }
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 300f, 0f)]
    [InlineData(350f, 90f, 5f)]
    public void Angles_within_the_usual_range_read_back_as_given(float x, float y, float z)
    {
        // Every pitch in the table is within 90 degrees of level (350 counts as -10), so the
        // original numbers can be expected back.
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Assert.Equal(x, e.X, 3);
        Assert.Equal(y, e.Y, 3);
        Assert.Equal(z, e.Z, 3);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // turn right: forward becomes +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // positive pitch tips the nose down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll leaves forward alone
    public void Forward_turns_the_way_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = MathUtil.Forward(MathUtil.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_takes_the_short_way_and_clamps(float a, float b, float t, float expected)
    {
        // From 350 to 10 the short way is +20 degrees, so halfway is 360, which `Wrap360` turns
        // into 0. A `t` of 2 counts as 1 and stops at the target, 90.
        Assert.Equal(expected, MathUtil.Wrap360(MathUtil.LerpAngle(a, b, t)), 3);
    }

    [Fact]
    public void LookRotation_faces_the_direction_with_up_kept()
    {
        var dir = Vector3.Normalize(new Vector3(3, 1, -2));
        var q = MathUtil.LookRotation(dir);
        var f = MathUtil.Forward(q);
        Assert.True(Vector3.Distance(dir, f) < 1e-4f);
        // A level right axis means no roll. An upside-down result would pass this too, so the next
        // check requires up to point upwards.
        Assert.Equal(0f, MathUtil.Right(q).Y, 4);
        Assert.True(MathUtil.Up(q).Y > 0);
    }
}
