using System.Diagnostics;
using System.Runtime.CompilerServices;
using Velmora.Platform.Engine;

namespace Velmora.EngineBench;

/// <summary>Frame cost of a headless world full of objects that each carry one trivial component.</summary>
internal static class FrameBench
{
    public sealed record Result(double BaselineMs, double EmptyMs, double FrameMs, long BytesPerRun, int Frames);

    private sealed class Trivial : Component
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    // The floor: one virtual call per object from a plain list, nothing else.
    private abstract class Bare
    {
        public abstract void Tick();
    }

    private sealed class BareTrivial : Bare
    {
        public int Frames;
        public override void Tick() => Frames++;
    }

    private const float FrameSeconds = 1f / 60f;

    public static Result Run(int objects, int frames, int rounds)
    {
        var bare = new List<Bare>();
        for (int i = 0; i < objects; i++)
        {
            bare.Add(new BareTrivial());
        }
        var empty = NewWorld(0);
        var full = NewWorld(objects);

        double baseline = double.MaxValue, emptyMs = double.MaxValue, frameMs = double.MaxValue;
        long bytes = long.MaxValue;
        WarmUp(() => BareFrame(bare));
        WarmUp(() => empty.Step(FrameSeconds));
        WarmUp(() => full.Step(FrameSeconds));
        for (int r = 0; r < rounds; r++)
        {
            baseline = Math.Min(baseline, Time(() => BareFrame(bare), frames).Ms);
            emptyMs = Math.Min(emptyMs, Time(() => empty.Step(FrameSeconds), frames).Ms);
            var (ms, b) = Time(() => full.Step(FrameSeconds), frames);
            frameMs = Math.Min(frameMs, ms);
            bytes = Math.Min(bytes, b);
        }
        return new Result(baseline, emptyMs, frameMs, bytes, frames);
    }

    private static World NewWorld(int objects)
    {
        var w = new World();
        w.NewScene("Bench");
        for (int i = 0; i < objects; i++)
        {
            w.CreateObject("thing" + i).AddComponent<Trivial>();
        }
        w.Step(FrameSeconds);
        return w;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void BareFrame(List<Bare> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Tick();
        }
    }

    // Long enough, with a pause, for tiered compilation to replace the first code with optimised
    // code: a counted warm-up of a few thousand frames measured the unoptimised loop instead.
    private static void WarmUp(Action frame)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < 300)
            {
                frame();
            }
            Thread.Sleep(200);
        }
    }

    // Mean milliseconds per frame, and bytes allocated over the whole run.
    private static (double Ms, long Bytes) Time(Action frame, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed.TotalMilliseconds / frames, bytes);
    }
}
