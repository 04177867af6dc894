/*
 * Runs AI cars and prints what they did, for reading by a person; nothing is asserted, so these
 * runs fail only on an exception. One class laps circuits with one or five cars, the other has a
 * fast car catch a slow one on a straight. Both collect figures in the callback that Rig.Run
 * invokes after each step.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Xunit.Abstractions;

namespace Velmora.Tests.Vehicle;

public class ProbeAiTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(200f, 100f, 30f, 1)]
    [InlineData(60f, 200f, 15f, 1)]
    [InlineData(200f, 100f, 30f, 5)]
    public void ProbeAi(float width, float length, float radius, int cars)
    {
        var pts = TestTrack.RoundedRectangle(width, length, radius);
        var track = new TestTrack(pts, true);
        var w = Rig.World(track);
        var route = Rig.Route(w, pts);
        var list = new List<(CarController, AIDriver)>();
        for (int i = 0; i < cars; i++)
        {
            // Cars line up in two columns 5 m apart, each 8 m behind the one before.
            var start = pts[0] + new Vector3((i % 2 == 0 ? -2.5f : 2.5f), 0, -8f * i);
            // Later cars are quicker, so the back of the grid has to pass: car 4 gets a top speed
            // of 280 against 200 for car 0.
            list.Add(Rig.AiCar(w, "ai" + i, route, start, 0, c => { c.maxSpeed = 200 + 20 * i; c.maxEngineTorque = 600 + 300 * i; }));
        }
        var laps = new int[cars]; var last = new float[cars]; var maxOff = new float[cars]; var lapTime = new float[cars];
        float t = 0;
        Rig.Run(w, 90, () =>
        {
            t += Rig.Frame;
            for (int i = 0; i < cars; i++)
            {
                var (car, ai) = list[i];
                // Progress falls back to near zero at the end of a lap, so a drop of more than
                // half the route counts as one, while a small slip backwards does not. A first-lap
                // time of 0 means no lap was counted.
                if (ai.progress < last[i] - route.Length / 2) { laps[i]++; if (laps[i] == 1) lapTime[i] = t; }
                last[i] = ai.progress;
                // The road is 7 m wide on each side with 4 m of grass beyond, so a value above 7
                // means grass and above 11 the barrier.
                maxOff[i] = MathF.Max(maxOff[i], track.Offset(car.transform.position, out _));
            }
        });
        for (int i = 0; i < cars; i++)
        {
            var (car, ai) = list[i];
            output.WriteLine($"car {i}: laps {laps[i]} first {lapTime[i]:F1}s len {route.Length:F0} resets {ai.resets} maxOff {maxOff[i]:F1} impacts {car.impactCount} boost {car.boostReserve:F0}");
        }
    }
}

public class ProbeOvertake(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void ProbePass(float lat)
    {
        var pts = TestTrack.Straight(0, 3000);
        var track = new TestTrack(pts, false);
        var w = Rig.World(track);
        var route = Rig.Route(w, pts, closed: false);
        var (slow, slowAi) = Rig.AiCar(w, "slow", route, new Vector3(lat, 0, 60), 0, c => c.maxSpeed = 90);
        var (fast, fastAi) = Rig.AiCar(w, "fast", route, new Vector3(0, 0, 10), 0, c => c.maxSpeed = 220);
        // An empty reserve at the start keeps stored boost from deciding the pass.
        fast.boostReserve = 0;
        // Starts above the initial gap of about 50 m, so the first sample replaces it.
        float minGap = 99;
        float t = 0;
        Rig.Run(w, 25, () =>
        {
            t += Rig.Frame;
            var d = fast.transform.position - slow.transform.position;
            minGap = MathF.Min(minGap, d.Length());
            // Prints about once per simulated second, as t * 60 is the frame number apart from
            // rounding in the running sum.
            if ((int)(t * 60) % 60 == 0) output.WriteLine($"t {t:F0} fastZ {fast.transform.position.Z:F0} x {fast.transform.position.X:F1} v {fast.speed:F0} lane {fastAi.laneOffset:F1} slowZ {slow.transform.position.Z:F0} x {slow.transform.position.X:F1} v {slow.speed:F0}");
        });
        output.WriteLine($"minGap {minGap:F2} impacts {fast.impactCount} {slow.impactCount}");
    }
}
