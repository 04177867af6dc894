/*
 * Reads the options, checks that a display can be reached, then measures the scenes in turn for a
 * number of rounds and prints one table row per scene. Measure builds a fresh World and WindowHost
 * for each run and turns the host's statistics into a Result. Main keeps the Result with the
 * lowest median per scene and divides each median by that of the first scene.
 */
using System.Globalization;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;

namespace Velmora.Bench;

/// <summary>
/// Rendering benchmark: runs each scene uncapped in a real window for a few seconds and reports
/// frame times against the clear-only frame measured in the same run, so the ratios hold from
/// machine to machine. Run it under a display, e.g.
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Velmora.Bench</c>.
/// Options: <c>--seconds S</c> (measured time per scene, default 4), <c>--window WxH</c>, <c>--rounds N</c>.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Returns 0 after a full table, 2 for an unknown option, and 1 when no display answers or a
    /// scene has no recorded frames.
    /// </summary>
    private static int Main(string[] args)
    {
        float seconds = 4f;
        int width = 1280, height = 720, rounds = 2;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--window":
                    var parts = args[i + 1].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--rounds":
                    rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        if (!DisplayProbe.TryConnect(null, out var reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }

        // The clear-only scene must stay first, since its median at index 0 is the divisor for the
        // ratio column.
        var scenes = new (string Name, Action<World> Build)[]
        {
            ("clear only (baseline)", BenchScenes.Clear),
            ("demo scene", BenchScenes.Demo),
            ("race scene, no minimap", w => BenchScenes.Race(w, minimap: false)),
            ("race scene + minimap", w => BenchScenes.Race(w, minimap: true)),
        };
        // Several rounds, alternating scenes, keep the best median of each: the least disturbed run.
        var best = new Result[scenes.Length];
        for (int round = 0; round < rounds; round++)
        {
            for (int s = 0; s < scenes.Length; s++)
            {
                var r = Measure(scenes[s].Build, width, height, seconds);
                // A run without frames is never stored, so its slot stays null and is caught
                // before the table rows. The Result is replaced as a whole: with medians of 2.1
                // and then 1.9 ms, the p99 and draw counts also come from the second run.
                if (r.Frames > 0 && (best[s] is null || r.Median < best[s].Median))
                {
                    best[s] = r;
                }
            }
        }

        Console.WriteLine($"window {width}x{height}, {seconds:0.#} s per scene, best of {rounds}, frame rate uncapped, MSAA off");
        Console.WriteLine($"{"scene",-26} {"frames",7} {"median ms",10} {"p99 ms",8} {"× baseline",11} {"draws",6} {"triangles",10} {"culled",7} {"host B",7}");
        if (best.Any(r => r is null))
        {
            Console.Error.WriteLine("some scenes recorded no frames");
            return 1;
        }
        double baseline = best[0].Median;
        for (int s = 0; s < scenes.Length; s++)
        {
            var r = best[s];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scenes[s].Name,-26} {r.Frames,7} {r.Median,10:0.000} {r.P99,8:0.000} {r.Median / baseline,11:0.00} {r.DrawCalls,6} {r.Triangles,10} {r.Culled,7} {r.HostBytes,7}"));
        }
        return 0;
    }

    private sealed record Result(int Frames, double Median, double P99, int DrawCalls, long Triangles, int Culled, long HostBytes);

    private static Result Measure(Action<World> build, int width, int height, float seconds)
    {
        var world = new World();
        world.NewScene();
        build(world);
        // No frame limit and no vertical sync, so the frame time shows the work done and not the
        // display's refresh. The warm-up is added to the time limit so that the requested seconds
        // remain for measuring.
        var host = new WindowHost(new WindowOptions
        {
            Width = width,
            Height = height,
            Mute = true,
            FrameRateLimit = 0,
            VSync = false,
            MaxSeconds = WindowHost.StatsWarmupSeconds + seconds,
            Title = "Velmora bench",
        }, Console.Error);
        int code = host.Run(world);
        // Reaching the time limit is the expected end. Any other code is reported, and the figures
        // gathered up to then are still returned.
        if (code != WindowHost.ExitMaxSeconds)
        {
            Console.Error.WriteLine($"run ended early (exit code {code})");
        }
        // These counts describe the last frame alone, while the times cover the run; in the race
        // scene they depend on where the camera stood at the end.
        var (draws, triangles, culled) = host.LastFrame;
        return new Result(host.Stats.Frames, host.Stats.Median, host.Stats.P99, draws, triangles, culled, host.HostAllocatedBytes);
    }
}
