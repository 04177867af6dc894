/*
 * Checks what the end of a race pays, unlocks, saves and shows. A fixture loads a race scene from
 * the static GameConstants, the test sets the finishing rank and any stored keys, then calls
 * LevelComplete or LevelFail directly instead of driving to the line. The results are read from
 * the preferences, the panels, the sound, the advert counter and the log. Reward and Claim come
 * after LevelComplete, since they act on the reward it has already paid.
 */
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

public class ResultTests : GameStateTest
{
    /// <summary>
    /// The mode, level and opponent count are static, so they are set before the scene loads; the
    /// rank belongs to the loaded race and can only be set afterwards. currentMode is capped at 2,
    /// while the unlock keys of ChampionLeague still begin with 3.
    /// </summary>
    private static RaceFixture Race(RaceType mode, int level, int rank = 1)
    {
        GameConstants.raceType = mode;
        GameConstants.currentMode = Math.Min((int)mode, 2);
        GameConstants.currentLevel = level;
        GameConstants.TotalAi_Cars = 4;
        var f = new RaceFixture(new RaceSceneOptions { LevelRoots = 20 }).Load();
        f.Race.playerRank = rank;
        return f;
    }

    /// <summary>
    /// The reward falls by 100 a place, from 500 for first to 100 for fifth. A rank of 0, when
    /// nobody has crossed, gets the lowest amount too.
    /// </summary>
    [Theory]
    [InlineData(1, 500)]
    [InlineData(2, 400)]
    [InlineData(3, 300)]
    [InlineData(4, 200)]
    [InlineData(5, 100)]
    [InlineData(0, 100)]
    public void The_reward_is_fixed_by_finishing_place(int rank, int reward)
    {
        var f = Race(RaceType.Race, 0, rank);
        f.Race.SetScore();
        Assert.Equal(reward, f.Race.score);
        Assert.Contains("Mode = 0", f.Log.Lines);
    }

