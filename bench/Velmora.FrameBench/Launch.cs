using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.State;

namespace Velmora.FrameBench;

/// <summary>
/// The program started as a player starts it, each time in a fresh process and data folder:
/// a whole headless race (game time over the process's wall time), a headless start that stops
/// after two frames (start-up), a window start (launch to the first frame on screen, from the
/// game's own <c>--frame-stats</c> line) and one longer window race for its peak memory. Then
/// the same on the high level in the bench's window size: launch to the first frame of a race
/// and of the menu (every shader of the level compiled and drawn by then), and the peak memory
/// of a shorter race in each launch (the peak is reached in the first second: the driver's
/// shader compiles and images).
/// </summary>
internal static partial class Launch
{
    /// <summary>The game's executable built beside this bench in the same configuration, found from the repository root.</summary>
    public static string? DefaultGamePath()
    {
        // Climbs from the bench's own output folder until a folder holds the solution file; going
        // past the file system root leaves dir null, and the method then returns null.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
        {
            dir = dir.Parent;
        }
        if (dir is null)
        {
            return null;
        }
        // bench/Velmora.FrameBench/bin/<configuration>/<framework>/
        var framework = new DirectoryInfo(AppContext.BaseDirectory).Name;
        // The last two folders of the output path name the build, so a bench run from bin/Release
        // looks for the game's Release build too.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        return Path.Combine(dir.FullName, "src", "Velmora", "bin", configuration, framework, "Velmora");
    }

    /// <summary>Game seconds of each launch's window race on the high level, for its peak memory.</summary>
    public const float PeakSeconds = 5f;

    /// <summary>The installable Linux build made by the publish profile, found from the repository root (null when it is not built).</summary>
    public static string? DefaultInstallablePath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
        {
            dir = dir.Parent;
        }
        var path = dir is null ? null : Path.Combine(dir.FullName, "artifacts", "velmora-linux-x64", "velmora", "velmora");
        return path is not null && File.Exists(path) ? path : null;
    }

    public static void Report(string game, RaceType mode, int level, int car, int seed, int launches, int width, int height, Action<string, string> row)
    {
        string race = $"--race {mode},{level} --car {car} --autopilot --seed {seed} --no-ads";
        var speedUp = new Spread();
        var whole = new Spread();
        var startup = new Spread();
        var firstFrame = new Spread();
        var windowStart = new Spread();
        var highFirst = new Spread();
        var highMenuFirst = new Spread();
        var highPeak = new Spread();
        string high = $"--quality high --window {width}x{height} --mute --frame-stats";
        double gameSeconds = 0;
        for (int i = 0; i < launches; i++)
        {
            var full = Start(game, $"--headless {race} --quit-after-race");
            var frames = FramesField().Match(full.Stdout);
            if (full.Code != 0 || !frames.Success)
            {
                Console.Error.WriteLine($"headless race failed (exit {full.Code}): {full.Stderr.Trim()}");
                return;
            }
            gameSeconds = int.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) / 60.0;
            whole.Add(full.WallMs);
            speedUp.Add(gameSeconds * 1000 / full.WallMs);
            startup.Add(Start(game, $"--headless {race} --max-seconds 0.02").WallMs);
            var window = Start(game, $"{race} --mute --frame-stats --max-seconds 0.2");
            AddFirstFrame(firstFrame, window);
            windowStart.Add(window.WallMs);
            AddFirstFrame(highFirst, Start(game, $"{race} {high} --max-seconds 0.2"));
            // A first launch shows the welcome over the menu, as a new player sees it.
            AddFirstFrame(highMenuFirst, Start(game, $"--no-ads {high} --max-seconds 0.2"));
            var peakRun = Start(game, string.Create(CultureInfo.InvariantCulture, $"{race} {high} --fps 0 --max-seconds {PeakSeconds}"));
            if (PeakMemory().Match(peakRun.Stderr) is { Success: true } p)
            {
                highPeak.Add(double.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }
        var longRun = Start(game, $"{race} --mute --fps 0 --frame-stats --max-seconds 25");
        var peak = PeakMemory().Match(longRun.Stderr);

        Console.WriteLine($"program starts: {game} ({launches} of each, fresh process and data folder each time)");
        row("headless race, whole process ms", whole.Format("0"));
        row($"headless race ({gameSeconds:0.0} s), × real time", speedUp.Format("0"));
        row("headless start-up (2 frames), ms", startup.Format("0"));
        row("window: launch to first frame, ms", firstFrame.Format("0"));
        row("window: 0.2 s run, whole process ms", windowStart.Format("0"));
        row("window race 25 s uncapped, peak MB", peak.Success ? peak.Groups[1].Value : "-");
        row($"high {width}x{height}: launch to race frame, ms", highFirst.Format("0"));
        row($"high {width}x{height}: launch to menu frame, ms", highMenuFirst.Format("0"));
        row(string.Create(CultureInfo.InvariantCulture, $"high {width}x{height}: {PeakSeconds:0.#} s race, peak MB"), highPeak.Format("0"));
    }

    private static void AddFirstFrame(Spread figure, Outcome run)
    {
        if (FirstFrame().Match(run.Stderr) is { Success: true } m)
        {
            figure.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
    }

    private sealed record Outcome(int Code, double WallMs, string Stdout, string Stderr);

    private static Outcome Start(string game, string arguments)
    {
        var data = Directory.CreateTempSubdirectory("velmora-bench-");
        try
        {
            var info = new ProcessStartInfo(game, arguments + " --data-dir " + data.FullName)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            long start = Stopwatch.GetTimestamp();
            using var p = Process.Start(info)!;
            // Both pipes are drained while the child runs; if either filled up unread, the child
            // would block on writing and WaitForExit would never return.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            // The clock stops at process exit, before the wait for the remaining output to be
            // read.
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            return new Outcome(p.ExitCode, ms, stdout.Result, stderr.Result);
        }
        finally
        {
            // Runs after failures too, and only once the child has exited on the normal path,
            // since the game was given this folder as its data directory.
            data.Delete(recursive: true);
        }
    }

    [GeneratedRegex("\"frames\":(\\d+)")]
    private static partial Regex FramesField();

    [GeneratedRegex("first_frame_ms=(\\d+)")]
    private static partial Regex FirstFrame();

    [GeneratedRegex("peak_memory_mb=(\\d+)")]
    private static partial Regex PeakMemory();
}
