using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

/// <summary>
/// A car pushed square on into a post, the barrier or a corner under throttle is never held
/// there: it is eased off to one side, and its steering turns it even at a standstill.
/// </summary>
public class PinnedCarTests
{
    // A road along +Z: tarmac to |x| = 9, the barrier beyond.
    private static TestTrack Road() => new(TestTrack.Straight(-200f, 3000f), closed: false, halfWidth: 9f, verge: 0f);

    private static World RoadWith(Action<StaticObstacles> place)
    {
        var w = Rig.World(Road());
        var solid = new StaticObstacles();
        place(solid);
        w.ActiveScene.SetService(new TrackObstacles(solid, new StaticObstacles(solid)));
        return w;
    }

    /// <summary>Runs <paramref name="seconds"/> and returns the longest stretch the car spent under 5 km/h.</summary>
    private static float LongestHeld(World w, CarController car, float seconds)
    {
        float slow = 0f, longest = 0f;
        Rig.Run(w, seconds, () =>
        {
            var v = car.body!.velocity;
            slow = MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 3.6f < 5f ? slow + Rig.Frame : 0f;
            longest = MathF.Max(longest, slow);
        });
        return longest;
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(-0.15f, 0.5f)]
    [InlineData(0f, 0.2f)]
    public void Full_throttle_square_on_into_a_post_the_car_is_eased_round_it(float miss, float post)
    {
        var w = RoadWith(s => s.AddCircle(new Vector3(miss, 0f, 20f), post, 6f));
        var (car, d) = Rig.Scripted(w, "car", Vector3.Zero);
        d.Controls = new CarControls { Throttle = 1f };
        float held = LongestHeld(w, car, 5f);
        Assert.True(car.impactCount > 0, "never met the post");
        Assert.True(held < 1f, $"held {held:F1} s at the post");
        Assert.True(car.transform.position.Z > 30f, $"got no further than {car.transform.position}");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(85f)]
    public void Full_throttle_square_on_into_the_barrier_the_car_is_eased_along_it(float yaw)
    {
        var w = Rig.World(Road());
        var (car, d) = Rig.Scripted(w, "car", new Vector3(MathF.Sign(yaw) * 4f, 0f, 0f), yaw);
        d.Controls = new CarControls { Throttle = 1f };
        float held = LongestHeld(w, car, 5f);
        Assert.True(car.impactCount > 0, "never met the barrier");
        Assert.True(held < 1f, $"held {held:F1} s at the barrier");
        Assert.True(MathF.Abs(car.transform.position.Z) > 10f, $"got no further along than {car.transform.position}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Held_at_a_standstill_against_a_post_the_steering_still_turns_the_car(float steer)
    {
        // At rest with the nose at the post, the post a little off to the side steered to, so
        // left alone the car would be eased round it the other way.
        var w = RoadWith(s => s.AddCircle(new Vector3(0.05f * steer, 0f, 2.65f), 0.5f, 6f));
        var (car, d) = Rig.Scripted(w, "car", Vector3.Zero);
        d.Controls = new CarControls { Throttle = 0.3f, Steer = steer };
        float yaw = car.yaw;
        Rig.Run(w, 0.5f);
        Assert.True(MathF.Sign(car.yaw - yaw) == MathF.Sign(steer), $"turned {car.yaw - yaw:F2} rad for steer {steer}");
        d.Controls = new CarControls { Throttle = 1f };
        Rig.Run(w, 3f);
        // Round the post on the side it was steered to (steering right is towards +X).
        Assert.True(car.transform.position.Z > 6f && MathF.Sign(car.transform.position.X) == MathF.Sign(steer), $"ended at {car.transform.position}");
    }

    [Fact]
    public void A_car_that_crashes_square_on_without_throttle_stops_there()
    {
        var w = Rig.World(Road());
        var (car, _) = Rig.Scripted(w, "car", new Vector3(0f, 0f, 0f), 90f);
        Rig.Run(w, 0.05f);
        car.speed = 60f;
        Rig.Run(w, 3f);
        Assert.True(car.impactCount > 0);
        Assert.InRange(car.yaw, 85f * MathUtil.Deg2Rad, 95f * MathUtil.Deg2Rad);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void Driven_along_the_barrier_into_a_crate_stack_against_it_the_car_gets_out(float crateYaw)
    {
        // A stack flush with the barrier at x = 9, its face across the car's way.
        var w = RoadWith(s => s.AddBox(new Vector3(9f - 0.65f, 0f, 30f), new Vector3(1.2f, 2f, 1.2f), crateYaw));
        var (car, d) = Rig.Scripted(w, "car", new Vector3(9f - 1f, 0f, 0f), 4f);
        d.Controls = new CarControls { Throttle = 1f };
        float held = LongestHeld(w, car, 6f);
        Assert.True(car.impactCount > 0, "never met the crates");
        Assert.True(held < 2f, $"held {held:F1} s in the corner");
    }
}
