using System.Globalization;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.FrameBench;

/// <summary>
/// The game's frame in a real window against a bare draw of the same scene, measured in the
/// same run, and the program's start-up as a player sees it. Run under a display, e.g.
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Velmora.FrameBench</c>.
/// Options: <c>--runs N</c> (window races, default 3), <c>--seconds S</c> (measured game time per
/// race, default 8), <c>--window WxH</c>, <c>--mode/--level/--car/--seed</c>, <c>--launches N</c>
/// (program starts timed, default 5; 0 skips them), <c>--game PATH</c> (the game's executable),
/// <c>--installable PATH</c> (the published build's, timed the same way after the game; default
/// the Linux archive's folder under <c>artifacts/</c> when it has been published, <c>none</c> skips it),
/// <c>--quality LIST</c> (levels to measure, e.g. <c>low,medium,high</c>, default medium; with
/// several, each run measures every level in turn, so they are compared side by side).
/// Every figure is min/median/max over the runs. The machine may be busy: read the ratios,
/// which compare figures taken side by side in one run.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var mode = RaceType.Race;
        int level = 2, car = 7, seed = 1, runs = 3, width = 1280, height = 720, launches = 5;
        float seconds = 8f;
        string? gamePath = null, installablePath = null;
        var qualities = new List<RenderQuality> { RenderQualityNames.Default };
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--mode": mode = Enum.Parse<RaceType>(v, ignoreCase: true); break;
                case "--level": level = Int(v); break;
                case "--car": car = Int(v); break;
                case "--seed": seed = Int(v); break;
                case "--runs": runs = Int(v); break;
                case "--seconds": seconds = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--launches": launches = Int(v); break;
                case "--game": gamePath = v; break;
                case "--installable": installablePath = v; break;
                case "--quality":
                    qualities.Clear();
                    foreach (var name in v.Split(','))
                    {
                        if (!RenderQualityNames.TryParse(name, out var q))
                        {
                            Console.Error.WriteLine($"--quality must list low, medium or high, not '{name}'");
                            return 2;
                        }
                        qualities.Add(q);
                    }
                    break;
                case "--window":
                    var parts = v.Split('x');
                    width = Int(parts[0]);
                    height = Int(parts[1]);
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

        var figures = qualities.Select(_ => new Figures()).ToArray();
        // Each level's game frame over the first level's, taken within one run.
        var versusFirst = qualities.Select(_ => new Spread()).ToArray();
        for (int r = 0; r < runs; r++)
        {
            double first = 0;
            for (int k = 0; k < qualities.Count; k++)
            {
                var run = WindowRace.Run(mode, level, car, seed, width, height, seconds, qualities[k]);
                if (run.Game.Frames == 0 || run.Bare.Frames == 0)
                {
                    Console.Error.WriteLine("a run recorded no frames");
                    return 1;
                }
                figures[k].Add(run);
                first = k == 0 ? run.Game.Median : first;
                versusFirst[k].Add(run.Game.Median / first);
            }
        }
        long peak = ProcessFigures.PeakMemoryMegabytes();

        Console.WriteLine($"{mode} level {level}, car {car}, seed {seed}, autopilot; window {width}x{height}, uncapped, no vsync; " +
            $"{runs} runs of {seconds:0.#} s game time after a {WindowRace.WarmupSeconds:0.#} s warm-up, blocks of {WindowRace.Block} frames alternating");
        Console.WriteLine("each figure min/median/max over the runs; ratios are taken within a run");
        for (int k = 0; k < qualities.Count; k++)
        {
            Console.WriteLine();
            Console.WriteLine($"quality {RenderQualityNames.Name(qualities[k])}");
            figures[k].Print();
            if (k > 0)
            {
                Row($"game frame / {RenderQualityNames.Name(qualities[0])}'s (median)", versusFirst[k].Format("0.00"));
            }
        }
        Console.WriteLine();
        Row("bench process peak memory, MB", peak.ToString(CultureInfo.InvariantCulture));

        if (launches > 0)
        {
            var game = gamePath ?? Launch.DefaultGamePath();
            if (game is null || !File.Exists(game))
            {
                Console.Error.WriteLine($"the game's executable was not found ({game ?? "no repository above this folder"}); give --game PATH");
                return 1;
            }
            Console.WriteLine();
            Launch.Report(game, mode, level, car, seed, launches, width, height, Row);
            var installable = installablePath == "none" ? null : installablePath ?? Launch.DefaultInstallablePath();
            if (installable is not null)
            {
                if (!File.Exists(installable))
                {
                    Console.Error.WriteLine($"the installable build was not found ({installable}); publish it (README: Install on Linux) or give --installable PATH");
                    return 1;
                }
                Console.WriteLine();
                Launch.Report(installable, mode, level, car, seed, launches, width, height, Row);
            }
        }
        return 0;
    }

    internal static void Row(string figure, string value) => Console.WriteLine($"{figure,-40} {value}");

    /// <summary>One quality level's figures over the runs.</summary>
    private sealed class Figures
    {
        private readonly Spread gameMedian = new(), gameP99 = new(), bareMedian = new(), bareP99 = new(), ratio = new();
        private readonly Spread gameBytes = new(), hostBytes = new(), bareBytes = new(), frames = new();
        private readonly Spread mixMs = new(), mixRatio = new(), voices = new();
        private (int DrawCalls, long Triangles, int Culled) last;

        public void Add(FrameRun run)
        {
            gameMedian.Add(run.Game.Median);
            gameP99.Add(run.Game.P99);
            bareMedian.Add(run.Bare.Median);
            bareP99.Add(run.Bare.P99);
            ratio.Add(run.Game.Median / run.Bare.Median);
            gameBytes.Add(run.GameBytesPerFrame);
            hostBytes.Add(run.HostBytesPerFrame);
            bareBytes.Add(run.BareBytesPerFrame);
            frames.Add(run.Game.Frames + run.Bare.Frames);
            mixMs.Add(run.MixMsPerFrame);
            mixRatio.Add(run.MixMsPerFrame / run.Game.Median);
            voices.Add(run.Voices);
            last = run.LastFrame;
        }

        public void Print()
        {
            Row("figure", "value");
            Row("game frame, median ms", gameMedian.Format("0.00"));
            Row("game frame, p99 ms", gameP99.Format("0.00"));
            Row("bare draw, median ms", bareMedian.Format("0.00"));
            Row("bare draw, p99 ms", bareP99.Format("0.00"));
            Row("game / bare (median)", ratio.Format("0.000"));
            Row("game frame, B allocated/frame", gameBytes.Format("0.0"));
            Row("host alone, B allocated/frame", hostBytes.Format("0.0"));
            Row("bare draw, B allocated/frame", bareBytes.Format("0.0"));
            Row("frames measured per run", frames.Format("0"));
            Row("sound mix, mean ms/frame", mixMs.Format("0.000"));
            Row("sound mix / game frame (median)", mixRatio.Format("0.0000"));
            Row("voices sounding at most", voices.Format("0"));
            Row("last frame: draws/triangles/culled", $"{last.DrawCalls}/{last.Triangles}/{last.Culled}");
        }
    }

    private static int Int(string v) => int.Parse(v, CultureInfo.InvariantCulture);
}
