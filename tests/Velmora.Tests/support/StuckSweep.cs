using System.Numerics;
using Velmora.Content.Cars;
using Velmora.Generation.Tracks;
using Velmora.Platform.Vehicle;
using Velmora.Tests.Vehicle;

namespace Velmora.Tests.Support;

/// <summary>
/// Drops one car, full throttle and hands off the wheel, at places all over a track (across the
/// road, the kerbs and the run-off, angled into the barrier, and square on to every post and crate
/// stack) and finds the starts where it is held: under <see cref="SlowKmh"/> for longer than
/// <see cref="HeldSeconds"/>. The track is the race's own surface and obstacles, with the posts
/// of the checkpoint gate nearest the start standing, as a race shows them one at a time.
/// </summary>
internal static class StuckSweep
{
    public const float SlowKmh = 5f;
    public const float HeldSeconds = 2f;
    public const float RunSeconds = 4f;

    /// <summary>One placement: where, which way, and the car's catalogue index.</summary>
    public readonly record struct Start(Vector3 Position, float Yaw, int Car, string What);

    /// <summary>A start that held the car, with how long it was held and where it ended.</summary>
    public readonly record struct Held(Start Start, float Seconds, Vector3 End)
    {
        public override string ToString() =>
            $"{Start.What} at ({Start.Position.X:F1}, {Start.Position.Z:F1}) yaw {Start.Yaw:F2} car {Start.Car}: held {Seconds:F1} s, ended at ({End.X:F1}, {End.Z:F1})";
    }

    /// <summary>
    /// Every start on track <paramref name="index"/>; <paramref name="every"/> keeps one in that
    /// many (spread over all kinds of start), for a quicker look.
    /// </summary>
    public static List<Start> Starts(int index, int every = 1)
    {
        var track = TrackCatalog.Build(index);
        var all = new List<Start>();
        float barrier = track.BarrierOffset;
        float half = track.RoadWidth / 2f;
        int cars = CarCatalog.Count;
        int car = index;

        // Across the road, kerbs and run-off, every 40 m: along the road, and angled into the barrier.
        for (float d = 0f; d < track.Length; d += 40f)
        {
            var s = track.At(d);
            float along = TrackMath.YawOf(s.Tangent);
            for (float lateral = -barrier + 1.2f; lateral <= barrier - 1.2f; lateral += 1.5f)
            {
                float side = lateral >= 0f ? 1f : -1f;
                string where = MathF.Abs(lateral) <= half ? "road" : MathF.Abs(lateral) <= half + TrackBuilder.KerbWidth ? "kerb" : "run-off";
                foreach (float turn in (ReadOnlySpan<float>)[0f, 0.5f, 1.0f, 1.45f])
                {
                    // Positive turn heads towards the barrier on the side the car is on.
                    all.Add(new Start(s.At(lateral), along + turn * SideSign(s, side), car++ % cars, where + (turn > 0f ? " into the barrier" : "")));
                }
            }
        }

        // Square on to each post and crate stack, from a few metres back, nearly on the car's axis.
        foreach (var (foot, forward, what) in Targets(track))
        {
            foreach (float miss in (ReadOnlySpan<float>)[-0.3f, -0.15f, -0.05f, 0f, 0.05f, 0.15f, 0.3f])
            {
                var right = new Vector3(forward.Z, 0f, -forward.X);
                all.Add(new Start(foot - forward * 7f + right * miss, TrackMath.YawOf(forward), car++ % cars, what));
            }
        }

        if (every <= 1)
        {
            return all;
        }
        var kept = new List<Start>();
        for (int i = index % every; i < all.Count; i += every)
        {
            kept.Add(all[i]);
        }
        return kept;
    }

    /// <summary>The yaw sign that turns a car heading along <paramref name="s"/> towards the side <paramref name="side"/>.</summary>
    private static float SideSign(CenterlineSample s, float side)
    {
        // Yaw turns +Z towards +X; a small positive turn moves the nose along the ground right.
        var tangent = TrackMath.Horizontal(s.Tangent);
        var turnedRight = new Vector3(tangent.Z, 0f, -tangent.X);
        return Vector3.Dot(turnedRight, s.Right) * side >= 0f ? 1f : -1f;
    }

