/*
 * Checks where the chase camera sits, where it looks and how it reacts to speed, turns, pauses,
 * scenery, hits and boost. Rigged gives a scripted car and a camera whose target is that car;
 * tests change camera fields or controls, run the world and measure. Behind gives the horizontal
 * distance without direction, while Ahead gives a signed distance along the car's heading. Several
 * tests sample in the callback of Rig.Run because a fault in a single frame would be lost in the
 * final state.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class ChaseCameraTests
{
    private static (World W, CarController Car, ScriptedDriver Driver, ChaseCamera Cam) Rigged()
    {
        var w = Rig.World();
        var (car, driver) = Rig.Scripted(w, "car", Vector3.Zero, 0f, c => c.maxSpeed = 200f);
        var go = w.CreateObject("Chase Camera");
        go.AddComponent<Velmora.Platform.Engine.Camera>();
        var cam = go.AddComponent<ChaseCamera>();
        cam.target = car.transform;
        return (w, car, driver, cam);
    }

    private static float Behind(ChaseCamera cam, CarController car)
    {
        var d = car.transform.position - cam.transform.position;
        // Height is dropped so that the result can be compared with cam.distance, which is kept
        // apart from cam.height.
        d.Y = 0f;
        return d.Length();
    }

    [Fact]
    public void Sits_behind_and_above_the_car_looking_at_it_and_pulls_back_with_speed()
    {
        var (w, car, d, cam) = Rigged();
        Rig.Run(w, 0.5f);
        Assert.Equal(cam.distance, Behind(cam, car), 2);
        Assert.True(cam.transform.position.Z < car.transform.position.Z);
        Assert.Equal(cam.height, cam.transform.position.Y, 2);
        var look = Vector3.Normalize(car.transform.position - cam.transform.position);
        // A dot product above 0.98 allows about 11 degrees, so the camera need not aim exactly at
        // the car's origin.
        Assert.True(Vector3.Dot(cam.transform.forward, look) > 0.98f);

        d.Controls.Throttle = 1f;
        Rig.Run(w, 25f);
        // At speed the camera must have moved back by at least 1.5 m, but by no more than
        // speedPullBack plus a small lag.
        Assert.InRange(Behind(cam, car), cam.distance + 1.5f, cam.distance + cam.speedPullBack + 0.3f);
        var fov = cam.GetComponent<Velmora.Platform.Engine.Camera>()!.fieldOfView;
        Assert.InRange(fov, 63f, 60f + cam.speedFieldOfView + 0.1f);
    }

    [Fact]
    public void Uses_the_cars_own_camera_distance_once_it_has_taken_one()
    {
        var (w, car, _, cam) = Rigged();
        cam.distance = 9f;
        car.SetCameraDistance(cam.distance);
        // This change comes after the car has taken its 9 m, so it must have no effect on the
        // view.
        cam.distance = 5f;
        Rig.Run(w, 3f);
        Assert.Equal(9f, car.cameraDistance);
        Assert.Equal(9f, Behind(cam, car), 1);
    }

    [Fact]
    public void Swings_round_smoothly_in_a_turn_and_never_comes_inside_the_car()
    {
        var (w, car, d, cam) = Rigged();
        // So short a distance puts minDistance to the test while the camera swings through the
        // turn.
        cam.distance = 1f;
        d.Controls = new CarControls { Throttle = 1f };
        Rig.Run(w, 4f);
        d.Controls.Steer = 1f;
        float closest = float.MaxValue, biggestJump = 0f;
        var last = cam.transform.position;
        Rig.Run(w, 6f, () =>
        {
            closest = MathF.Min(closest, Behind(cam, car));
            biggestJump = MathF.Max(biggestJump, Vector3.Distance(last, cam.transform.position));
            last = cam.transform.position;
        });
        Assert.True(closest >= cam.minDistance - 0.01f, $"came within {closest} m");
        // At 200 km/h the car covers about 0.93 m in a sixtieth of a second, so 1.5 m leaves room
        // for following it plus some swing, but not for a snap.
        Assert.True(biggestJump < 1.5f, $"jumped {biggestJump} m in a frame");
    }

    [Fact]
    public void Holds_still_while_paused_and_follows_the_players_car_when_given_no_target()
    {
        var w = Rig.World();
        var car = Rig.Car(w, "player", new Vector3(10f, 0f, 10f));
        car.gameObject.AddComponent<PlayerDriver>();
        car.canControl = true;
        // No target is assigned; the camera has to find the car that carries a PlayerDriver.
        var cam = w.CreateObject("cam").AddComponent<ChaseCamera>();
        Rig.Run(w, 0.2f);
        Assert.Equal(cam.distance, Behind(cam, car), 2);

        w.Input.SetKey(Key.Up, true);
        Rig.Run(w, 2f);
        // The car is under way when time stops, so a camera that kept easing towards its place
        // would move and fail the exact comparison.
        w.Time.timeScale = 0f;
        var held = cam.transform.position;
        Rig.Run(w, 1f);
        Assert.Equal(held, cam.transform.position);
    }

    /// <summary>
    /// Positive when the camera is in front of the car and negative when it is behind, measured
    /// along the car's heading.
    /// </summary>
    private static float Ahead(ChaseCamera cam, CarController car) =>
        Vector3.Dot(cam.transform.position - car.transform.position, car.transform.forward);

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Chase_and_bonnet_views_follow_a_turning_car_and_look_back_while_asked(bool mounted, bool back)
    {
        var (w, car, d, cam) = Rigged();
        var seat = new Vector3(0f, 1.2f, 1f);
        // A mount switches the camera from chasing to a fixed seat in the car's own axes; null
        // leaves it chasing.
        cam.mount = mounted ? seat : null;
        cam.lookBack = back;
        d.Controls = new CarControls { Throttle = 1f, Steer = 0.6f };
        Rig.Run(w, 5f);
        float facing = Vector3.Dot(cam.transform.forward, car.transform.forward);
        if (mounted)
        {
            // Rigid with the car: on its seat, looking along it or straight back off its tail.
            var at = car.transform.position + Vector3.Transform(back ? cam.rearMount : seat, car.transform.rotation);
            Assert.True(Vector3.Distance(at, cam.transform.position) < 1e-3f, $"{cam.transform.position} is not on the seat {at}");
            Assert.True(back ? facing < -0.99f : facing > 0.99f, $"facing {facing}");
            return;
        }
        // The chase: behind the car looking ahead, or as far ahead of it looking back.
        Assert.True(back ? Ahead(cam, car) > 4f : Ahead(cam, car) < -4f, $"{Ahead(cam, car)} m ahead");
        // The limit of 0.5 allows 60 degrees, since the chase view trails the car's heading in a
        // turn, whereas the mounted view must match it almost exactly.
        Assert.True(back ? facing < -0.5f : facing > 0.5f, $"facing {facing}");
        var look = Vector3.Normalize(car.transform.position - cam.transform.position);
        Assert.True(Vector3.Dot(cam.transform.forward, look) > 0.95f);
    }

    [Fact]
    public void Letting_go_of_look_back_comes_straight_back_to_the_chase_and_a_farther_view_sits_farther()
    {
        var (w1, _, d1, cam1) = Rigged();
        var (w2, _, d2, cam2) = Rigged();
        // Two separate worlds get identical controls, and the second looks back for one second.
        // After one more frame both cameras must agree, so looking back may not disturb the state
        // of the chase.
        d1.Controls = d2.Controls = new CarControls { Throttle = 1f, Steer = 0.4f };
        Rig.Run(w1, 3f);
        Rig.Run(w2, 3f);
        cam2.lookBack = true;
        Rig.Run(w1, 1f);
        Rig.Run(w2, 1f);
        cam2.lookBack = false;
        Rig.Run(w1, 1f / 60f);
        Rig.Run(w2, 1f / 60f);
        Assert.True(Vector3.Distance(cam1.transform.position, cam2.transform.position) < 1e-3f);

        var (w3, car3, _, cam3) = Rigged();
        cam3.distanceScale = 1.5f;
        Rig.Run(w3, 0.5f);
        Assert.Equal(cam3.distance * 1.5f, Behind(cam3, car3), 2);
    }

    [Fact]
    public void Comes_in_front_of_scenery_behind_the_car_and_goes_back_out_once_past_it()
    {
        var (w, car, d, cam) = Rigged();
        var sight = new Velmora.Platform.Engine.Physics.StaticObstacles();
        // A wide tree crown 5 m behind the car's start.
        sight.AddCircle(new Vector3(0f, 0f, -5f), 2f, 8f);
        // The crown goes in the second set, the one the camera is tested against; the first set is
        // left empty.
        w.ActiveScene.SetService(new TrackObstacles(new Velmora.Platform.Engine.Physics.StaticObstacles(), sight));
        float closest = float.MaxValue;
        Rig.Run(w, 1f, () =>
        {
            var p = cam.transform.position;
            // Checked in every callback, so the camera may not pass through the crown even for one
            // frame on its way in.
            Assert.False(sight.Deepest(p - Vector3.UnitY * 0.2f, 0.2f, 0.4f, out _, out _), $"camera inside the crown at {p}");
            closest = MathF.Min(closest, Behind(cam, car));
        });
        Assert.True(cam.isBlocked);
        // The crown's centre is 5 m back with a radius of 2, so its near side is about 3 m behind
        // the car and the camera has to stay inside that.
        Assert.InRange(closest, 1.5f, 3.2f);
        d.Controls.Throttle = 1f;
        Rig.Run(w, 6f);
        Assert.False(cam.isBlocked);
        Assert.True(Behind(cam, car) > cam.distance - 0.5f, $"still pulled in to {Behind(cam, car)} m");
    }

    [Fact]
    public void A_hard_hit_shakes_the_view_for_a_moment_and_a_boost_widens_it()
    {
        var w = Rig.World(new TestTrack(TestTrack.Straight(-200f, 3000f), closed: false, halfWidth: 9f, verge: 0f));
        var (car, d) = Rig.Scripted(w, "car", Vector3.Zero, 0f, c => c.maxSpeed = 250f);
        var go = w.CreateObject("Chase Camera");
        var camera = go.AddComponent<Velmora.Platform.Engine.Camera>();
        var cam = go.AddComponent<ChaseCamera>();
        cam.target = car.transform;
        d.Controls = new CarControls { Throttle = 1f };
        Rig.Run(w, 6f);
        Assert.Equal(0f, cam.shake);
        // Field of view also grows with speed, so the boost is compared with the value reached
        // just before it.
        float cruising = camera.fieldOfView;
        d.Controls = new CarControls { Throttle = 1f, Boost = true };
        Rig.Run(w, 1.5f);
        Assert.True(camera.fieldOfView > cruising + 3f, $"{camera.fieldOfView} while boosting, {cruising} before");

        // Full steering takes the car off its line and into the barrier 9 m from the centre, which
        // supplies the hit.
        d.Controls = new CarControls { Throttle = 1f, Steer = 1f };
        float most = 0f;
        // Shake dies away after a hit, so the peak is recorded rather than the final value.
        Rig.Run(w, 1.5f, () => most = MathF.Max(most, cam.shake));
        Assert.True(car.impactCount > 0);
        Assert.InRange(most, 0.05f, cam.impactShake);
        d.Controls = new CarControls { Brake = 1f };
        Rig.Run(w, 3f);
        Assert.True(cam.shake < 0.01f);
    }
}
