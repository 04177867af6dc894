/*
 * Checks two properties of a five-car race: that it repeats exactly and that it allocates almost
 * no memory per step. Race builds the same scene on each call and returns a script that the caller
 * must pass to Rig.Run, which calls it after each step. The scripted inputs depend only on a frame
 * counter, so two races get identical input.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class SimulationTests
{
    /// <summary>Four AI cars and one scripted car racing on a circuit; the scripted car weaves, brakes and boosts.</summary>
    private static (World W, List<CarController> Cars, Action Script) Race()
    {
        var pts = TestTrack.RoundedRectangle(200f, 100f, 30f, step: 6f);
        var w = Rig.World(new TestTrack(pts, closed: true));
        var route = Rig.Route(w, pts);
        var cars = new List<CarController>();
        for (int i = 0; i < 4; i++)
        {
            var start = pts[0] + new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0f, -7f * i);
            // Speed, torque and skill rise with the index: car 3 gets 250, 1700 and 0.95.
            var (car, ai) = Rig.AiCar(w, "ai" + i, route, start, 0f, c => (c.maxSpeed, c.maxEngineTorque) = (190f + 20f * i, 500f + 400f * i));
            ai.skill = 0.5f + 0.15f * i;
            cars.Add(car);
        }
        var (player, driver) = Rig.Scripted(w, "player", pts[0] + new Vector3(0f, 0f, -30f));
        cars.Add(player);
        // The counter is captured by Script, so each call to Race has its own and two races do not
        // disturb each other.
        int frame = 0;
        void Script()
        {
            frame++;
            // Of every 400 frames, 300 are full throttle, 40 coast and 60 brake. The boost and
            // handbrake cycles last 500 and 700 frames, so the combinations keep shifting.
            driver.Controls = new CarControls
            {
                Throttle = frame % 400 < 300 ? 1f : 0f,
                Brake = frame % 400 >= 340 ? 1f : 0f,
                Steer = MathF.Sin(frame * 0.02f) * 0.6f,
                Boost = frame % 500 < 60,
                Handbrake = frame % 700 > 680,
            };
        }
        return (w, cars, Script);
    }

    [Fact]
    public void Two_runs_with_the_same_inputs_end_in_exactly_the_same_places()
    {
        var (w1, cars1, script1) = Race();
        var (w2, cars2, script2) = Race();
        var travelled = new float[cars1.Count];
        var last = cars1.Select(c => c.transform.position).ToArray();
        Rig.Run(w1, 30f, () =>
        {
            script1();
            for (int i = 0; i < cars1.Count; i++)
            {
                // Adds up the path frame by frame, because on a circuit a car may finish close to
                // where it began.
                travelled[i] += Vector3.Distance(last[i], cars1[i].transform.position);
                last[i] = cars1[i].transform.position;
            }
        });
        Rig.Run(w2, 30f, script2);
        for (int i = 0; i < cars1.Count; i++)
        {
            // Compared without tolerance: any difference in calculation or order of updates
            // between the runs counts as a failure.
            Assert.Equal(cars1[i].transform.position, cars2[i].transform.position);
            Assert.Equal(cars1[i].transform.rotation, cars2[i].transform.rotation);
            Assert.Equal(cars1[i].body!.velocity, cars2[i].body!.velocity);
            Assert.Equal(cars1[i].boostReserve, cars2[i].boostReserve);
        }
        // The runs went somewhere: every car covered a good distance.
        Assert.All(travelled, d => Assert.True(d > 100f, $"travelled {d} m"));
    }

    [Fact]
    public void Racing_allocates_nothing_per_step_beyond_what_the_engine_itself_does()
    {
        // The least of a few runs: a one-off allocation (the runtime recompiling a hot method)
        // must not count as the steady state.
        static long Allocated(World w, Action? each)
        {
            // Warms up first, so that start-up allocations fall outside the measured runs.
            Rig.Run(w, 3f, each);
            long least = long.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                // The counter covers only the current thread, so allocations on other threads are
                // not seen.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Rig.Run(w, 5f, each);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        var (race, _, script) = Race();
        long withCars = Allocated(race, script);

        // The same number of bare bodies: what the engine's own loop costs.
        var bare = Rig.World();
        // Five bodies match the four AI cars and the scripted one.
        for (int i = 0; i < 5; i++)
        {
            var go = bare.CreateObject("body" + i);
            go.AddComponent<Velmora.Platform.Engine.Physics.Rigidbody>();
        }
        long engineOnly = Allocated(bare, null);
        // Five seconds are 300 steps, so 2048 bytes is under 7 per step; even one small object
        // allocated each step would exceed it.
        Assert.True(withCars <= engineOnly + 2048, $"racing allocated {withCars} B, the bare engine {engineOnly} B over 5 s");
    }
}
