/*
 * Checks the orbiting camera: its angle clamp, its placement around the target and the way a touch
 * drag turns it. Rig builds the touch field, the target and the camera, and a first step lets the
 * orbit take its starting angles before a test reads or changes anything. The drag tests switch
 * the touch field off and write its TouchDist by hand, so the drag stays as written until the test
 * changes it.
 */
using System.Numerics;
using Velmora.Camera;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Tests.Support;

namespace Velmora.Tests.Camera;

[Collection(GameStatics.Name)]
public class OrbitTests
{
    /// <summary>
    /// At most one turn is taken off: 725 becomes 365 and is clamped to 80, where a full wrap would
    /// give 5. In the same way −370 becomes −10, while −30 is only clamped.
    /// </summary>
    [Theory]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(725f, -20f, 80f, 80f)]
    [InlineData(45f, -20f, 80f, 45f)]
    public void ClampAngle_takes_off_one_turn_past_360_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, OrbitMovement.ClampAngle(angle, min, max));

    private static (TestWorld T, OrbitMovement O, FixedTouchField F, Transform Target) Rig(Vector3 startEuler)
    {
        var t = new TestWorld();
        // The field is not handed to the orbit here, which has to find it by itself.
        var field = t.World.CreateObject("Touch").AddComponent<FixedTouchField>();
        var target = t.World.CreateObject("Target").transform;
        target.position = new Vector3(1f, 2f, 3f);
        var cam = t.World.CreateObject("Camera");
        cam.transform.rotation = MathUtil.Euler(startEuler);
        cam.AddComponent<Rigidbody>();
        var orbit = cam.AddComponent<OrbitMovement>();
        orbit.target = target;
        orbit.xpos = 0.5f;
        orbit.ypos = 1f;
        return (t, orbit, field, target);
    }

    [Fact]
    public void Starting_takes_the_angles_of_the_placement_and_freezes_the_body()
    {
        // The X angle of the placement becomes the tilt and the Y angle the turn.
        var (t, o, _, _) = Rig(new Vector3(15f, 140f, 0f));
        t.Step();
        Assert.Equal(140f, o.rotationYAxis, 2);
        Assert.Equal(15f, o.rotationXAxis, 2);
        Assert.True(o.GetComponent<Rigidbody>()!.freezeRotation);
        Assert.Same(o, OrbitMovement.instance);
    }

    [Fact]
    public void The_camera_sits_on_the_rotated_offset_from_the_target()
    {
        var (t, o, _, target) = Rig(new Vector3(20f, 60f, 0f));
        t.Step();
        var r = MathUtil.Euler(o.rotationXAxis, o.rotationYAxis, 0f);
        // The offset is rotated first and the target's position added afterwards; the other order
        // would swing the target itself round the world's origin.
        var expected = Vector3.Transform(new Vector3(0.5f, 1f, -o.distance), r) + target.position;
        Assert.True(Vector3.Distance(expected, o.transform.position) < 1e-4f);
        Assert.True(Quaternion.Dot(r, o.transform.rotation) > 0.99999f);
    }

    [Fact]
    public void A_drag_adds_gain_times_pixels_times_0_02_and_the_speed_dies_away_after()
    {
        var (t, o, f, _) = Rig(Vector3.Zero);
        t.Step();
        f.TouchDist = new Vector2(1f, 0f);
        o.smoothTime = 2f;
        float yaw0 = o.rotationYAxis;
        // The touch field would zero it without a press; set it after its update in this frame.
        f.enabled = false;
        t.World.Step(0.1f);
        // The turn of 2.4 is a gain of 120 × 1 pixel × 0.02, and the frame time has no part in it.
        // The speed fades only after the turn is applied, by 2 × 0.1 = 0.2, and so ends at 1.92.
        Assert.Equal(yaw0 + 2.4f, o.rotationYAxis, 3);
        Assert.Equal(2.4f * (1f - 0.2f), o.velocityX, 3);
        Assert.Equal(o.velocityX, o.GetX());

        f.TouchDist = Vector2.Zero;
        float v = o.velocityX;
        t.World.Step(0.1f);
        // With no drag the turn goes on by the remaining 1.92 and the speed falls to 1.536.
        Assert.Equal(v * 0.8f, o.velocityX, 3);
        Assert.True(o.rotationYAxis > yaw0 + 2.4f, "it keeps turning after the finger lifts");
    }

    [Fact]
    public void With_dt_times_smoothing_of_one_or_more_the_turn_stops_at_once()
    {
        var (t, o, f, _) = Rig(Vector3.Zero);
        t.Step();
        f.enabled = false;
        f.TouchDist = new Vector2(3f, 0f);
        // 20 × 0.05 gives 1, so the speed must be exactly zero after one frame, even though a drag
        // came in during it.
        o.smoothTime = 20f;
        t.World.Step(0.05f);
        Assert.Equal(0f, o.velocityX);
    }

    [Fact]
    public void Tilt_driven_below_the_floor_stays_at_minus_20()
    {
        var (t, o, f, _) = Rig(Vector3.Zero);
        t.Step();
        f.enabled = false;
        // A positive Y drag lowers the tilt, and five frames of 50 pixels push it far past the
        // floor.
        f.TouchDist = new Vector2(0f, 50f);
        t.Step(5);
        Assert.Equal(-20f, o.rotationXAxis);
    }
}
