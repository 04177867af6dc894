/*
 * Checks how the chase camera eases its heading and height towards a target while keeping its
 * distance. Rig builds a world with a target at height 2 and a camera at height 30, with headings
 * and damping chosen by the test. Each test then steps the world and works out the result from the
 * two positions. The first step already moves the camera, so values under test are set before it.
 */
using System.Numerics;
using Velmora.Camera;
using Velmora.Platform.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Camera;

[Collection(GameStatics.Name)]
public class CameraFollowTests
{
    private static (TestWorld T, CameraFollow C, Transform Target) Rig(float targetYaw, float cameraYaw, float rotationDamping)
    {
        var t = new TestWorld();
        var target = t.World.CreateObject("Target").transform;
        target.position = new Vector3(10f, 2f, -4f);
        target.rotation = MathUtil.Euler(0f, targetYaw, 0f);
        var cam = t.World.CreateObject("Camera");
        cam.transform.SetPositionAndRotation(new Vector3(10f, 30f, -30f), MathUtil.Euler(0f, cameraYaw, 0f));
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = target;
        follow.rotationDamping = rotationDamping;
        return (t, follow, target);
    }

    private static float HeadingFromTarget(CameraFollow c, Transform target)
    {
        // The camera sits behind the target: its heading points from the camera to the target.
        var d = target.position - c.transform.position;
        return MathUtil.Yaw(d);
    }

    [Fact]
    public void Damping_times_dt_of_one_or_more_snaps_the_heading()
    {
        var (t, c, target) = Rig(targetYaw: 120f, cameraYaw: 10f, rotationDamping: 60f);
        // Damping 60 times a frame of 1/60 second gives 1, so the whole turn from 10 to 120
        // degrees is made in one frame.
        t.Step();
        Assert.Equal(120f, HeadingFromTarget(c, target), 2);
    }

    [Fact]
    public void A_turn_from_350_to_10_degrees_swings_the_short_way_through_0()
    {
        // The factor is 30 × 1/60 = 0.5, which takes 350 degrees to 360, that is 0. Going the long
        // way round would end near 180.
        var (t, c, target) = Rig(targetYaw: 10f, cameraYaw: 350f, rotationDamping: 30f);
        // Half of the 20 degree arc in one frame.
        t.World.Step(1f / 60f);
        float heading = HeadingFromTarget(c, target);
        // The heading may read just under 360 or just over 0, so it is compared as an angle
        // difference.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(heading, 0f)) < 0.5f, $"heading {heading}");
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(5f)]
    public void The_camera_stays_exactly_distance_behind_whatever_its_damped_height(float heightDamping)
    {
        var (t, c, target) = Rig(targetYaw: 45f, cameraYaw: 0f, rotationDamping: 3f);
        c.heightDamping = heightDamping;
        c.distance = 7f;
        // Five frames leave the heading and height still on their way, so the distance is checked
        // in mid-movement.
        t.Step(5);
        var d = target.position - c.transform.position;
        // Only X and Z count towards the distance; the height eases separately.
        Assert.Equal(7f, new Vector2(d.X, d.Z).Length(), 3);
        Assert.InRange(c.transform.position.Y, 2f + 5f, 30f);
        // Looking at the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(d), c.transform.forward) > 0.9999f);
    }

    [Fact]
    public void Height_eases_towards_target_height_plus_height()
    {
        var (t, c, target) = Rig(targetYaw: 0f, cameraYaw: 0f, rotationDamping: 3f);
        c.heightDamping = 2f;
        // The expected height is 30 − 23 × 0.1 = 27.7.
        t.World.Step(0.05f);
        // From 30 towards 2 + 5 by 2 × 0.05 of the gap.
        Assert.Equal(30f + (7f - 30f) * 0.1f, c.transform.position.Y, 3);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put()
    {
        var (t, c, _) = Rig(0f, 0f, 3f);
        // The target is cleared after Rig has set it, so the camera must neither throw nor go on
        // easing towards the old one.
        c.target = null;
        var before = c.transform.position;
        t.Step(3);
        Assert.Equal(before, c.transform.position);
    }
}