    /// <summary>
    /// A key such as 0Level2 joins the mode's digit and the level. Winning an open level normally
    /// opens the next, marks this one completed and moves currentLevel on. The level that also
    /// writes the mode's unlock key, 5 or for Time 6, opens the next level but leaves currentLevel
    /// where it is.
    /// </summary>
    public static TheoryData<RaceType, int, string[], string[], int> UnlockCases => new()
    {
        // mode, level, keys already 1, keys written by the win (mode-finished values shown as key=value), level after
        { RaceType.Race, 2, ["0Level2"], ["0Level3", "0LevelCompleted2"], 3 },
        { RaceType.Race, 5, ["0Level5"], ["M0_Unlocked", "0Level6", "0LevelCompleted5"], 5 },
        { RaceType.Race, 6, ["0Level6"], [], 6 },
        // A replayed Race level is marked and advanced again.
        { RaceType.Race, 2, ["0Level2", "0Level3", "0LevelCompleted2"], [], 3 },
        // Reached without being opened: the next level opens, nothing else.
        { RaceType.Race, 3, [], ["0Level4"], 3 },
        { RaceType.Time, 2, ["1Level2"], ["1Level3", "1LevelCompleted2"], 3 },
        { RaceType.Time, 6, ["1Level6"], ["M1_Unlocked=2", "1Level7", "1LevelCompleted6"], 6 },
        { RaceType.Time, 10, ["1Level10"], ["1Level11", "1LevelCompleted10"], 10 },
        { RaceType.Time, 11, ["1Level11"], [], 11 },
        { RaceType.CheckPoint, 2, ["2Level2"], ["2Level3", "2LevelCompleted2"], 3 },
        // A replay with the next level already open changes nothing but the cash.
        { RaceType.CheckPoint, 2, ["2Level2", "2Level3"], [], 2 },
        { RaceType.CheckPoint, 5, ["2Level5"], ["M2_Unlocked", "2Level6", "2LevelCompleted5"], 5 },
        { RaceType.CheckPoint, 3, [], [], 3 },
        { RaceType.ChampionLeague, 1, ["3Level1"], ["3Level2", "3LevelCompleted1"], 2 },
        { RaceType.ChampionLeague, 5, ["3Level5"], ["M3_Unlocked", "3Level6", "3LevelCompleted5"], 5 },
        { RaceType.ChampionLeague, 6, ["3Level6"], [], 6 },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void A_won_level_records_progress_by_the_rule_of_its_mode(RaceType mode, int level, string[] open, string[] written, int levelAfter)
    {
        var f = Race(mode, level);
        foreach (var key in open)
        {
            f.Prefs.SetInt(key, 1);
        }
        // Copied after the open keys are set and before the win, so the comparison below sees only
        // what LevelComplete changed.
        var before = new Dictionary<string, int>(f.Prefs.Entries);
        f.Race.LevelComplete();
        // Keeps entries that are new or have a different value; a key written again with the value
        // it had does not show. Cash is left out because it changes with each win and is checked
        // on its own below.
        var changed = f.Prefs.Entries
            .Where(e => e.Key != PrefKeys.Cash && (!before.TryGetValue(e.Key, out var v) || v != e.Value))
            .Select(e => e.Value == 1 ? e.Key : e.Key + "=" + e.Value)
            .Order(StringComparer.Ordinal);
        Assert.Equal(written.Order(StringComparer.Ordinal), changed);
        Assert.Equal(levelAfter, GameConstants.currentLevel);
        // 500 is the first-place reward, as the helper's rank defaults to 1.
        Assert.Equal(500, f.Prefs.GetInt(PrefKeys.Cash) - before.GetValueOrDefault(PrefKeys.Cash));
    }

    [Fact]
    public void A_wins_reward_and_unlocks_reach_the_storage_as_one_save()
    {
        // Sets the statics itself because the fixture needs preferences backed by the recording
        // storage, which must hold the open level before they are created.
        GameConstants.raceType = RaceType.Race;
        GameConstants.currentLevel = 5;
        var storage = new RecordingStorage();
        storage.Seed("0Level5", 1);
        var f = new RaceFixture(new RaceSceneOptions { LevelRoots = 20 }, new Platform.Engine.PlayerPrefs(storage)).Load();
        f.Race.playerRank = 2;
        // Counted after loading, so saves made while the scene was set up do not blur the one
        // expected from the win.
        int saves = storage.Saves.Count;

        f.Race.LevelComplete();

        Assert.Equal(saves + 1, storage.Saves.Count);
        Assert.Equal(["0Level6", "0LevelCompleted5", PrefKeys.Cash, PrefKeys.M0Unlocked], storage.Saves[^1].Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_race_level_reached_unopened_logs_the_else_line()
    {
        // 0Level3 is not set here, which sends the win down the branch for a level that was never
        // opened.
        var f = Race(RaceType.Race, 3);
        f.Race.LevelComplete();
        Assert.Contains("Else Part GameConstants.currentLevel 3", f.Log.Lines);
    }

    [Fact]
    public void LevelComplete_pays_shows_the_panel_and_asks_for_an_interstitial()
    {
        var f = Race(RaceType.Race, 2, rank: 2);
        f.Prefs.SetInt(PrefKeys.Cash, 300);
        f.Prefs.SetInt("0Level2", 1);
        var race = f.Race;
        race._t = 65.3f;
        race.LevelComplete();
        // The 300 already held plus 400 for second place.
        Assert.Equal(700, f.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal("400", race._score!.text);
        // The caption is "RACE TIME": the value is the time alone, to the hundredth, as the board has it.
        Assert.Equal("01:05.30", race._timeTaken!.text);
        Assert.False(race.gamePlay_UI!.activeSelf);
        Assert.True(race.levelComplete_UI!.activeSelf);
        Assert.Same(f.Sound.levelComplete, f.Sound.bg_audio!.clip);
        Assert.True(f.Sound.bg_audio.isPlaying);
        Assert.Equal(1, f.Ads.Interstitials);
        Assert.Contains("Yes Level complete", f.Log.Lines);
        // The panel's balance is the one from before the race.
        Assert.Equal("0", race.WinPanelCash!.text);
    }

    [Fact]
    public void LevelFail_pays_nothing_opens_nothing_and_shows_the_failed_panel()
    {
        var f = Race(RaceType.Race, 2, rank: 4);
        f.Prefs.SetInt("0Level2", 1);
        var before = new Dictionary<string, int>(f.Prefs.Entries);
        f.Race.LevelFail();
        // Comparing all the entries covers cash, level and mode keys at once: a single write of a
        // new value would break it.
        Assert.Equal(before, f.Prefs.Entries);
        Assert.True(f.Race.levelFail);
        Assert.False(f.Race.gamePlay_UI!.activeSelf);
        Assert.True(f.Race.levelFail_UI!.activeSelf);
        Assert.Same(f.Sound.levelFail, f.Sound.bg_audio!.clip);
        Assert.Equal(1, f.Ads.Interstitials);
        Assert.Equal(2, GameConstants.currentLevel);
    }

    [Fact]
    public void Without_the_advertising_service_the_end_panels_still_show()
    {
        var f = Race(RaceType.Race, 0);
        f.World.Services.Set<Velmora.Platform.Services.IAdvertising>(null);
        f.Race.LevelComplete();
        Assert.True(f.Race.levelComplete_UI!.activeSelf);
        f.Race.LevelFail();
        Assert.True(f.Race.levelFail_UI!.activeSelf);
    }

    [Fact]
    public void The_doubled_reward_pays_a_third_place_twice_shows_the_new_cash_and_goes_on_when_the_player_continues()
    {
        var f = Race(RaceType.Race, 0, rank: 3);
        f.Prefs.SetInt("0Level0", 1);
        f.Race.LevelComplete();
        f.Race.Reward();
        // Third place earns 300, paid by LevelComplete and once more by Reward.
        Assert.Equal(600, f.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal("600", f.Race.WinPanelCash!.text);
        Assert.Equal("600", f.Race._score!.text); // the race's reward, twice
        Assert.False(f.Race.reward_2X_Btn!.interactable);
        // The race stays on its panel, showing what the advert paid, until the player goes on.
        int builds = f.Builds;
        f.Step(2);
        Assert.Equal(builds, f.Builds);
        Assert.True(f.Race.levelComplete_UI!.activeSelf);
        Assert.True(f.Race.claim_Btn!.interactable);
        f.Race.Reward(); // paid once
        Assert.Equal(600, f.Prefs.GetInt(PrefKeys.Cash));
        // The music is not stopped on this path.
        Assert.True(f.Sound.bg_audio!.isPlaying);
        // Claim adds no cash, since the reward is already in the balance; it only lets the game go
        // on, which shows as one more build after the next steps.
        f.Race.Claim();
        Assert.Equal(600, f.Prefs.GetInt(PrefKeys.Cash));
        f.Step(2);
        Assert.Equal(builds + 1, f.Builds);
        Assert.Equal(1, f.Race.temp_Level);
    }

    [Fact]
    public void Claiming_pays_once_stops_the_music_and_reloads_for_the_advanced_level()
    {
        var f = Race(RaceType.Race, 0, rank: 3);
        // The current level has to be open for the win to advance from 0 to 1, the level the
        // reload is expected to show.
        f.Prefs.SetInt("0Level0", 1);
        f.Race.LevelComplete();
        f.Race.Claim();
        Assert.Equal(300, f.Prefs.GetInt(PrefKeys.Cash));
        Assert.False(f.Race.claim_Btn!.interactable);
        Assert.False(f.Race.reward_2X_Btn!.interactable);
        Assert.False(f.Sound.bg_audio!.isPlaying);
        f.Step(2);
        Assert.Equal(1, f.Race.temp_Level);
        Assert.True(f.Root(1).activeSelf);
    }

    [Fact]
    public void Cash_stays_at_the_largest_balance_instead_of_wrapping_negative()
    {
        var f = Race(RaceType.Race, 0, rank: 1);
        // Only 200 below the limit, so adding the 500 for first place would overflow an int and
        // turn the balance negative.
        f.Prefs.SetInt(PrefKeys.Cash, int.MaxValue - 200);
        f.Race.LevelComplete();
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(PrefKeys.Cash));
        // Reward_2X is called directly and repeatedly, to show that further payments leave a full
        // balance at the limit.
        for (int i = 0; i < 3; i++)
        {
            f.Race.Reward_2X();
        }
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(PrefKeys.Cash));
    }
}
