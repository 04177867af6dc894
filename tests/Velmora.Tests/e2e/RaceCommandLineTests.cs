/*
 * Follows a race from its command line to the selection, the printed result and the saved files.
 * Two tests call Program.Run inside this process through the Run helper, which captures both
 * output streams and lets a test read the game's static state afterwards. One checks the text of
 * RaceResult alone, and the last starts the program as its own process to see its real output and
 * exit code. Runs write to the test's own temporary folder, where prefs.json and analytics.jsonl
 * are then read back.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.E2e;

/// <summary><c>--race</c> from the command line: the selection it makes, the result line and what a race leaves in the data folder.</summary>
public sealed class RaceCommandLineTests : GameStateTest, IDisposable
{
    private readonly TempDir dir = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Splits the line at spaces, so no option in it may contain one; the data folder is added as
    /// an element of its own and may. The started callback hands the test the World, which it could
    /// not reach otherwise.
    /// </summary>
    private int Run(string line, Action<World>? started = null) =>
        Program.Run([.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", dir.Path], stdout, stderr, _ => null, started);

    /// <summary>
    /// ChampionLeague shares digit 2 with CheckPoint, so currentMode alone cannot tell them apart;
    /// raceType does.
    /// </summary>
    [Theory]
    [InlineData("Race,4", RaceType.Race, 0, 4)]
    [InlineData("Time,6", RaceType.Time, 1, 6)]
    [InlineData("CheckPoint,1", RaceType.CheckPoint, 2, 1)]
    [InlineData("ChampionLeague,3", RaceType.ChampionLeague, 2, 3)]
    public void The_race_option_leaves_the_selection_the_mode_card_and_level_button_would(string race, RaceType mode, int digit, int level)
    {
        World? world = null;
        // A tenth of a second is far too short for a race, so the run ends on the time limit and
        // prints no result line.
        int code = Run($"--headless --race {race} --car 3 --opponents 2 --seed 9 --max-seconds 0.1", w => world = w);

        Assert.Equal(ExitCodes.TimeLimit, code);
        Assert.Equal(mode, GameConstants.raceType);
        Assert.Equal(digit, GameConstants.currentMode);
        Assert.Equal(level, GameConstants.currentLevel);
        Assert.Equal(3, GameConstants.currentCar);
        Assert.Equal(2, GameConstants.TotalAi_Cars);
        Assert.Equal("GamePlay", world!.ActiveScene.name);
        // Two opponents and the player's car make three.
        Assert.Equal(3, GameManager.instance!.allCarsInScene.Count);
        // A fresh install gets what the splash would have written first.
        Assert.Equal(300, world.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, world.Prefs.GetInt(PrefKeys.Level(0, 0)));
        Assert.Empty(stdout.ToString());
    }

    /// <summary>
    /// The car, autopilot and seed are fixed so that the run ends in the first three; a handling
    /// change that costs the car its place fails this test.
    /// </summary>
    [Fact]
    public void Quit_after_race_prints_one_result_line_and_the_run_leaves_prefs_and_analytics_in_the_data_folder()
    {
        int code = Run("--headless --race Race,0 --car 7 --autopilot --quit-after-race --seed 4");

        Assert.Equal(ExitCodes.Ok, code);
        var line = Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(["mode", "level", "place", "result", "raceTime", "score", "cash", "frames"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Race", root.GetProperty("mode").GetString());
        Assert.Equal(0, root.GetProperty("level").GetInt32());
        int place = root.GetProperty("place").GetInt32();
        Assert.InRange(place, 1, 3);
        Assert.Equal("complete", root.GetProperty("result").GetString());
        int score = root.GetProperty("score").GetInt32();
        // Places 1, 2 and 3 pay 500, 400 and 300. Added to the 300 a fresh install starts with,
        // that leaves 800, 700 or 600 in cash.
        Assert.Equal(600 - 100 * place, score);
        Assert.Equal(300 + score, root.GetProperty("cash").GetInt32());

        // Reads the file itself with the keys spelled out, so a renamed key fails here even if the
        // game still agrees with itself. Completing level 0 of mode 0 opens level 1.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, "prefs.json")));
        Assert.Equal(300 + score, prefs.RootElement.GetProperty("Cash").GetInt32());
        Assert.Equal(1, prefs.RootElement.GetProperty("0Level1").GetInt32());
        Assert.Equal(1, prefs.RootElement.GetProperty("0LevelCompleted0").GetInt32());
        // Single throws unless an event's params hold exactly one property, whose name is the
        // event checked below.
        var events = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").EnumerateObject().Single().Name);
        Assert.Equal(["M0_LevelStart", "M0_LevelComplete"], events);
    }

    [Fact]
    public void RaceResult_writes_the_documented_line()
    {
        // The race time is written with one decimal, and a zero is kept: 71.36 gives 71.4 and 9.04
        // gives 9.0.
        var result = new RaceResult(RaceType.Race, 2, 1, true, 71.36f, 500, 800, 4301);
        Assert.Equal("{\"mode\":\"Race\",\"level\":2,\"place\":1,\"result\":\"complete\",\"raceTime\":71.4,\"score\":500,\"cash\":800,\"frames\":4301}", result.ToJson());
        Assert.Contains("\"result\":\"fail\",\"raceTime\":9.0", (result with { Complete = false, RaceTime = 9.04f }).ToJson());
    }

    [Fact]
    public async Task The_real_program_races_headless_and_prints_exactly_the_result_line()
    {
        // Uses the dotnet host named by the environment, or else the one on the path; the game's
        // assembly has to be its first argument.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in "--headless --race Race,2 --autopilot --quit-after-race --seed 3 --data-dir".Split(' '))
        {
            info.ArgumentList.Add(a);
        }
        // Completes the --data-dir that ends the split string. Added separately, the path survives
        // any spaces in it.
        info.ArgumentList.Add(dir.Path);
        using var p = Process.Start(info)!;
        // Both reads start before the wait: a program that fills a redirected pipe nobody reads
        // would block and not exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync(timeout.Token);

        Assert.Equal(0, p.ExitCode);
        Assert.Equal("", await errTask);
        string output = await outTask;
        Assert.EndsWith("\n", output);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal("Race", root.GetProperty("mode").GetString());
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        int place = root.GetProperty("place").GetInt32();
        // With no --opponents option the grid has five cars, and this seed is not tied to a win,
        // so the result is checked against the place.
        Assert.InRange(place, 1, 5);
        Assert.Equal(place <= 3 ? "complete" : "fail", root.GetProperty("result").GetString());
        Assert.InRange(root.GetProperty("raceTime").GetDouble(), 30, 120);
        // One frame per 1/60 s: the 5.5 s intro and the race clock.
        double seconds = root.GetProperty("frames").GetInt32() / 60.0;
        // A race of 60.0 s after the 5.5 s intro takes 3930 frames: 3930 / 60 is 65.5, and the
        // difference is 5.5. The range leaves room for the rounding of raceTime.
        Assert.InRange(seconds - root.GetProperty("raceTime").GetDouble(), 5.3, 5.8);
        // One event for the start and one for the end, whether completed or failed.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl")).Length);
    }
}
