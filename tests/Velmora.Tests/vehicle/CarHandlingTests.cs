/*
 * Checks how a car accelerates, brakes, corners, shifts gear, coasts and copes with grass and
 * hills. Straight places a scripted car at the origin; a test sets the driver's controls and
 * advances the world with Rig.Run for a fixed time, or with Rig.RunUntil, which gives back the
 * time taken to meet a condition. Car speed is in km/h while body velocity and positions use
 * metres, hence the factor 3.6. Most results are held to ranges, so retuning the physics may move
 * a value without breaking a test. CarTuningTests calls the torque curve directly, with no world.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class CarHandlingTests
{
    /// <summary>
    /// Yaw 0 points along +Z, so position.Z reads directly as distance driven. The tune action sets
    /// the car's own figures before the test begins to drive.
    /// </summary>
    private static (World W, CarController Car, ScriptedDriver Driver) Straight(Action<CarController>? tune = null, ITrackSurface? surface = null)
    {
        var w = Rig.World(surface);
        var (car, driver) = Rig.Scripted(w, "car", Vector3.Zero, 0f, tune);
        return (w, car, driver);
    }

    [Theory]
    [InlineData(180f, 400f, 3000f)]
    [InlineData(250f, 1500f, 5000f)]
    [InlineData(320f, 2800f, 6500f)]
    public void Full_throttle_reaches_the_top_speed_and_never_passes_it(float top, float torque, float rpm)
    {
        var (w, car, d) = Straight(c => (c.maxSpeed, c.maxEngineTorque, c.maxEngineTorqueAtRPM) = (top, torque, rpm));
        d.Controls.Throttle = 1f;
        float fastest = 0f;
        // The peak over all frames is kept, so even a brief overshoot fails. For a top of 250 the
        // allowed band is 242.5 to 250.01 km/h.
        Rig.Run(w, 70f, () => fastest = MathF.Max(fastest, car.speed));
        Assert.InRange(fastest, top * 0.97f, top + 0.01f);
        Assert.Equal(6, car.gear);
    }

    [Theory]
    [InlineData(180f, 400f)]
    [InlineData(320f, 2800f)]
    public void Boost_raises_the_top_speed_by_about_a_quarter_and_it_settles_back_afterwards(float top, float torque)
    {
        var (w, car, d) = Straight(c => (c.maxSpeed, c.maxEngineTorque) = (top, torque));
        d.Controls.Throttle = 1f;
        // The car first gets up to its normal top speed, so what follows measures the gain from
        // boost alone.
        Rig.Run(w, 60f);
        // A large reserve keeps the boost from running dry during the 30 s it is held.
        car.boostReserve = 1000f;
        d.Controls.Boost = true;
        float fastest = 0f;
        Rig.Run(w, 30f, () => fastest = MathF.Max(fastest, car.speed));
        // For a top of 180 the boosted peak must lie between 207 and 225.01 km/h.
        Assert.InRange(fastest, top * 1.15f, top * 1.25f + 0.01f);

        d.Controls.Boost = false;
        Rig.Run(w, 15f);
        // This looks at the speed now, not the peak: the extra pace must be gone 15 s after the
        // boost ends.
        Assert.InRange(car.speed, top * 0.97f, top + 0.01f);
    }

    [Fact]
    public void Zero_to_100_takes_three_to_six_seconds_and_more_torque_is_quicker()
    {
        // A new world for each torque means no speed or gear carries over from one measurement to
        // the next.
        float TimeTo100(float torque)
        {
            var (w, car, d) = Straight(c => (c.maxSpeed, c.maxEngineTorque) = (250f, torque));
            d.Controls.Throttle = 1f;
            return Rig.RunUntil(w, 20f, () => car.speed >= 100f);
        }
        float weak = TimeTo100(400f), middle = TimeTo100(1200f), strong = TimeTo100(2800f);
        Assert.InRange(weak, 4.5f, 6.5f);
        Assert.InRange(strong, 2.8f, 3.6f);
        // The middle torque has no range of its own; it only has to fall between the other two.
        Assert.True(weak > middle && middle > strong, $"0-100: {weak} / {middle} / {strong}");
    }

    [Fact]
    public void Braking_from_200_takes_three_to_four_seconds_and_more_brake_torque_stops_shorter()
    {
        (float Time, float Distance) Stop(float brakeTorque)
        {
            var (w, car, d) = Straight(c => (c.maxSpeed, c.brakeTorque) = (250f, brakeTorque));
            Rig.Run(w, 0.1f);
            car.speed = 200f;
            d.Controls.Brake = 1f;
            // Timing ends at 0.5 km/h, just short of standstill, because a brake that stays held
            // goes on to drive the car backwards.
            float t = Rig.RunUntil(w, 10f, () => car.speed <= 0.5f);
            return (t, car.transform.position.Z);
        }
        var soft = Stop(10000f);
        var hard = Stop(80000f);
        Assert.InRange(soft.Time, 3.4f, 4.2f);
        // From 200 km/h (55.6 m/s), 2.7 to 3.3 s is a mean of about 17 to 21 m/s², against 13 to
        // 16 for the soft brakes. Eight times the torque gains only that much.
        Assert.InRange(hard.Time, 2.7f, 3.3f);
        Assert.True(hard.Distance < soft.Distance - 10f, $"stopping distances {soft.Distance} / {hard.Distance}");
    }

    [Fact]
    public void Held_brake_reverses_from_a_standstill_but_a_car_not_yet_released_holds_still()
    {
        var (w, car, d) = Straight();
        d.Controls.Brake = 1f;
        Rig.Run(w, 4f);
        // ReverseTopSpeed is in m/s, so it is turned into km/h here. Reversing gives a negative
        // speed, which makes the cap the lower end of the range.
        Assert.InRange(car.speed, -CarTuning.ReverseTopSpeed * 3.6f - 0.01f, -20f);
        Assert.Equal(-1, car.gear);

        var (w2, held, d2) = Straight();
        held.canControl = false;
        d2.Controls.Throttle = 1f;
        Rig.Run(w2, 3f);
        // Exact equality: under full throttle a held car may not creep at all.
        Assert.Equal(Vector3.Zero, held.transform.position);
    }

    [Fact]
    public void Cornering_slides_a_little_and_the_handbrake_slides_much_more()
    {
        float Slip(bool handbrake)
        {
            var (w, car, d) = Straight(c => c.maxSpeed = 200f);
            d.Controls.Throttle = 1f;
            // Both runs enter the corner at the same 110 km/h, so the handbrake is the only
            // difference between them.
            Rig.RunUntil(w, 20f, () => car.speed >= 110f);
            d.Controls = new CarControls { Steer = 1f, Throttle = 0.6f, Handbrake = handbrake };
            float most = 0f;
            Rig.Run(w, 1f, () => most = MathF.Max(most, car.slip));
            return most;
        }
        float grip = Slip(false), drift = Slip(true);
        Assert.InRange(grip, 0.3f, 3f);
        // The limit scales with the measured grip: a slip of 1 without the handbrake calls for
        // more than 2.5 with it.
        Assert.True(drift > grip * 2.5f, $"slip {grip} without, {drift} with the handbrake");
    }

    [Fact]
    public void Full_lock_at_speed_turns_within_the_grip_and_keeps_most_of_the_pace()
    {
        var (w, car, d) = Straight(c => c.maxSpeed = 250f);
        d.Controls.Throttle = 1f;
        Rig.RunUntil(w, 30f, () => car.speed >= 180f);
        d.Controls = new CarControls { Steer = 1f, Throttle = 1f };
        Rig.Run(w, 2f);
        float v = car.speed / 3.6f;
        // Sideways acceleration is turn rate in radians times speed in m/s. At 180 km/h (50 m/s) a
        // turn of 20° per second gives 0.349 × 50, about 17.5 m/s².
        float lateral = MathF.Abs(car.yawRate) * MathUtil.Deg2Rad * v;
        // The lower end proves the car really turns hard; the upper end is the car's own grip with
        // a small margin.
        Assert.InRange(lateral, 10f, car.lateralGrip + 0.5f);
        Assert.True(car.speed > 140f, $"speed {car.speed}");
        Assert.True(car.slip < 4f, $"slip {car.slip}");
    }

    [Fact]
    public void Grass_slows_the_car_and_lowers_its_top_speed()
    {
        var road = new TestTrack(TestTrack.Straight(-100f, 3000f), closed: false);
        float Fastest(float x)
        {
            var (w, car, d) = Straight(c => c.maxSpeed = 220f, road);
            car.transform.position = new Vector3(x, 0f, 0f);
            d.Controls.Throttle = 1f;
            float fastest = 0f;
            Rig.Run(w, 25f, () => fastest = MathF.Max(fastest, car.speed));
            // One expression serves both runs: x = 0 must count as on the road, and 2 m past the
            // edge as off it.
            Assert.True(car.offRoad == (x > road.HalfWidth));
            return fastest;
        }
        float onRoad = Fastest(0f), onGrass = Fastest(road.HalfWidth + 2f);
        Assert.True(onGrass < onRoad * 0.6f, $"road {onRoad}, grass {onGrass}");
    }

    [Theory]
    [InlineData(180f, 700f, 0.6f)]
    [InlineData(300f, 2100f, 0.6f)]
    [InlineData(220f, 1100f, 0.8f)]
    [InlineData(220f, 1100f, 0.5f)]
    public void Off_the_road_a_car_keeps_about_half_of_its_own_top_speed(float top, float torque, float drag)
    {
        // Grass, sand or snow: a clear penalty, but one that grows with the car, not one speed for all.
        var grass = new TestTrack(TestTrack.Straight(-100f, 5000f), closed: false, halfWidth: 2f, verge: 40f) { GrassGrip = 0.6f, GrassDrag = drag };
        var (w, car, d) = Straight(c => (c.maxSpeed, c.maxEngineTorque) = (top, torque), grass);
        // At x = 10 the car is 8 m beyond the narrow road's edge and well inside the 40 m verge,
        // so it has grass under it for the whole run.
        car.transform.position = new Vector3(10f, 0f, 0f);
        d.Controls.Throttle = 1f;
        Rig.Run(w, 30f);
        Assert.True(car.offRoad);
        // The share is what counts: a top of 180 must give 72 to 108 km/h, and a top of 300 must
        // give 120 to 180.
        Assert.InRange(car.speed / top, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(150f, 10000f)]
    [InlineData(200f, 20000f)]
    [InlineData(280f, 58000f)]
    public void Running_onto_the_grass_fast_slows_the_car_no_harder_than_its_brakes(float kmh, float brake)
    {
        var road = new TestTrack(TestTrack.Straight(-100f, 5000f), closed: false, halfWidth: 7f, verge: 40f) { GrassGrip = 0.6f, GrassDrag = 0.6f };
        // At its own top speed onto the grass.
        var (w, car, d) = Straight(c => (c.maxSpeed, c.brakeTorque) = (kmh, brake), road);
        car.transform.position = new Vector3(12f, 0f, 0f);
        Rig.Run(w, 0.05f);
        car.speed = kmh;
        d.Controls.Throttle = 1f;
        // The brakes are rated at the same grip, 0.6, that the grass has, so both decelerations
        // are compared on one surface.
        float brakes = CarHandling.BrakeDecel(car, 0.6f);
        // Starting from the current speed gives the first frame a true difference; starting from
        // zero would give a false one.
        float hardest = 0f, last = car.speed / 3.6f;
        Rig.Run(w, 4f, () =>
        {
            float now = car.speed / 3.6f;
            // Speed lost in one frame divided by the frame's length is the deceleration in m/s²;
            // the worst single frame is kept.
            hardest = MathF.Max(hardest, (last - now) / Rig.Frame);
            last = now;
        });
        Assert.True(hardest <= brakes + 0.01f, $"slowed at {hardest:F1} m/s², brakes give {brakes:F1}");
        // The other half of the rule: without it a car that did not slow at all would pass. From
        // 200 km/h it must fall below 150.
        Assert.True(car.speed < kmh * 0.75f, $"still {car.speed:F0} km/h after 4 s on the grass");
    }

    [Fact]
    public void The_car_follows_the_ground_over_a_hill()
    {
        // A smooth bell-shaped hill, 6 m high at z = 120. At z = 160, 40 m further on, it is still
        // about 3.6 m high.
        var hill = new TestTrack(TestTrack.Straight(-100f, 3000f), closed: false)
        {
            Height = (x, z) => 6f * MathF.Exp(-((z - 120f) * (z - 120f)) / (2f * 40f * 40f)),
        };
        var (w, car, d) = Straight(c => c.maxSpeed = 180f, hill);
        d.Controls.Throttle = 1f;
        float worst = 0f, highest = 0f;
        Rig.Run(w, 15f, () =>
        {
            var p = car.transform.position;
            // The height is compared with the ground under the car's own X and Z in each frame, so
            // both floating and sinking count.
            worst = MathF.Max(worst, MathF.Abs(p.Y - hill.Height!(p.X, p.Z)));
            highest = MathF.Max(highest, p.Y);
        });
        // By z = 250 the hill has dropped to about 3 cm, so the car has both climbed and descended
        // it.
        Assert.True(car.transform.position.Z > 250f);
        Assert.InRange(highest, 5.5f, 6.1f);
        Assert.True(worst < 0.1f, $"off the ground by {worst}");
    }

    [Fact]
    public void A_switched_off_car_coasts_to_a_stop_under_drag_5_and_stays_put()
    {
        var (w, car, d) = Straight(c => c.maxSpeed = 250f);
        d.Controls.Throttle = 1f;
        Rig.RunUntil(w, 30f, () => car.speed >= 150f);
        float z0 = car.transform.position.Z;
        car.body!.drag = 5f;
        // The driver still asks for full throttle, so coming to rest also shows that a disabled
        // car no longer drives. Only the body's drag is left to slow it.
        car.enabled = false;
        Rig.Run(w, 3f);
        Assert.InRange(car.speed, -0.01f, 0.01f);
        float coasted = car.transform.position.Z - z0;
        // At 150 km/h (41.7 m/s), drag that removes speed at a rate of 5 per second allows about
        // 41.7 / 5 = 8.3 m.
        Assert.InRange(coasted, 3f, 15f);
        var rest = car.transform.position;
        Rig.Run(w, 2f);
        Assert.Equal(rest, car.transform.position);
        Assert.False(car.boosting);
    }

    [Fact]
    public void Without_a_track_a_standing_car_keeps_its_height_and_turntable_heading()
    {
        var w = Rig.World();
        var car = Rig.Car(w, "display", new Vector3(2f, 1.5f, -3f), 30f);
        Rig.Run(w, 1f);
        Assert.Equal(new Vector3(2f, 1.5f, -3f), car.transform.position);
        // The heading is changed from outside, as a turntable would do it, and stepping the world
        // must not turn it back.
        car.transform.rotation = MathUtil.Euler(0f, 75f, 0f);
        Rig.Run(w, 0.5f);
        Assert.Equal(75f, car.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Setting_the_speed_sets_the_velocity_along_the_heading()
    {
        var w = Rig.World();
        var car = Rig.Car(w, "car", Vector3.Zero, 90f);
        car.speed = 72f;
        Assert.Equal(72f, car.speed, 3);
        // 72 km/h is 20 m/s, and a yaw of 90° points along +X.
        Assert.Equal(20f, car.body!.velocity.X, 3);
        car.speed = 0f;
        Assert.Equal(Vector3.Zero, car.body.velocity);
    }

    [Fact]
    public void Engine_speed_follows_the_gears_for_the_sound_layer()
    {
        var (w, car, d) = Straight(c => (c.maxSpeed, c.maxEngineTorqueAtRPM) = (220f, 4000f));
        Rig.Run(w, 1f);
        Assert.Equal(car.idleRPM, car.engineRPM, 0);
        d.Controls.Throttle = 1f;
        var gears = new List<int>();
        float highest = 0f;
        Rig.Run(w, 20f, () =>
        {
            // A gear is added only when it differs from the last one, so the list is the order of
            // shifts. A shift down and up again would leave extra entries and fail the comparison.
            if (gears.Count == 0 || gears[^1] != car.gear)
            {
                gears.Add(car.gear);
            }
            highest = MathF.Max(highest, car.engineRPM);
        });
        Assert.Equal([1, 2, 3, 4, 5, 6], gears);
        // The engine must rev at least to its torque peak, 4000, before the last shift, yet never
        // beyond the redline.
        Assert.InRange(highest, 4000f, car.redlineRPM);
        Assert.Equal(1f, car.throttle);
        Assert.InRange(car.normalizedRPM, 0.5f, 1f);
    }
}

public class CarTuningTests
{
    [Theory]
    [InlineData(3000f)]
    [InlineData(6500f)]
    public void Torque_peaks_at_its_engine_speed(float peak)
    {
        // The first argument is the engine speed, the second the speed of peak torque. With a peak
        // of 3000, the factor is exactly 1 at 3000, below 1 at 2000 and 4000, and lower still at
        // 5000.
        Assert.Equal(1f, CarTuning.TorqueFactor(peak, peak));
        Assert.True(CarTuning.TorqueFactor(peak - 1000f, peak) < 1f);
        Assert.True(CarTuning.TorqueFactor(peak + 1000f, peak) < 1f);
        Assert.True(CarTuning.TorqueFactor(peak + 2000f, peak) < CarTuning.TorqueFactor(peak + 1000f, peak));
    }
}
