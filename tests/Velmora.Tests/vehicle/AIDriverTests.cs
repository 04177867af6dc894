/*
 * Runs AIDriver cars through simulated races and judges them by outcome: lap times, distance from
 * the line, resets, passing and recovery. A test usually builds a world, track and route with
 * Circuit, places cars with the Rig helpers, and steps the world with a callback that gathers
 * figures each frame. LapCounter turns route progress into laps inside that callback. Routes and
 * Pen stand in for scene services, and each test registers its own before creating the cars that
 * depend on it.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class AIDriverTests
{
    /// <summary>Counts a car's laps: its route progress wrapping round after passing half way.</summary>
    private sealed class LapCounter(AIRoute route, AIDriver ai)
    {
        private float last = ai.progress;
        /// <summary>
        /// Set in the middle fifth of the route and cleared by each counted lap, so wobbling back
        /// and forth over the start line cannot count twice.
        /// </summary>
        private bool halfWay;

        public int Laps { get; private set; }

        /// <summary>
        /// Must run every frame, since a lap shows only as a jump between two successive progress
        /// values. On a 790 m route, passing 316 to 474 m arms the counter, and a later fall of
        /// more than 395 m, say from 788 to 2, counts a lap. A car that starts just behind the line
        /// makes the same jump at once, but is not yet armed and gains nothing.
        /// </summary>
        public void Tick()
        {
            float length = route.Length;
            halfWay |= ai.progress > length * 0.4f && ai.progress < length * 0.6f;
            if (ai.progress < last - length / 2f && halfWay)
            {
                Laps++;
                halfWay = false;
            }
            last = ai.progress;
        }
    }

    /// <summary>
    /// The same points shape both the road surface and the route, so the offset from the track's
    /// line also measures how far a car strays from its route.
    /// </summary>
    private static (World W, TestTrack Track, AIRoute Route) Circuit(float width, float length, float radius)
    {
        var pts = TestTrack.RoundedRectangle(width, length, radius, step: 6f);
        var track = new TestTrack(pts, closed: true);
        var w = Rig.World(track);
        return (w, track, Rig.Route(w, pts));
    }

    [Theory]
    [InlineData(200f, 100f, 30f, 90f)] // rounded rectangle, about 790 m a lap
    [InlineData(0f, 200f, 40f, 80f)] // oval, about 650 m a lap
    [InlineData(60f, 160f, 14f, 90f)] // tight hairpin-like corners
    public void Laps_the_circuit_three_times_within_the_time_and_stays_on_the_road(float width, float length, float radius, float limit)
    {
        var (w, track, route) = Circuit(width, length, radius);
        var (car, ai) = Rig.AiCar(w, "ai", route, route.points[0], 0f);
        var laps = new LapCounter(route, ai);
        // Holds the largest offset over the whole run: a car that left the road briefly and came
        // back still fails.
        float widest = 0f;
        float t = Rig.RunUntil(w, limit, () =>
        {
            laps.Tick();
            widest = MathF.Max(widest, track.Offset(car.transform.position, out _));
            return laps.Laps >= 3;
        });
        Assert.True(t < limit, $"{laps.Laps} laps in {limit} s");
        Assert.Equal(0, ai.resets);
        Assert.True(widest < track.HalfWidth, $"strayed {widest} m from the line");
    }

    [Fact]
    public void The_routes_corner_speeds_are_kept()
    {
        var (w, _, route) = Circuit(200f, 100f, 30f);
        // One limit of 70 for each point rules out faster stretches. The range below allows 3 of
        // overshoot, and its floor of 60 shows that the car does use the speed it is given.
        route.speeds = [.. route.points.Select(_ => 70f)];
        var (car, ai) = Rig.AiCar(w, "ai", route, route.points[0], 0f);
        float fastest = 0f;
        Rig.Run(w, 40f, () => fastest = MathF.Max(fastest, car.speed));
        Assert.InRange(fastest, 60f, 73f);
        Assert.True(ai.progress > 0f);
    }

    [Fact]
    public void Mistakes_cost_time_keep_the_car_on_the_road_and_repeat_exactly_for_a_seed()
    {
        (float Time, int Slips, float Widest, Vector3 End) Laps(float perMinute, int seed)
        {
            var (w, track, route) = Circuit(200f, 100f, 30f);
            var (car, ai) = Rig.AiCar(w, "ai", route, route.points[0], 0f);
            ai.mistakesPerMinute = perMinute;
            ai.mistakeSeed = seed;
            var laps = new LapCounter(route, ai);
            float widest = 0f;
            float t = Rig.RunUntil(w, 150f, () =>
            {
                laps.Tick();
                widest = MathF.Max(widest, track.Offset(car.transform.position, out _));
                return laps.Laps >= 3;
            });
            return (t, ai.mistakeCount, widest, car.transform.position);
        }
        var clean = Laps(0f, 1);
        var sloppy = Laps(20f, 7);
        Assert.Equal(0, clean.Slips);
        Assert.True(sloppy.Slips >= 5, $"{sloppy.Slips} slips");
        Assert.True(sloppy.Time > clean.Time + 0.5f, $"clean {clean.Time} s, sloppy {sloppy.Time} s");
        Assert.True(sloppy.Widest < 11f, $"strayed {sloppy.Widest} m");
        // The tuples are compared without tolerance: time, slip count, widest offset and end
        // position must all repeat exactly, so any unseeded randomness in the simulation breaks
        // this.
        Assert.Equal(sloppy, Laps(20f, 7));
        Assert.NotEqual(sloppy.End, Laps(20f, 8).End);
    }

    [Fact]
    public void A_driver_settles_on_its_own_line()
    {
        var (w, _, route) = Circuit(200f, 100f, 30f);
        var (car, ai) = Rig.AiCar(w, "ai", route, route.points[0], 0f);
        ai.lineOffset = 1.5f;
        float sum = 0f;
        int n = 0;
        Rig.Run(w, 30f, () =>
        {
            // The first ten seconds are left out, as the car starts on the centre line and needs
            // time to move over.
            if (w.Time.time > 10f)
            {
                // A hint of -1 searches the whole route, so the measurement does not lean on the
                // driver's own progress.
                route.Project(car.transform.position, -1, 0, out _, out float lateral);
                sum += lateral;
                n++;
            }
        });
        Assert.InRange(sum / n, 0.8f, 2.2f);
    }

    [Fact]
    public void A_lower_pace_drives_slower_laps()
    {
        float LapTime(float pace)
        {
            var (w, _, route) = Circuit(200f, 100f, 30f);
            var (_, ai) = Rig.AiCar(w, "ai", route, route.points[0], 0f);
            ai.pace = pace;
            var laps = new LapCounter(route, ai);
            return Rig.RunUntil(w, 120f, () =>
            {
                laps.Tick();
                return laps.Laps >= 2;
            });
        }
        float quick = LapTime(1f), slow = LapTime(0.7f);
        // Time is inversely proportional to speed, so a pace of 0.7 would give about 1.43 times
        // the lap time if it scaled speed everywhere; 1.2 leaves room for corners. The bound of
        // 120 shows that the slow run finished its laps and did not just run out of time.
        Assert.True(slow > quick * 1.2f && slow < 120f, $"{quick} s at full pace, {slow} s at 0.7");
    }

    [Fact]
    public void A_full_grid_of_ai_cars_laps_together_without_piling_up()
    {
        var (w, track, route) = Circuit(200f, 100f, 30f);
        var cars = new List<(CarController Car, AIDriver Ai, LapCounter Laps)>();
        for (int i = 0; i < 5; i++)
        {
            // Two staggered columns, 5 m apart, with each car 7 m behind the one before.
            var start = route.points[0] + new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0f, -7f * i);
            // Later cars are faster, from 200 and 600 for the first to 260 and 1600 for the fifth,
            // so the quickest start at the back and have to work through the field.
            var (car, ai) = Rig.AiCar(w, "ai" + i, route, start, 0f, c => (c.maxSpeed, c.maxEngineTorque) = (200f + 15f * i, 600f + 250f * i));
            cars.Add((car, ai, new LapCounter(route, ai)));
        }
        int overlapFrames = 0;
        float t = Rig.RunUntil(w, 100f, () =>
        {
            foreach (var c in cars)
            {
                c.Laps.Tick();
                // Checked in every frame and for each car, unlike the totals after the run, so the
                // test stops at the first car to leave the verge.
                Assert.True(track.Offset(c.Car.transform.position, out _) < track.HalfWidth + track.Verge);
            }
            for (int i = 0; i < cars.Count; i++)
            {
                // Starting at i + 1 visits each pair once. The count goes up per pair, so two
                // overlapping pairs in one frame add two.
                for (int j = i + 1; j < cars.Count; j++)
                {
                    if (Vector3.Distance(cars[i].Car.transform.position, cars[j].Car.transform.position) < 1.5f)
                    {
                        overlapFrames++;
                    }
                }
            }
            return cars.All(c => c.Laps.Laps >= 3);
        });
        Assert.True(t < 100f, "every car should finish three laps");
        Assert.All(cars, c => Assert.Equal(0, c.Ai.resets));
        Assert.True(overlapFrames < 10, $"{overlapFrames} frames with cars inside each other");
    }

    [Fact]
    public void Faster_cars_pass_a_slow_car_on_a_straight()
    {
        var pts = TestTrack.Straight(0f, 3000f);
        var track = new TestTrack(pts, closed: false);
        var w = Rig.World(track);
        var route = Rig.Route(w, pts, closed: false);
        // The slow car starts 50 m ahead of fast1 and 65 m ahead of fast2, so both must catch it
        // and go by within the 25 seconds.
        var (slow, _) = Rig.AiCar(w, "slow", route, new Vector3(0f, 0f, 70f), 0f, c => c.maxSpeed = 90f);
        var (fast1, ai1) = Rig.AiCar(w, "fast1", route, new Vector3(0f, 0f, 20f), 0f, c => c.maxSpeed = 220f);
        var (fast2, _) = Rig.AiCar(w, "fast2", route, new Vector3(0f, 0f, 5f), 0f, c => c.maxSpeed = 200f);
        // Empty reserves keep boost out of the race, leaving the different top speeds to decide
        // it.
        slow.boostReserve = fast1.boostReserve = fast2.boostReserve = 0f;
        float closest = float.MaxValue, widest = 0f;
        Rig.Run(w, 25f, () =>
        {
            foreach (var f in new[] { fast1, fast2 })
            {
                closest = MathF.Min(closest, Vector3.Distance(f.transform.position, slow.transform.position));
                widest = MathF.Max(widest, MathF.Abs(f.transform.position.X));
            }
        });
        Assert.True(fast1.transform.position.Z > slow.transform.position.Z + 50f);
        Assert.True(fast2.transform.position.Z > slow.transform.position.Z + 50f);
        Assert.True(closest > 2.4f, $"came within {closest} m of the slow car");
        // The line runs along X = 0, so a largest |X| of at least 2 shows that a car pulled out to
        // pass, and the upper bound that it stayed on the road.
        Assert.InRange(widest, 2f, track.HalfWidth);
        Assert.True(MathF.Abs(ai1.laneOffset) < 0.5f, "back on the line once past");
        Assert.Equal(0, slow.impactCount);
    }

    [Fact]
    public void Stops_at_the_end_of_an_open_route()
    {
        var pts = TestTrack.Straight(0f, 400f);
        var w = Rig.World(new TestTrack(pts, closed: false));
        var (car, _) = Rig.AiCar(w, "ai", Rig.Route(w, pts, closed: false), Vector3.Zero, 0f);
        float fastest = 0f;
        Rig.Run(w, 30f, () => fastest = MathF.Max(fastest, car.speed));
        // Without this a car that crept along or hardly moved could pass the stopping checks.
        Assert.True(fastest > 120f);
        // The car must come to rest in the last 30 m of the 400 m route, without running over its
        // end.
        Assert.InRange(car.transform.position.Z, 370f, 400f);
        Assert.InRange(car.speed, -1f, 1f);
    }

    [Theory]
    [InlineData(180f, 0f)] // facing backwards on the road
    [InlineData(-90f, 9.5f)] // on the verge, nose to the barrier
    [InlineData(-150f, 10f)] // on the grass, facing backwards towards the barrier
    public void Recovers_from_a_bad_start_and_laps(float yaw, float sideways)
    {
        var (w, _, route) = Circuit(200f, 100f, 30f);
        // Subtracting from X moves the car to the side that a yaw of -90 faces, which puts its
        // nose towards the barrier.
        var start = route.points[0] + new Vector3(-sideways, 0f, 0f);
        var (car, ai) = Rig.AiCar(w, "ai", route, start, yaw);
        var laps = new LapCounter(route, ai);
        float t = Rig.RunUntil(w, 60f, () =>
        {
            laps.Tick();
            return laps.Laps >= 1;
        });
        // The run may go on for 60 seconds, but recovery and lap together must take less than 45.
        Assert.True(t < 45f, $"lapped after {t} s");
        Assert.True(car.speed > 20f);
    }

    [Fact]
    public void A_car_shut_in_with_no_way_out_is_put_back_on_the_route_after_six_seconds()
    {
        var (w, track, route) = Circuit(200f, 100f, 30f);
        var pen = new Pen(track, new Vector3(-300f, 0f, 0f), 5f);
        // Replaces the scene's track surface before the car exists. Pen hands positions far from
        // its centre on to the real track, so the car finds normal road again once it has been put
        // back.
        w.ActiveScene.SetService<ITrackSurface>(pen);
        var (car, ai) = Rig.AiCar(w, "ai", route, pen.Centre, 0f);
        float t = Rig.RunUntil(w, 20f, () => ai.resets > 0);
        // Trapped from the start, the car may be reset no sooner than after six seconds; the two
        // above that are slack.
        Assert.InRange(t, 6f, 8f);
        Assert.True(track.Offset(car.transform.position, out _) < 1f);
        var heading = CarController.Flat(car.transform.forward);
        // A dot product above 0.99 means the car points within about 8 degrees of the route's
        // direction.
        Assert.True(Vector3.Dot(heading, route.DirectionAt(ai.progress)) > 0.99f);
        Assert.True(ai.state == AIDriverState.Driving);

        Rig.Run(w, 10f);
        Assert.True(car.speed > 30f);
        // Ten more seconds without a second reset show that the car was left in a place it can
        // drive away from.
        Assert.Equal(1, ai.resets);
    }

    [Fact]
    public void The_ai_drives_the_players_car_as_an_autopilot()
    {
        var (w, _, route) = Circuit(0f, 200f, 40f);
        var car = Rig.Car(w, "Player 5", route.points[0]);
        // The player's driver is added first, so the check below shows that the AI driver added
        // after it takes over the controller.
        car.gameObject.AddComponent<PlayerDriver>();
        var ai = car.gameObject.AddComponent<AIDriver>();
        ai.route = route;
        car.canControl = true;
        Assert.Same(ai, car.driver);
        var laps = new LapCounter(route, ai);
        float t = Rig.RunUntil(w, 60f, () =>
        {
            laps.Tick();
            return laps.Laps >= 2;
        });
        Assert.True(t < 60f);
    }

    private sealed class Routes(AIRoute a, AIRoute b) : IAIRouteProvider
    {
        /// <summary>
        /// Starting at 1 hands out b first, then a, and so on in turn. A test can thus tell the
        /// provider's first answer from the first route made.
        /// </summary>
        private int next = 1;

        public AIRoute? NextRoute()
        {
            var r = next == 0 ? a : b;
            next = 1 - next;
            return r;
        }
    }

    [Fact]
    public void Copies_of_a_template_take_alternating_routes_from_the_scene_when_created()
    {
        var (w, _, route0) = Circuit(200f, 100f, 30f);
        var route1 = Rig.Route(w, TestTrack.RoundedRectangle(0f, 200f, 40f));
        w.ActiveScene.SetService<IAIRouteProvider>(new Routes(route0, route1));
        var template = new GameObject("AI car");
        template.AddComponent<CarController>();
        template.AddComponent<AIDriver>();
        var copies = Enumerable.Range(0, 4).Select(i => w.Instantiate(template, new Vector3(i * 5f, 0f, 0f), Quaternion.Identity)).ToList();
        // The first copy gets route1, the provider's first answer, so building the template itself
        // used up no route.
        Assert.Equal([route1, route0, route1, route0], copies.Select(c => c.GetComponent<AIDriver>()!.route));
        // Each copy's controller must be tied to the driver on the same object, not to the
        // template's.
        Assert.All(copies, c => Assert.Same(c.GetComponent<AIDriver>(), c.GetComponent<CarController>()!.driver));

        // A route already set on the template is kept.
        template.GetComponent<AIDriver>()!.route = route0;
        var fixedCopy = w.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(route0, fixedCopy.GetComponent<AIDriver>()!.route);
    }

    /// <summary>A walled pen away from the track: once inside, a car cannot drive out.</summary>
    private sealed class Pen(ITrackSurface track, Vector3 centre, float radius) : ITrackSurface
    {
        public Vector3 Centre => centre;

        /// <summary>
        /// Height is ignored; only the distance r from the centre in X and Z counts. Up to the
        /// radius the ground is open, and beyond four radii, 20 m for a pen of 5, the real track
        /// answers. In between is wall: at 6 m from the centre the sample carries a unit vector
        /// pointing back to the centre and a depth of 1. The division by r is reached only when r
        /// exceeds the radius, so the centre itself cannot divide by zero.
        /// </summary>
        public SurfaceSample Sample(Vector3 position)
        {
            var d = new Vector3(position.X - centre.X, 0f, position.Z - centre.Z);
            float r = d.Length();
            if (r > radius * 4f)
            {
                return track.Sample(position);
            }
            return r <= radius
                ? new SurfaceSample(0f, Vector3.UnitY, 1f, 0f, false, Vector3.Zero, 0f)
                : new SurfaceSample(0f, Vector3.UnitY, 1f, 0f, true, -d / r, r - radius);
        }
    }
}
