/*
 * Checks what happens when cars meet barriers and each other: they must slow, slide or push apart
 * without sinking in, gaining speed or leaving the ground. Barrier tests use Road and place the
 * car at an angle towards +X, then measure in each callback how far its footprint reaches past the
 * edge with Depth. Car-to-car tests put two cars in one world and track their spacing, speed and
 * height. Starting speeds are set after a short first run, and worst values are kept over the
 * whole run because contact lasts just a few frames.
 */
using System.Numerics;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class ContactTests
{
    // A road along +Z: tarmac to |x| = 9, the barrier beyond.
    private static TestTrack Road() => new(TestTrack.Straight(-200f, 3000f), closed: false, halfWidth: 9f, verge: 0f);

    /// <summary>How deep the car's footprint reaches into the barrier (0 when clear).</summary>
    private static float Depth(ITrackSurface track, CarController car)
    {
        var p = car.transform.position;
        var f = CarController.Flat(car.transform.forward);
        // Turns the heading a quarter turn on the ground: facing +Z (0, 0, 1) gives (1, 0, 0), the
        // car's right.
        var r = new Vector3(f.Z, 0f, -f.X);
        float worst = 0f;
        // The centre and the four corners are sampled, because at an angle a corner reaches the
        // barrier well before the centre does.
        foreach (var corner in new[] { p, p + f * car.halfLength + r * car.halfWidth, p + f * car.halfLength - r * car.halfWidth, p - f * car.halfLength + r * car.halfWidth, p - f * car.halfLength - r * car.halfWidth })
        {
            var s = track.Sample(corner);
            if (s.InBarrier)
            {
                worst = MathF.Max(worst, s.BarrierDepth);
            }
        }
        return worst;
    }

    [Theory]
    [InlineData(15f, 120f)]
    [InlineData(35f, 200f)]
    public void A_glancing_hit_slows_and_deflects_the_car_along_the_barrier_and_it_keeps_going(float angle, float kmh)
    {
        var track = Road();
        var w = Rig.World(track);
        var (car, d) = Rig.Scripted(w, "car", new Vector3(0f, 0f, 0f), angle);
        d.Controls.Throttle = 0.5f;
        Rig.Run(w, 0.05f);
        car.speed = kmh;
        float worst = 0f;
        Rig.Run(w, 4f, () => worst = MathF.Max(worst, Depth(track, car)));
        Assert.True(car.impactCount > 0);
        Assert.True(worst < 0.35f, $"reached {worst} m into the barrier");
        Assert.True(car.transform.position.X < 9f);
        // The car may lose up to 65 percent of its speed: from 200 km/h it must still be doing
        // more than 70.
        Assert.True(car.speed > kmh * 0.35f, $"speed after the hit {car.speed}");
        var heading = CarController.Flat(car.transform.forward);
        // A heading with Z above 0.9 is within about 26 degrees of the road, so the 35 degree case
        // must have been turned by the barrier.
        Assert.True(heading.Z > 0.9f, $"heading {heading}");
        Assert.True(car.body!.velocity.Z > 10f);
    }

    [Theory]
    [InlineData(25f, 90f)]
    [InlineData(40f, 140f)]
    [InlineData(60f, 60f)]
    public void A_car_held_into_the_barrier_at_an_angle_scrapes_along_it_instead_of_sticking(float angle, float kmh)
    {
        var track = Road();
        var w = Rig.World(track);
        var (car, d) = Rig.Scripted(w, "car", new Vector3(2f, 0f, 0f), angle);
        // Full steering towards +X keeps pressing the car into the barrier after the first hit.
        d.Controls = new CarControls { Throttle = 1f, Steer = 1f };
        Rig.Run(w, 0.05f);
        car.speed = kmh;
        float worst = 0f, slowestLate = float.MaxValue;
        int frame = 0;
        Rig.Run(w, 4f, () =>
        {
            worst = MathF.Max(worst, Depth(track, car));
            // The last second: scraping on along the wall, whatever the first hit took.
            if (++frame > 180)
            {
                // Velocity along Z measures progress along the wall; car.speed could hide a car
                // that is pointed into it.
                slowestLate = MathF.Min(slowestLate, car.body!.velocity.Z * 3.6f);
            }
        });
        Assert.True(car.impactCount > 0);
        Assert.True(worst < 0.35f, $"reached {worst} m into the barrier");
        Assert.True(slowestLate > 40f, $"slowed to {slowestLate} km/h along the barrier while held into it");
        Assert.True(car.transform.position.Z > 30f, $"only got {car.transform.position.Z} m along the barrier");
    }

    [Fact]
    public void A_boosting_car_straight_at_the_barrier_stops_at_it_and_never_goes_through()
    {
        var track = Road();
        var w = Rig.World(track);
        var (car, d) = Rig.Scripted(w, "car", new Vector3(-5f, 0f, 0f), 90f, c => c.maxSpeed = 320f);
        d.Controls = new CarControls { Throttle = 1f, Boost = true };
        car.boostReserve = 500f;
        Rig.Run(w, 0.05f);
        // 400 km/h is 320 × 1.25, the boosted ceiling. That is about 1.85 m in a sixtieth of a
        // second, far more than the 0.35 m of depth allowed, so a barrier that reacts a frame late
        // would fail.
        car.speed = 400f;
        float worst = 0f, fastest = 0f;
        Rig.Run(w, 3f, () =>
        {
            worst = MathF.Max(worst, Depth(track, car));
            fastest = MathF.Max(fastest, car.body!.velocity.Length());
        });
        Assert.True(worst < 0.35f, $"reached {worst} m into the barrier");
        Assert.True(car.transform.position.X < 9f);
        Assert.True(fastest < 400f / 3.6f + 1f, "the barrier never adds speed");
        Assert.Equal(0f, car.transform.position.Y);
    }

    [Fact]
    public void A_switched_off_car_coasting_into_the_barrier_stays_inside()
    {
        var track = Road();
        var w = Rig.World(track);
        var (car, _) = Rig.Scripted(w, "car", new Vector3(0f, 0f, 0f), 60f);
        Rig.Run(w, 0.05f);
        car.speed = 150f;
        // Switching the controller off must not switch off the barrier: the car still has about 9
        // m to go sideways and has to register a hit.
        car.enabled = false;
        float worst = 0f;
        Rig.Run(w, 3f, () => worst = MathF.Max(worst, Depth(track, car)));
        Assert.True(worst < 0.35f, $"reached {worst} m into the barrier");
        Assert.True(car.impactCount > 0);
    }

    [Fact]
    public void Cars_meeting_head_on_push_apart_without_gaining_speed_or_leaving_the_ground()
    {
        var w = Rig.World(Road());
        var (a, _) = Rig.Scripted(w, "a", new Vector3(0f, 0f, 0f), 0f);
        // The 0.6 m offset makes the hit slightly off centre. The cars close at 200 km/h, about
        // 55.6 m/s, and so cover the 40 m between them in well under the 3 s run.
        var (b, _) = Rig.Scripted(w, "b", new Vector3(0.6f, 0f, 40f), 180f);
        Rig.Run(w, 0.05f);
        a.speed = b.speed = 100f;
        float closest = float.MaxValue, fastest = 0f, highest = 0f;
        Rig.Run(w, 3f, () =>
        {
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
            fastest = MathF.Max(fastest, MathF.Max(a.body!.velocity.Length(), b.body!.velocity.Length()));
            highest = MathF.Max(highest, MathF.Max(a.transform.position.Y, b.transform.position.Y));
        });
        Assert.True(a.impactCount > 0 && b.impactCount > 0);
        Assert.True(closest > 3.4f, $"overlapped down to {closest} m");
        // 100 km/h is 27.8 m/s; neither car may leave the collision more than 2 m/s faster than it
        // came in.
        Assert.True(fastest < 100f / 3.6f + 2f, $"fastest {fastest} m/s");
        // highest starts at 0 and can only grow, so an exact 0 means that neither car rose at any
        // sampled moment.
        Assert.Equal(0f, highest);
    }

    [Fact]
    public void A_car_running_into_a_stopped_one_shoves_it_without_launching_it()
    {
        var w = Rig.World(Road());
        var (a, _) = Rig.Scripted(w, "a", new Vector3(0f, 0f, 0f), 0f);
        var stopped = Rig.Car(w, "b", new Vector3(0f, 0f, 30f));
        stopped.canControl = true;
        Rig.Run(w, 0.05f);
        a.speed = 150f;
        float fastestB = 0f, closest = float.MaxValue;
        Rig.Run(w, 2f, () =>
        {
            fastestB = MathF.Max(fastestB, stopped.speed);
            closest = MathF.Min(closest, stopped.transform.position.Z - a.transform.position.Z);
        });
        // The stopped car must be pushed to at least 40 km/h, yet may not exceed the 150 of the
        // car that hit it.
        Assert.InRange(fastestB, 40f, 150f);
        Assert.True(closest > 3.6f, $"overlapped down to {closest} m");
        Assert.True(a.speed < 150f);
    }

    [Fact]
    public void Cars_squeezing_side_by_side_do_not_stay_overlapped()
    {
        var w = Rig.World(Road());
        var (a, da) = Rig.Scripted(w, "a", new Vector3(-1.5f, 0f, 0f), 0f);
        var (b, db) = Rig.Scripted(w, "b", new Vector3(1.5f, 0f, 0f), 0f);
        // Positive steering goes towards +X, so the left car and the right car steer into each
        // other from 3 m apart.
        da.Controls = new CarControls { Throttle = 1f, Steer = 0.3f };
        db.Controls = new CarControls { Throttle = 1f, Steer = -0.3f };
        int overlapped = 0;
        Rig.Run(w, 4f, () =>
        {
            // Overlap needs both limits at once: closer than 1.6 m across and 3 m along. Cars that
            // are level but apart, or in line but one behind the other, do not count.
            if (MathF.Abs(a.transform.position.X - b.transform.position.X) < 1.6f && MathF.Abs(a.transform.position.Z - b.transform.position.Z) < 3f)
            {
                overlapped++;
            }
        });
        Assert.True(a.impactCount > 0);
        // Brief overlap at the moment of contact is accepted: fewer than 6 of about 240 frames.
        Assert.True(overlapped < 6, $"{overlapped} frames overlapped");
    }
}
