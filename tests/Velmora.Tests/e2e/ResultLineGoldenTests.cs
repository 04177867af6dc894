/*
 * Calls the game's entry point inside the test process, once per table row, and compares what it
 * prints with a recorded JSON line. xUnit builds a new instance of the class for each row, so each
 * race starts with its own data folder, which Dispose deletes afterwards. The comparison is of
 * whole text, so field order and number format count as much as the values.
 */
using Velmora.Tests.Support;

namespace Velmora.Tests.E2e;

/// <summary>
/// Whole autopilot races, run in-process exactly as <c>--race … --quit-after-race</c> runs them,
/// against the result lines they printed when recorded. A change that is not meant to touch the
/// simulation keeps every line; one that is (rules, handling, the random sequence) updates the
/// table in the same commit and says why.
/// </summary>
public sealed class ResultLineGoldenTests : GameStateTest, IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// In these rows cash is score plus 300: first place gives 500 and 800, third 300 and 600, and
    /// a failed fourth 0 and 300. With seed 1, level 0 gives the same numbers in Race, Time and
    /// CheckPoint, while ChampionLeague takes 3327 frames instead of 3394.
    /// </summary>
    [Theory]
    [InlineData("Race,0", 1, """{"mode":"Race","level":0,"place":1,"result":"complete","raceTime":51.0,"score":500,"cash":800,"frames":3394}""")]
    [InlineData("Race,2", 1, """{"mode":"Race","level":2,"place":3,"result":"complete","raceTime":59.6,"score":300,"cash":600,"frames":3905}""")]
    [InlineData("Race,5", 7, """{"mode":"Race","level":5,"place":3,"result":"complete","raceTime":40.1,"score":300,"cash":600,"frames":2740}""")]
    [InlineData("Time,0", 1, """{"mode":"Time","level":0,"place":1,"result":"complete","raceTime":51.0,"score":500,"cash":800,"frames":3394}""")]
    [InlineData("Time,3", 4, """{"mode":"Time","level":3,"place":1,"result":"complete","raceTime":77.7,"score":500,"cash":800,"frames":4995}""")]
    [InlineData("Time,6", 2, """{"mode":"Time","level":6,"place":2,"result":"complete","raceTime":63.1,"score":400,"cash":700,"frames":4120}""")]
    [InlineData("CheckPoint,0", 1, """{"mode":"CheckPoint","level":0,"place":1,"result":"complete","raceTime":51.0,"score":500,"cash":800,"frames":3394}""")]
    [InlineData("CheckPoint,4", 3, """{"mode":"CheckPoint","level":4,"place":4,"result":"fail","raceTime":57.9,"score":0,"cash":300,"frames":3808}""")]
    [InlineData("ChampionLeague,0", 1, """{"mode":"ChampionLeague","level":0,"place":1,"result":"complete","raceTime":49.9,"score":500,"cash":800,"frames":3327}""")]
    [InlineData("ChampionLeague,5", 9, """{"mode":"ChampionLeague","level":5,"place":4,"result":"fail","raceTime":64.9,"score":0,"cash":300,"frames":4228}""")]
    [InlineData("Race,1", 11, """{"mode":"Race","level":1,"place":3,"result":"complete","raceTime":66.0,"score":300,"cash":600,"frames":4292}""")]
    [InlineData("Race,3", 5, """{"mode":"Race","level":3,"place":2,"result":"complete","raceTime":79.0,"score":400,"cash":700,"frames":5073}""")]
    public void A_seeded_race_prints_its_recorded_result_line(string race, int seed, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The seed is formatted with the invariant culture, so the machine's locale can't alter
        // the argument.
        string[] args = ["--headless", "--race", race, "--car", "7", "--autopilot", "--quit-after-race", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.Path];

        int code = Program.Run(args, stdout, stderr, _ => null);

        // The exit code is checked first, so a run that failed reports its own error text instead
        // of a mismatch against an empty line.
        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(expected, stdout.ToString().TrimEnd('\n'));
    }
}
