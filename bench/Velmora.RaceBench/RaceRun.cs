using System.Diagnostics;
using Velmora.Audio;
using Velmora.Cars;
using Velmora.Content;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;
using Velmora.Track;

namespace Velmora.RaceBench;

/// <summary>What one measured run found.</summary>
public sealed record RunReport(
    string Name,
    int Frames,
    double WallSeconds,
    double SteadyMicrosPerFrame,
    double SteadyBytesPerFrame,
    int Gen2Collections,
    int Gen0Collections,
    RaceResult? Result,
    double BuildSeconds = 0,
    double FirstFrameSeconds = 0)
{
    public double GameSeconds => Frames * (double)HeadlessHost.FrameSeconds;

    /// <summary>Game time over real time, the scene's build included.</summary>
    public double SpeedUp => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;

    /// <summary>Game time over the real time of the frames alone (intro and set-up frame included, the scene's build not).</summary>
    public double FramesSpeedUp => WallSeconds > BuildSeconds ? GameSeconds / (WallSeconds - BuildSeconds) : double.PositiveInfinity;
}

/// <summary>Runs whole headless races in this process the way the program does, and an empty world to compare with.</summary>
public static class RaceRun
{
    /// <summary>Frames left out of the steady-state figures: the set-up, the intro and the start.</summary>
    public const int SettleFrames = 600;

    private sealed class Capture : IRaceResultSink
    {
        public RaceResult? Result { get; private set; }

        public void Report(RaceResult result) => Result ??= result;
    }

    public static RunReport Race(RaceType mode, int level, int car, int seed, int maxFrames = 60 * 300)
    {
        ResetProcessState();
        // Each race starts on a clean heap, as in a fresh process, without what the races
        // before it left behind.
        GC.Collect();
        // As the headless host has it: nothing draws this world.
        var world = new World { Random = new SeededRandom(seed), IsDrawn = false };
        var options = new GameOptions { Mode = mode, Level = level, Car = car, Opponents = 4, Autopilot = true, Headless = true, Seed = seed, SeedGiven = true, QuitAfterRace = true };
        var sink = new Capture();
        world.Services.Set<IRaceResultSink>(sink);
        GameScenes.Register(world, options);

        long start = Stopwatch.GetTimestamp();
        GameScenes.StartRace(world, options);
        long built = Stopwatch.GetTimestamp();
        long firstFrame = built;
        int frames = 0;
        int gen2 = 0, gen0 = 0;
        long steadyBytes = 0, steadyTicks = 0;
        int steadyFrames = 0;
        long bytesMark = 0, ticksMark = 0;
        while (sink.Result is null && frames < maxFrames)
        {
            if (frames == 1)
            {
                // Count from after the set-up frame.
                gen2 = GC.CollectionCount(2);
                gen0 = GC.CollectionCount(0);
            }
            if (frames == SettleFrames)
            {
                bytesMark = GC.GetAllocatedBytesForCurrentThread();
                ticksMark = Stopwatch.GetTimestamp();
            }
            world.Step(HeadlessHost.FrameSeconds);
            frames++;
            if (frames == 1)
            {
                firstFrame = Stopwatch.GetTimestamp();
            }
        }
        long end = Stopwatch.GetTimestamp();
        if (frames > SettleFrames)
        {
            steadyBytes = GC.GetAllocatedBytesForCurrentThread() - bytesMark;
            steadyTicks = end - ticksMark;
            steadyFrames = frames - SettleFrames;
        }
        var report = new RunReport(
            $"{mode} level {level}, car {car}, seed {seed}",
            frames,
            (end - start) / (double)Stopwatch.Frequency,
            steadyFrames > 0 ? steadyTicks * 1e6 / Stopwatch.Frequency / steadyFrames : 0,
            steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0,
            GC.CollectionCount(2) - gen2,
            GC.CollectionCount(0) - gen0,
            sink.Result,
            (built - start) / (double)Stopwatch.Frequency,
            (firstFrame - built) / (double)Stopwatch.Frequency);
        // Leave the race scene so its objects and registrations go.
        world.NewScene();
        return report;
    }

    /// <summary>An empty scene with one camera, stepped like a race: the engine's own cost per frame.</summary>
    public static RunReport EmptyWorld(int frames)
    {
        var world = new World();
        world.NewScene();
        world.CreateObject("Camera").AddComponent<Velmora.Platform.Engine.Camera>();
        for (int i = 0; i < SettleFrames; i++)
        {
            world.Step(HeadlessHost.FrameSeconds);
        }
        int gen2 = GC.CollectionCount(2), gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            world.Step(HeadlessHost.FrameSeconds);
        }
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double wall = (end - start) / (double)Stopwatch.Frequency;
        return new RunReport("empty world", frames, wall, wall * 1e6 / frames, allocated / (double)frames, GC.CollectionCount(2) - gen2, GC.CollectionCount(0) - gen0, null);
    }

    /// <summary>Bytes of one standings report, measured.</summary>
    public static double StandingsReportBytes()
    {
        const int n = 10_000;
        var keep = new Players[n];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            keep[i] = new Players("Player 1", i, 1f);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(keep);
        return (after - before) / (double)n;
    }

    // Each race starts as a fresh process would: no selection, no registered instances.
    public static void ResetProcessState()
    {
        GameConstants.ResetForNewProcess();
        GameManager.instance = null;
        SoundManager.instance = null;
        RankManager.instance = null;
        WaypointsManager.instance = null;
        PlayerScript.instance = null;
        Track.Timer.instance = null;
        TimeDisplay.instance = null;
    }
}
