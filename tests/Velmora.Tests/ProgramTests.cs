/*
 * Checks the program's outward contract: exit codes, what goes to standard output, and messages on
 * standard error that carry the "velmora: " prefix. Most tests go through the Run helper, which
 * calls Program.Run in this process with captured writers, and some take hold of the World through
 * the started callback to inspect or disturb the game. Tests that need a changed environment or
 * the real exit code start the built assembly as a child process. Each test has its own temporary
 * data folder and its own writers.
 */
using System.Diagnostics;
using Velmora.Content;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests;

// Runs the program in this process: its races set the game's process-wide instances.
public sealed class ProgramTests : GameStateTest, IDisposable
{
    private readonly TempDir dir = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Splits only at spaces, so no argument, the data folder's path included, may contain one,
    /// while a newline stays inside its argument. Output from repeated calls in one test adds up in
    /// the same writers.
    /// </summary>
    private int Run(string line, Action<World>? started = null) =>
        Program.Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), stdout, stderr, _ => null, started);

    private string[] ErrorLines => stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Help_prints_usage_on_standard_output_and_succeeds()
    {
        Assert.Equal(0, Run("--help"));
        Assert.Equal(CommandLineOptions.Usage, stdout.ToString());
        Assert.Empty(stderr.ToString());
    }

    /// <summary>
    /// The last two cases carry an escape character and a newline inside a single argument. Both
    /// must come back as visible text such as \n, or the message would break into two lines or
    /// steer the terminal.
    /// </summary>
    [Theory]
    [InlineData("--race Race,9", "--race: Race has levels 0 to 5, not '9'")]
    [InlineData("--fps -5", "--fps must be a whole number from 0 to 1000, not '-5'")]
    [InlineData("--fps 60fps", "--fps must be a whole number from 0 to 1000, not '60fps'")]
    [InlineData("--seed\u001b[2J", "unknown option '--seed\\u001b[2J'")]
    [InlineData("--x\nvelmora:fake", "unknown option '--x\\nvelmora:fake'")]
    public void A_bad_argument_gives_one_line_with_a_hint_to_help_and_exit_code_2(string line, string message)
    {
        Assert.Equal(2, Run(line));
        Assert.Empty(stdout.ToString());
        Assert.Equal("velmora: " + message + " (velmora --help lists the options)\n", stderr.ToString(), ignoreLineEndingDifferences: true);
    }

    // Windows' writers end a line with "\r\n"; the game's lines are the same bytes on every system.
    [Fact]
    public void The_result_line_and_messages_end_with_a_bare_newline_whatever_the_writer_s_default()
    {
        // Setting NewLine to "\r\n" gives the Windows behaviour on any system, so output that
        // relied on the writer's own line ending would show a '\r' here.
        var output = new StringWriter { NewLine = "\r\n" };
        var errors = new StringWriter { NewLine = "\r\n" };
        string[] race = ["--headless", "--race", "Race,0", "--car", "7", "--autopilot", "--quit-after-race", "--seed", "1", "--data-dir", dir.Path];

        Assert.Equal(0, Program.Run(race, output, errors, _ => null));
        // The misspelt value makes sure that the error writer is not empty, so the checks on it
        // below have something to test.
        Assert.Equal(2, Program.Run(["--car=eight"], new StringWriter(), errors, _ => null));

        Assert.EndsWith("}\n", output.ToString());
        Assert.DoesNotContain('\r', output.ToString());
        Assert.StartsWith("velmora: ", errors.ToString());
        Assert.DoesNotContain('\r', errors.ToString());
    }

    [Fact]
    public void A_headless_run_starts_at_the_splash_and_stops_at_the_time_limit()
    {
        World? world = null;
        int code = Run($"--headless --max-seconds 0.5 --data-dir {dir.Path}", w => world = w);

        Assert.Equal(ExitCodes.TimeLimit, code);
        Assert.Empty(stdout.ToString());
        Assert.Equal(["velmora: game-time limit of 0.5 s reached; stopping"], ErrorLines);
        Assert.Equal(GameScenes.Splash, world!.ActiveScene.name);
        // Half a second of game time is 30 frames, so a headless run advances 1/60 s per frame. A
        // change of that step shows up here.
        Assert.Equal(30, world.Time.frameCount);
        // A fresh data dir: the splash has written the first-run defaults.
        Assert.Equal(300, world.Prefs.GetInt(Velmora.State.PrefKeys.Cash));
        Assert.NotNull(world.Services.Get<Velmora.Platform.Services.IAnalytics>());
        Assert.NotNull(world.Services.Get<Velmora.Platform.Services.IApplicationLifetime>());
    }

    [Fact]
    public void A_damaged_save_is_reported_once_on_standard_error_and_on_screen()
    {
        // The JSON stops before its value, as a half-written file would, so it cannot be parsed.
        File.WriteAllText(dir["prefs.json"], "{\"Cash\": ");
        World? world = null;
        Run($"--headless --max-seconds 0.1 --data-dir {dir.Path}", w => world = w);

        var notice = Assert.Single(ErrorLines, l => l.Contains("damaged"));
        Assert.StartsWith("velmora: Saved progress", notice);
        var board = world!.Services.Get<Velmora.Platform.Services.NoticeBoard>()!;
        Assert.Contains("damaged", Assert.Single(board.Recent).Message);
        // The damaged file is kept under a new name, and exactly once, so its contents can still
        // be looked at.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// Breaks the game loop from inside: it throws on frame 3, once the loop is already running,
    /// and its message has a newline to test that the report stays on one line.
    /// </summary>
    private sealed class Exploding : Component
    {
        protected override void Update()
        {
            if (Time.frameCount == 3)
            {
                throw new InvalidOperationException("wheel fell off\nsecond line");
            }
        }
    }

    [Fact]
    public void An_error_in_the_game_loop_is_one_line_and_exit_code_1_with_the_stack_in_the_log()
    {
        var log = dir["run.log"];
        // No time limit is given, so the thrown error is what ends this run.
        int code = Run($"--headless --data-dir {dir.Path} --log {log}", w => w.CreateObject("bomb").AddComponent<Exploding>());

        Assert.Equal(ExitCodes.Error, code);
        // The newline in the exception's message has become a space, and the stack is left to the
        // log file that the line names.
        Assert.Equal([$"velmora: the game stopped on an error: InvalidOperationException: wheel fell off second line (details in {log})"], ErrorLines);
        var written = File.ReadAllText(log);
        // The text holds the full name of the nested class and its method, so renaming either
        // means changing it here too.
        Assert.Contains("at Velmora.Tests.ProgramTests.Exploding.Update()", written);
    }

    [Fact]
    public async Task Without_a_display_the_window_run_says_so_in_one_line_and_exits_1()
    {
        // DOTNET_HOST_PATH names the dotnet that runs the tests, when the SDK has set it;
        // otherwise the one on the PATH is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add("--max-seconds");
        info.ArgumentList.Add("1");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir.Path);
        // These changes apply to the child's environment only, so other tests keep their display.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(info)!;
        var errTask = p.StandardError.ReadToEndAsync();
        // If the window run hangs, the wait is cancelled after 60 seconds and the test fails
        // instead of blocking the suite.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        var err = (await errTask).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, p.ExitCode);
        Assert.Single(err);
        Assert.Contains("display", err[0], StringComparison.OrdinalIgnoreCase);
        Assert.StartsWith("velmora: ", err[0]);
    }

    [Fact]
    public void The_hosts_messages_are_given_the_programs_prefix_line_by_line()
    {
        var writer = new LinePrefixWriter(stderr, "velmora: ");
        writer.WriteLine("no display: DISPLAY is not set");
        // This call ends one line and leaves "frame-stats " open. The next call continues that
        // line, so "frames=3" must not get a second prefix, and the empty line after it gets none
        // at all.
        writer.Write("screenshot a.png not taken\nframe-stats ");
        writer.WriteLine("frames=3");
        writer.WriteLine();
        Assert.Equal("velmora: no display: DISPLAY is not set\nvelmora: screenshot a.png not taken\nvelmora: frame-stats frames=3\n\n", stderr.ToString());
    }

    [Theory]
    [InlineData("--headless --max-seconds 0.2", 3)]
    [InlineData("--nonsense", 2)]
    [InlineData("--help", 0)]
    public async Task The_real_program_exits_with_the_documented_codes(string line, int expected)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in line.Split(' '))
        {
            info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir.Path);
        using var p = Process.Start(info)!;
        // Both pipes are read while the child runs, since a child that fills an unread pipe would
        // block and never exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal(expected, p.ExitCode);
        // Stack frames in .NET start with "   at ", so this shows that no raw exception reached
        // the user.
        Assert.DoesNotContain("   at ", await errTask);
        // Only the help case succeeds, and it prints its usage text on standard output; the
        // failing and time-limited runs must leave that stream empty.
        if (expected != 0)
        {
            Assert.Empty(await outTask);
        }
    }
}
