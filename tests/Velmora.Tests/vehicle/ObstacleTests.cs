/*
 * Drives scripted cars at full throttle into solid shapes beside or on a straight road and
 * measures how far their bodies sink in. RoadWith builds the world and its obstacles, the test
 * sets a speed after a few settling steps, and Depth is sampled after each later step so that the
 * worst overlap is kept.
 */
using System.Numerics;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class ObstacleTests
{
    private const float TrunkZ = 60f;

    /// <summary>A wide straight road along +Z with one thing standing on it at z = 60.</summary>
    private static (Velmora.Platform.Engine.World World, StaticObstacles Solid) RoadWith(Action<StaticObstacles> place)
    {
        // With no verge, the barrier starts 30 m from the centre line, well away from where the
        // cars start.
        var w = Rig.World(new TestTrack(TestTrack.Straight(-200f, 3000f), closed: false, halfWidth: 30f, verge: 0f));
        var solid = new StaticObstacles();
        place(solid);
        w.ActiveScene.SetService(new TrackObstacles(solid, new StaticObstacles(solid)));
        return (w, solid);
    }

    /// <summary>How deep the car's body reaches into anything solid (0 when clear).</summary>
    private static float Depth(StaticObstacles solid, CarController car)
    {
        var f = CarController.Flat(car.transform.forward);
        // Three circles of the car's half width stand in for its body. The outer two reach exactly
        // to nose and tail: a half length of 2.2 and half width of 0.9 would put them 1.3 m from
        // the centre.
        float offset = car.halfLength - car.halfWidth, worst = 0f;
        for (int k = -1; k <= 1; k++)
        {
            if (solid.Deepest(car.transform.position + f * (k * offset), car.halfWidth, 1f, out _, out float d))
            {
                worst = MathF.Max(worst, d);
            }
        }
        return worst;
    }

    [Theory]
    [InlineData(0f, 100f, 0.35f)]
    [InlineData(0.6f, 160f, 0.35f)]
    [InlineData(1.1f, 120f, 0.35f)]
    [InlineData(0f, 400f, 0.12f)]
    public void A_car_driven_into_a_tree_stops_at_it_or_glances_off_and_never_passes_through(float sideways, float kmh, float trunk)
    {
        var (w, solid) = RoadWith(s => s.AddCircle(new Vector3(0f, 0f, TrunkZ), trunk, 4f));
        var (car, d) = Rig.Scripted(w, "car", new Vector3(sideways, 0f, 0f), 0f, c => c.maxSpeed = 420f);
        d.Controls = new CarControls { Throttle = 1f };
        Rig.Run(w, 0.05f);
        // At 400 km/h a car covers about 1.85 m per frame, while the thinnest trunk is only 0.24 m
        // across.
        car.speed = kmh;
        float worst = 0f;
        Rig.Run(w, 3f, () => worst = MathF.Max(worst, Depth(solid, car)));
        // Without a contact, the depth check would pass for a car that simply missed.
        Assert.True(car.impactCount > 0, "never met the tree");
        Assert.True(worst < 0.3f, $"reached {worst} m into the trunk");
        var p = car.transform.position;
        bool stoppedShort = p.Z < TrunkZ && car.body!.velocity.Length() < 40f / 3.6f;
        // Being beyond the tree counts only if the car's centre is further aside than trunk radius
        // plus half width, which rules out having gone straight through.
        bool glancedPast = p.Z > TrunkZ + 5f && MathF.Abs(p.X) > trunk + car.halfWidth;
        Assert.True(stoppedShort || glancedPast, $"ended at {p} at {car.speed} km/h");
    }

    [Fact]
    public void A_car_rubbing_along_a_stand_keeps_going_slower_on_its_side_of_it()
    {
        // A long stand across the right half of the road, its face at x = 2.
        var (w, solid) = RoadWith(s => s.AddBox(new Vector3(14f, 0f, 150f), new Vector3(24f, 8f, 400f), 0f));
        // The stand spans z from -50 to 350, so the car starts alongside it, 4 m from its face,
        // and the yaw and steady steer press it in.
        var (car, d) = Rig.Scripted(w, "car", new Vector3(-2f, 0f, 40f), 20f);
        d.Controls = new CarControls { Throttle = 1f, Steer = 0.4f };
        Rig.Run(w, 0.05f);
        car.speed = 120f;
        float worst = 0f;
        Rig.Run(w, 3f, () => worst = MathF.Max(worst, Depth(solid, car)));
        Assert.True(car.impactCount > 0);
        Assert.True(worst < 0.3f, $"reached {worst} m into the stand");
        Assert.True(car.transform.position.X < 2f);
        Assert.True(car.transform.position.Z > 80f, $"stuck at {car.transform.position}");
    }
}
