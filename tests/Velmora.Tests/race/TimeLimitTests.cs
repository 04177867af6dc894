using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

/// <summary>The timed modes' clocks on the real tracks: what each starts at, that a clean lap makes it and that idling does not.</summary>
public class TimeLimitTests : GameStateTest
{
    [Theory]
    // mode, level, seconds on the clock at the start (ChampionLeague: 20 + 5 per checkpoint, the most the lap can earn)
    [InlineData(RaceType.Time, 0, 56f)]
    [InlineData(RaceType.Time, 1, 71f)]
    [InlineData(RaceType.Time, 2, 64f)]
    [InlineData(RaceType.Time, 3, 83f)]
    [InlineData(RaceType.Time, 4, 63f)]
    [InlineData(RaceType.Time, 5, 44f)]
    [InlineData(RaceType.Time, 6, 68f)]
    [InlineData(RaceType.ChampionLeague, 0, 55f)]
    [InlineData(RaceType.ChampionLeague, 1, 70f)]
    public void The_autopilot_beats_each_tracks_clock_with_a_few_seconds_to_spare(RaceType mode, int level, float limit)
    {
        var r = GameRace.Start(mode, level, seed: level + 3);
        r.Step();
        var race = r.Race;
        float earnable = race.timeRemaining + race.totalCheckPoints * race.State.Rules.CheckPointBonus;
        Assert.Equal(limit, earnable);
        Assert.InRange(race.totalCheckPoints, 0, 10);

        // The place is the opponents' business; the clock must not have ended the race.
        var result = r.RunToResult();
        Assert.True(race.State.FailReason != FailReason.TimeUp, $"{mode} {level}: {result.ToJson()}");
        Assert.InRange(limit - result.RaceTime, 2f, 15f);
    }

    [Theory]
    [InlineData(RaceType.Time, 0)]
    [InlineData(RaceType.ChampionLeague, 0)]
    public void When_the_clock_runs_out_the_board_lists_every_car_the_unfinished_ones_as_time_up(RaceType mode, int level)
    {
        var r = GameRace.Start(mode, level, autopilot: false);
        r.RunToResult();
        var cars = r.World.Find("ResultsBoard")!;
        string[] Column(string name) => [.. Enumerable.Range(1, 5).Select(i => cars.transform.Find("Row " + i)!.Find(name)!.gameObject.GetComponent<Velmora.Platform.Engine.UI.Text>()!.text)];
        string[] Board() => [.. Column("Driver").Zip(Column("Car"), Column("Time")).Select(x => $"{x.First}|{x.Second}|{x.Third}")];
        var board = Board();

        Assert.DoesNotContain(board, row => row.Contains('-', StringComparison.Ordinal) && !row.Contains(':', StringComparison.Ordinal));
        int finished = r.Race.State.PlayerRank;
        Assert.All(board.Take(finished), row => Assert.Matches(@"\|\d\d:\d\d\.\d\d$", row));
        Assert.All(board.Skip(finished), row => Assert.EndsWith("|" + Velmora.Track.FinishScript.TimeUpText, row));
        var you = Assert.Single(board, row => row.StartsWith("YOU|", StringComparison.Ordinal));
        Assert.EndsWith(Velmora.Track.FinishScript.TimeUpText, you);
        Assert.Equal(5, board.Distinct().Count());

        // Rivals crossing the line after the clock ran out do not rewrite the board.
        r.StepSeconds(30f);
        Assert.Equal(board, Board());
    }

    [Theory]
    [InlineData(RaceType.Time, 5)]
    [InlineData(RaceType.Time, 0)]
    [InlineData(RaceType.ChampionLeague, 0)]
    [InlineData(RaceType.ChampionLeague, 3)]
    public void A_player_who_never_finishes_loses_on_time_and_gains_nothing(RaceType mode, int level)
    {
        var r = GameRace.Start(mode, level, autopilot: false);
        r.Step();
        var prefs = r.World.Prefs;
        int cash = prefs.GetInt(PrefKeys.Cash);
        float clock = r.Race.timeRemaining;

        var result = r.RunToResult();
        var race = r.Race;
        Assert.False(result.Complete);
        Assert.Equal(0, result.Place);
        Assert.InRange(result.RaceTime, clock - 0.1f, clock + 0.1f);
        Assert.Equal(FailReason.TimeUp, race.State.FailReason);
        Assert.True(race.levelFail_UI!.activeSelf);
        Assert.False(race.levelComplete_UI!.activeSelf);
        Assert.Equal("TIME UP", race.failReasonText!.text);
        Assert.Equal("Cross the line before the clock runs out.", race.failHintText!.text);
        Assert.Equal(cash, prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(cash, result.Cash);
        for (int m = 0; m <= 3; m++)
        {
            Assert.False(prefs.HasKey(PrefKeys.Level(m, level + 1)));
            Assert.False(prefs.HasKey(PrefKeys.LevelCompleted(m, level)));
            Assert.False(prefs.HasKey(PrefKeys.ModeUnlocked(m)));
        }
        int digit = mode == RaceType.ChampionLeague ? 2 : 1;
        Assert.Equal(["M" + digit + "_LevelStart", "M" + digit + "_LevelFailed"], r.Analytics.Events.Select(e => e.Parameters.Single().Key));
        // The result camera takes over from the chase view, as on a fail at the line.
        Assert.True(race.cineCam!.activeSelf);
        Assert.False(race.chaseCamera!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(RaceType.Time, 0)]
    [InlineData(RaceType.Time, 3)]
    [InlineData(RaceType.Time, 5)]
    [InlineData(RaceType.ChampionLeague, 0)]
    [InlineData(RaceType.ChampionLeague, 1)]
    public void A_loose_lap_runs_out_of_time(RaceType mode, int level)
    {
        var r = GameRace.Start(mode, level, seed: level + 3);
        r.Step();
        // The same driver, 15 % off its pace everywhere: what a loose keyboard lap gives away.
        r.Race.playerCar_inScene!.GetComponent<Velmora.Platform.Vehicle.AIDriver>()!.pace = LoosePace;
        var result = r.RunToResult();
        Assert.True(r.Race.State.FailReason == FailReason.TimeUp, result.ToJson());
    }

    /// <summary>Share of the driver's pace a loose lap keeps.</summary>
    private const float LoosePace = 0.85f;
}
