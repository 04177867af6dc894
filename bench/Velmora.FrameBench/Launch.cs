/*
 * Report drives the measurements: Start runs the game executable as a child process and returns
 * its exit code, wall time and captured output. The generated patterns then pull single numbers
 * out of that text, the frame count from standard output and the first-frame time and peak memory
 * from standard error. Samples collect in Spread objects, and the rows go to the caller's callback
 * only after the last run, so a failed headless race ends the report with no rows at all.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.State;

namespace Velmora.FrameBench;

/// <summary>
/// The program started as a player starts it, each time in a fresh process and data folder:
/// a whole headless race (game time over the process's wall time), a headless start that stops
/// after two frames (start-up), a window start (launch to the first frame on screen, from the
/// game's own <c>--frame-stats</c> line) and one longer window race for its peak memory.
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

    public static void Report(string game, RaceType mode, int level, int car, int seed, int launches, Action<string, string> row)
    {
        string race = $"--race {mode},{level} --car {car} --autopilot --seed {seed} --no-ads";
        var speedUp = new Spread();
        var whole = new Spread();
        var startup = new Spread();
        var firstFrame = new Spread();
        var windowStart = new Spread();
        double gameSeconds = 0;
        for (int i = 0; i < launches; i++)
        {
            var full = Start(game, $"--headless {race} --quit-after-race");
            var frames = FramesField().Match(full.Stdout);
            // Without a frame count there is no game time to divide, so one bad race abandons the
            // whole report.
            if (full.Code != 0 || !frames.Success)
            {
                Console.Error.WriteLine($"headless race failed (exit {full.Code}): {full.Stderr.Trim()}");
                return;
            }
            // Game time comes from the frame count at 60 frames per game second: 5400 frames are
            // 90 s, and a 450 ms process then gives 90 * 1000 / 450 = 200 times real time.
            gameSeconds = int.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) / 60.0;
            whole.Add(full.WallMs);
            speedUp.Add(gameSeconds * 1000 / full.WallMs);
            startup.Add(Start(game, $"--headless {race} --max-seconds 0.02").WallMs);
            var window = Start(game, $"{race} --mute --frame-stats --max-seconds 0.2");
            // A run that prints no first-frame figure adds no sample, so this spread can hold
            // fewer values than the others.
            if (FirstFrame().Match(window.Stderr) is { Success: true } m)
            {
                firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            windowStart.Add(window.WallMs);
        }
        // Run once, outside the loop, so its row shows a single number rather than a spread.
        var longRun = Start(game, $"{race} --mute --fps 0 --frame-stats --max-seconds 25");
        var peak = PeakMemory().Match(longRun.Stderr);

        Console.WriteLine($"program starts: {game} ({launches} of each, fresh process and data folder each time)");
        row("headless race, whole process ms", whole.Format("0"));
        row($"headless race ({gameSeconds:0.0} s), × real time", speedUp.Format("0"));
        row("headless start-up (2 frames), ms", startup.Format("0"));
        row("window: launch to first frame, ms", firstFrame.Format("0"));
        row("window: 0.2 s run, whole process ms", windowStart.Format("0"));
        row("window race 25 s uncapped, peak MB", peak.Success ? peak.Groups[1].Value : "-");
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