    private static IEnumerable<(Vector3 Foot, Vector3 Forward, string What)> Targets(TrackLayout track)
    {
        // The posts stand in the barrier line: a car running along the barrier meets them.
        float along = track.BarrierOffset - 1f;
        var finish = track.FinishLine;
        for (int side = -1; side <= 1; side += 2)
        {
            yield return (finish.Position + finish.Right * (side * along), finish.Forward, "finish post");
        }
        foreach (var g in track.Checkpoints)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                yield return (g.Position + g.Right * (side * along), g.Forward, "gate post");
            }
        }
        foreach (var b in track.Boxes)
        {
            var s = track.At(track.Surface.Locate(b.Position).Distance);
            var forward = TrackMath.Horizontal(s.Tangent);
            yield return (b.Position, forward, "crate stack");
            yield return (b.Position, -forward, "crate stack, driving back");
        }
    }

    /// <summary>How far either side of a gate's middle its posts stand.</summary>
    public static float GateSpan(TrackLayout track) => track.BarrierOffset;

    /// <summary>Runs the starts of track <paramref name="index"/> and returns those that held the car.</summary>
    public static List<Held> Run(int index, IReadOnlyList<Start> starts)
    {
        var track = TrackCatalog.Build(index);
        var world = Rig.World(track.Surface);
        var scene = world.ActiveScene;
        var withGate = new TrackObstacles[track.Checkpoints.Count];
        for (int g = 0; g < withGate.Length; g++)
        {
            withGate[g] = SceneryColliders.WithGates(track.Obstacles, [track.Checkpoints[g]], GateSpan(track));
        }
        var driver = new ScriptedDriver { Controls = new CarControls { Throttle = 1f } };
        var held = new List<Held>();
        var car = Rig.Car(world, "sweep", track.At(0f).Position);
        car.driver = driver;
        car.canControl = true;
        foreach (var start in starts)
        {
            var tuning = CarCatalog.Cars[start.Car];
            car.maxSpeed = tuning.Speed;
            car.maxEngineTorque = tuning.MaxEngineTorque;
            car.maxEngineTorqueAtRPM = tuning.MaxEngineTorqueAtRpm;
            car.brakeTorque = tuning.Brake;
            scene.SetService(NearestGate(track, withGate, start.Position));
            var ground = track.Surface.Sample(start.Position);
            car.PlaceAt(new Vector3(start.Position.X, ground.GroundHeight, start.Position.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, start.Yaw));
            if (Blocked(track, scene.GetService<TrackObstacles>()!, car, start))
            {
                continue;
            }
            car.boostReserve = 0f;
            float slow = 0f, longest = 0f;
            int frames = (int)MathF.Round(RunSeconds / Rig.Frame);
            for (int f = 0; f < frames; f++)
            {
                world.Step(Rig.Frame);
                var v = car.body!.velocity;
                float kmh = MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 3.6f;
                slow = kmh < SlowKmh ? slow + Rig.Frame : 0f;
                longest = MathF.Max(longest, slow);
            }
            if (longest > HeldSeconds)
            {
                held.Add(new Held(start, longest, car.transform.position));
            }
        }
        return held;
    }

    private static TrackObstacles NearestGate(TrackLayout track, TrackObstacles[] withGate, Vector3 at)
    {
        int best = -1;
        float nearest = 60f;
        for (int g = 0; g < withGate.Length; g++)
        {
            float d = Vector3.Distance(track.Checkpoints[g].Position, at);
            if (d < nearest)
            {
                nearest = d;
                best = g;
            }
        }
        return best < 0 ? track.Obstacles : withGate[best];
    }

    /// <summary>A start whose footprint is already in something solid is no start.</summary>
    private static bool Blocked(TrackLayout track, TrackObstacles obstacles, CarController car, Start start)
    {
        var fwd = new Vector3(MathF.Sin(start.Yaw), 0f, MathF.Cos(start.Yaw));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float hl = car.halfLength + 0.1f, hw = car.halfWidth + 0.1f;
        var p = car.transform.position;
        for (int k = -1; k <= 1; k++)
        {
            if (obstacles.Solid.Deepest(p + fwd * (k * (hl - hw)), hw, 1.3f, out _, out _))
            {
                return true;
            }
        }
        foreach (var corner in (ReadOnlySpan<Vector3>)[p + fwd * hl + right * hw, p + fwd * hl - right * hw, p - fwd * hl + right * hw, p - fwd * hl - right * hw])
        {
            if (track.Surface.Sample(corner).InBarrier)
            {
                return true;
            }
        }
        return false;
    }
}
