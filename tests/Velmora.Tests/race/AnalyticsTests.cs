/*
 * Checks the analytics events that a race sends when it starts, completes and fails. The Race
 * helper fills the static GameConstants before it loads the fixture, because loading already
 * records the start event from those values. The tests then trigger the later moments and unpack
 * the recorded events by index, so the order of sending matters.
 */
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

public class AnalyticsTests : GameStateTest
{
    private static RaceFixture Race(RaceType mode, int modeCard, int level)
    {
        GameConstants.raceType = mode;
        GameConstants.currentMode = modeCard;
        GameConstants.currentLevel = level;
        GameConstants.TotalAi_Cars = 4;
        return new RaceFixture(new RaceSceneOptions { LevelRoots = 20 }).Load();
    }

    /// <summary>
    /// Also asserts the event's shape: it must be named GamePlay and carry exactly one parameter,
    /// whose key tells the mode card and moment and whose value is the level.
    /// </summary>
    private static (string Key, object Value) Only(RaceFixture f, int index)
    {
        var (name, parameters) = f.Analytics.Events[index];
        Assert.Equal("GamePlay", name);
        var p = Assert.Single(parameters);
        return (p.Key, p.Value);
    }

    [Theory]
    [InlineData(0, "M0_LevelStart", "M0_LevelComplete", "M0_LevelFailed")]
    [InlineData(1, "M1_LevelStart", "M1_LevelComplete", "M1_LevelFailed")]
    [InlineData(2, "M2_LevelStart", "M2_LevelComplete", "M2_LevelFailed")]
    [InlineData(3, "M3_LevelStart", "M3_LevelComplete", "M3_LevelFailed")]
    public void Each_moment_sends_one_event_keyed_by_the_mode_card_and_valued_by_the_level(int modeCard, string start, string complete, string failed)
    {
        var f = Race(RaceType.Race, modeCard, 6);
        f.Race.SetAnalyticsLevelComplete();
        f.Race.SetAnalyticsLevelFailed();
        Assert.Equal([(start, (object)6), (complete, 6), (failed, 6)], [Only(f, 0), Only(f, 1), Only(f, 2)]);
        Assert.Contains("Mode : " + modeCard + "and level is 6", f.Log.Lines);
    }

    [Fact]
    public void A_mode_digit_outside_the_table_sends_nothing()
    {
        var f = Race(RaceType.Race, 0, 1);
        GameConstants.currentMode = 4;
        // Loading ran under card 0 and recorded its start event, so the list is emptied before the
        // calls under card 4 are judged.
        f.Analytics.Events.Clear();
        f.Race.SetAnalyticsLevelStart();
        f.Race.SetAnalyticsLevelComplete();
        f.Race.SetAnalyticsLevelFailed();
        Assert.Empty(f.Analytics.Events);
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Mode : ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_champion_league_race_after_the_time_card_reports_under_M1_with_the_chosen_level()
    {
        var f = Race(RaceType.ChampionLeague, 1, 3);
        // The race itself runs with temp_Level 7, but the event must carry the chosen level 3.
        Assert.Equal(7, f.Race.temp_Level);
        Assert.Equal(("M1_LevelStart", (object)3), Only(f, 0));
    }

    [Fact]
    public void The_level_complete_event_carries_the_level_from_before_it_advances()
    {
        var f = Race(RaceType.Race, 0, 3);
        f.Prefs.SetInt("0Level3", 1);
        f.Race.playerRank = 1;
        f.Race.LevelComplete();
        Assert.Equal(4, GameConstants.currentLevel);
        // Index 1 follows the start event. It must hold 3 although currentLevel is already 4 by
        // now.
        Assert.Equal(("M0_LevelComplete", (object)3), Only(f, 1));
        Assert.Contains("Mode : 0and level is 3", f.Log.Lines);
    }

    [Fact]
    public void Without_an_analytics_service_the_race_still_starts_and_ends()
    {
        GameConstants.TotalAi_Cars = 4;
        var f = new RaceFixture();
        // The service is removed before Load, so the start is exercised without it as well as the
        // completion.
        f.World.Services.Set<Velmora.Platform.Services.IAnalytics>(null);
        f.Load();
        f.Race.playerRank = 2;
        f.Race.LevelComplete();
        Assert.True(f.Race.levelComplete_UI!.activeSelf);
        Assert.Empty(f.Analytics.Events);
    }
}
