/*
 * Runs the game while its saved data gets in the way: a log that cannot be written, a folder that
 * vanishes during play, an impossible saved value, or another game holding the same folder. Most
 * tests use the Run helper in this process and compare the cash in the printed result with the
 * cash on disk. The locking tests take DataDirLock themselves to play the other game, or start
 * real processes where a kill must be shown to free the folder. Static state is reset before each
 * test, and each has its own folder and writers.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Platform.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests;

/// <summary>The whole program against a data folder that fails it: a full disk, a lost folder, a second game.</summary>
[Collection(GameStatics.Name)]
public sealed class SavedDataRunTests : IDisposable
{
    private const string RaceLine = "--headless --race Race,0 --car 7 --autopilot --quit-after-race --seed 4";

    private readonly TempDir dir = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public SavedDataRunTests() => GameStatics.Reset();

    /// <summary>
    /// One test leaves a plain file at the folder's own path, which must go before the TempDir
    /// cleans up what it expects to be a folder.
    /// </summary>
    public void Dispose()
    {
        if (File.Exists(dir.Path))
        {
            File.Delete(dir.Path);
        }
        dir.Dispose();
    }

    private int Run(string line, Action<World>? started = null) =>
        Program.Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), stdout, stderr, _ => null, started);

    private string[] ErrorLines => stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Parses all of standard output as one JSON document, so it works only after a single run that
    /// printed its result line and nothing else.
    /// </summary>
    private int ResultCash()
    {
        using var doc = JsonDocument.Parse(stdout.ToString());
        return doc.RootElement.GetProperty("cash").GetInt32();
    }

    /// <summary>
    /// Reads the file itself, not the game's memory, so it tells what a later start would find.
    /// </summary>
    private int SavedCash()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir["prefs.json"]));
        return doc.RootElement.GetProperty("Cash").GetInt32();
    }

    [Fact]
    public void A_log_on_a_full_disk_costs_one_line_and_the_win_is_saved()
    {
        // On Linux, /dev/full opens normally but fails each write as if the disk had no space
        // left.
        Assert.Equal(0, Run($"{RaceLine} --data-dir {dir.Path} --log /dev/full"));

        var line = Assert.Single(ErrorLines);
        Assert.StartsWith("velmora: cannot write the log file /dev/full", line);
        Assert.Equal(SavedCash(), ResultCash());
        // A fresh folder starts with a balance of 300, so anything above that includes the reward.
        Assert.True(SavedCash() > 300, "the race's reward was not saved");
    }

    [Fact]
    public void When_the_save_fails_the_result_line_shows_the_saved_cash_and_says_so()
    {
        // The callback gets the running World, so the folder is already in use when it is removed.
        int code = Run($"{RaceLine} --data-dir {dir.Path}", _ =>
        {
            // The folder goes away under the running game (a pulled drive, a full disk).
            Directory.Delete(dir.Path, recursive: true);
            // A file at the folder's path also stops the game from simply creating the folder
            // again when it saves.
            File.WriteAllText(dir.Path, "in the way");
        });

        // A lost save does not change the exit code: the race itself finished, and the messages
        // tell of the loss.
        Assert.Equal(0, code);
        Assert.Equal(300, ResultCash()); // the first-run balance was the last one saved
        Assert.Contains(ErrorLines, l => l.StartsWith("velmora: Cannot save progress", StringComparison.Ordinal));
        Assert.Contains(ErrorLines, l => l.StartsWith("velmora: the race's result could not be saved", StringComparison.Ordinal) && l.Contains("(300)"));
    }

    [Fact]
    public void A_saved_car_beyond_the_garage_races_car_zero_and_is_told_once()
    {
        // Car number 99 is stored as the chosen one. The run below leaves out --car, which
        // RaceLine has, so that the stored choice is the one used.
        File.WriteAllText(dir["prefs.json"], "{\"FirstPlay\":1,\"Cash\":1000,\"Car0\":1,\"0Level0\":1,\"SelectedCar\":99}");

        Assert.Equal(0, Run($"--headless --race Race,0 --autopilot --quit-after-race --seed 4 --data-dir {dir.Path}"));

        Assert.Contains("\"complete\"", stdout.ToString());
        var told = Assert.Single(ErrorLines);
        Assert.StartsWith("velmora: Saved progress: the chosen car", told);
        Assert.Contains("99", told);
    }

    /// <summary>
    /// The cases sit on the edges: 7681 is one too wide and 4321 one too high, while exactly
    /// 7680x4320 is accepted and runs on to the time limit, code 3.
    /// </summary>
    [Theory]
    [InlineData("--headless --window 7681x720", 2)]
    [InlineData("--headless --window 1280x4321", 2)]
    [InlineData("--headless --window 7680x4320", 3)]
    [InlineData("--window 16000x200", 2)] // beyond 7680 wide without a display, and beyond any display here
    public void A_window_larger_than_the_display_or_7680x4320_is_a_bad_argument(string window, int expected)
    {
        Assert.Equal(expected, Run($"{window} --max-seconds 0.1 --data-dir {dir.Path}"));
        if (expected == 2)
        {
            Assert.StartsWith("velmora: --window ", ErrorLines[0]);
            Assert.Contains("is larger than", ErrorLines[0]);
            Assert.EndsWith("(velmora --help lists the options)", Assert.Single(ErrorLines));
            Assert.DoesNotContain("Usage:", stderr.ToString());
        }
    }

    [Fact]
    public void A_second_game_on_the_folder_says_so_and_exits_1_and_a_headless_one_waits_first()
    {
        string full = Path.GetFullPath(dir.Path);
        // While this block holds the lock, the test plays the other game; leaving the block
        // releases it for the last run.
        using (var other = DataDirLock.TryAcquire(dir.Path, TimeSpan.Zero, out _))
        {
            Assert.NotNull(other);
            Assert.Equal(1, Run($"--max-seconds 0.1 --data-dir {dir.Path}"));
            Assert.Equal([$"velmora: another Velmora is using {full}"], ErrorLines);
            // The folder started empty, so a missing prefs.json shows that the refusal came before
            // any progress was written.
            Assert.False(File.Exists(dir["prefs.json"]), "the second game touched the saved progress");

            var waited = Stopwatch.StartNew();
            Assert.Equal(1, Run($"--headless --max-seconds 0.1 --data-dir {dir.Path}"));
            // The lower bound shows that the headless run kept trying for at least 2 seconds
            // before it gave up. The upper one is wide so that a slow machine still passes.
            Assert.InRange(waited.Elapsed.TotalSeconds, 2, 30);
        }

        // Once the other has gone, a run goes ahead, and leaves the folder free when it returns.
        stderr.GetStringBuilder().Clear();
        Assert.Equal(3, Run($"--headless --max-seconds 0.1 --data-dir {dir.Path}"));
        // Zero waiting time means that the lock must be free at once, so a run that returned
        // without releasing it would fail here.
        using var after = DataDirLock.TryAcquire(dir.Path, TimeSpan.Zero, out bool busy);
        Assert.NotNull(after);
        Assert.False(busy);
    }

    [Fact]
    public async Task Two_processes_on_one_folder_the_second_is_refused_and_a_killed_one_leaves_no_lock()
    {
        // The huge limit keeps the first game from ending by itself before it is killed.
        using var first = StartGame("--headless", "--max-seconds", "100000000");
        try
        {
            await SecondIsRefusedThenKillFirst(first);
        }
        finally
        {
            // Disposing a Process does not end it, so if a check fails midway the first game must
            // be killed here or it would live on after the test.
            if (!first.HasExited)
            {
                first.Kill();
            }
        }
        using var after = DataDirLock.TryAcquire(dir.Path, TimeSpan.Zero, out bool busy);
        Assert.NotNull(after);
    }

    /// <summary>
    /// Returns only when the second game has been refused and the first is dead, so the caller can
    /// test the lock straight away.
    /// </summary>
    private async Task SecondIsRefusedThenKillFirst(Process first)
    {
        // Wait until the first holds the folder.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            // If the folder is still free, the probe takes the lock itself for a moment. It is
            // released before the delay below, so the first game gets its chance; held becomes
            // true once someone else has it.
            using (var probe = DataDirLock.TryAcquire(dir.Path, TimeSpan.Zero, out bool held))
            {
                if (held)
                {
                    break;
                }
            }
            Assert.True(DateTime.UtcNow < deadline, "the first game never took the folder");
            Assert.False(first.HasExited, "the first game ended early");
            await Task.Delay(50);
        }

        // It runs without --headless, so it is refused without the waiting that a headless game
        // does first.
        using var second = StartGame("--max-seconds", "1");
        var secondErr = await second.StandardError.ReadToEndAsync();
        await second.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(1, second.ExitCode);
        Assert.Equal($"velmora: another Velmora is using {Path.GetFullPath(dir.Path)}", secondErr.Trim());

        // SIGKILL: no clean-up runs in the first game, yet the lock goes with it.
        first.Kill();
        // Kill only asks for the end, and the lock goes when the process is really gone, so the
        // exit is awaited before the caller tries the folder.
        await first.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Starts the built program as its own process on this test's folder, with both outputs
    /// redirected. The caller owns the returned Process and has to see that it ends.
    /// </summary>
    private Process StartGame(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir.Path);
        return Process.Start(info)!;
    }
}
