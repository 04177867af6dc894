/*
 * Drives the race screen's buttons (pause, settings, sound, controls, restart, next level and
 * home) by calling the race manager directly and checking the panels, time scale, sounds,
 * preferences and advert requests that follow. Each test loads a race through Race(), then steps
 * the fixture's world by hand. Restart, NextLevel and Home only request a scene load, so a test
 * must step before it looks at the new scene, and read the fixture's Race again to reach the new
 * manager.
 */
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

public class NavigationTests : GameStateTest
{
    /// <summary>
    /// The selection is held in static GameConstants fields and has to be set before Load, which
    /// starts the scene from it. The restart test checks for these same numbers.
    /// </summary>
    private static RaceFixture Race()
    {
        GameConstants.raceType = RaceType.CheckPoint;
        GameConstants.currentMode = 2;
        GameConstants.currentLevel = 1;
        GameConstants.currentCar = 1;
        GameConstants.TotalAi_Cars = 4;
        return new RaceFixture().Load();
    }

    [Fact]
    public void Pausing_twice_asks_for_two_interstitials_and_stays_paused_resuming_twice_stays_running()
    {
        var f = Race();
        var race = f.Race;
        race.Pause(true);
        race.Pause(true);
        Assert.Equal(0f, f.World.Time.timeScale);
        // A repeated pause is not filtered out: each call asks for its own interstitial.
        Assert.Equal(2, f.Ads.Interstitials);
        Assert.False(race.gamePlay_UI!.activeSelf);
        Assert.True(race.pause_UI!.activeSelf);
        Assert.Same(f.Sound.click, f.Sound.audio!.clip);

        // The race is marked as started while the time scale is 0, so a stepped second must leave
        // _t at 0.
        race.isGameStarted = true;
        f.StepSeconds(1f);
        Assert.Equal(0f, race._t);

        race.Pause(false);
        race.Pause(false);
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.True(race.gamePlay_UI.activeSelf);
        Assert.False(race.pause_UI.activeSelf);
        // Still two: resuming asks for no advert.
        Assert.Equal(2, f.Ads.Interstitials);
        f.StepSeconds(1f);
        Assert.True(race._t > 0.9f);
    }

    [Fact]
    public void The_settings_panel_opens_and_closes_without_pausing()
    {
        var f = Race();
        f.Race.Settings(true);
        Assert.True(f.Race.settings_UI!.activeSelf);
        Assert.Equal(1f, f.World.Time.timeScale);
        f.Race.Settings(false);
        Assert.False(f.Race.settings_UI.activeSelf);
        // One click for opening and one for closing.
        Assert.Equal(2, f.Sound.audio!.PlayCount);
    }

    [Fact]
    public void The_sound_and_music_buttons_click_and_flip_their_switches()
    {
        var f = Race();
        f.Race.Sound();
        // A stored 0 goes with a muted source. Sound and music have separate keys and separate
        // audio sources, so each button leaves the other's alone.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(f.Sound.audio!.mute);
        Assert.Same(f.Sound.click, f.Sound.audio.clip);
        f.Race.Music();
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Music));
        Assert.True(f.Sound.bg_audio!.mute);
    }

    [Fact]
    public void Controls_chooses_the_on_screen_scheme_kept_across_a_restart()
    {
        var f = Race();
        f.Race.Controls(0);
        Assert.Equal(ControlScheme.SteeringWheel, DrivingControls.Scheme);
        // 3 matches no scheme, so the call leaves the current choice as it was.
        f.Race.Controls(3);
        Assert.Equal(ControlScheme.SteeringWheel, DrivingControls.Scheme);
        f.Race.RestartGame();
        f.Step();
        Assert.Equal(ControlScheme.SteeringWheel, DrivingControls.Scheme);
        f.Race.Controls(2);
        Assert.Equal(ControlScheme.Tilt, DrivingControls.Scheme);
    }

    [Fact]
    public void Restart_reloads_the_race_scene_by_its_build_index_with_the_same_selection()
    {
        var f = Race();
        // Kept because the fixture's Race gives the new manager once the scene has reloaded.
        var old = f.Race;
        old.Pause(true);
        old.RestartGame();
        // The load waits for the end of the frame; the music was stopped at once.
        Assert.Same(old, GameManager.instance);
        Assert.False(f.Sound.bg_audio!.isPlaying);
        f.Step(2);
        var fresh = f.Race;
        Assert.NotSame(old, fresh);
        Assert.Equal(f.GamePlayIndex, f.World.ActiveScene.buildIndex);
        Assert.Equal((RaceType.CheckPoint, 2, 1, 1), (GameConstants.raceType, GameConstants.currentMode, GameConstants.currentLevel, GameConstants.currentCar));
        Assert.Equal(1, fresh.temp_Level);
        // The restart was made from a paused race, so the time scale has to come back from 0 or
        // the new race would stand still.
        Assert.Equal(1f, f.World.Time.timeScale);
        // One level-start event from the first load and one from the reload.
        Assert.Equal(2, f.Analytics.Events.Count(e => e.Parameters.ContainsKey("M2_LevelStart")));
        // The sound manager survived; the scene's second one removed itself.
        Assert.Single(f.World.ComponentsOf<Velmora.Audio.SoundManager>());
        Assert.True(f.Sound.bg_audio.isPlaying);
    }

    [Fact]
    public void Next_level_after_a_replay_that_did_not_advance_loads_the_same_level()
    {
        var f = Race();
        // With both level keys already at 1, winning level 1 is a replay: the selection does not
        // move on, and NextLevel loads level 1 again.
        f.Prefs.SetInt("2Level1", 1);
        f.Prefs.SetInt("2Level2", 1);
        f.Race.playerRank = 1;
        f.Race.LevelComplete();
        f.Race.NextLevel();
        Assert.Same(f.Sound.nextLevel, f.Sound.audio!.clip);
        f.Step(2);
        Assert.Equal(1, f.Race.temp_Level);
    }

    [Fact]
    public void Home_loads_the_menu_stops_the_music_and_asks_for_an_interstitial()
    {
        var f = Race();
        f.Race.Home();
        Assert.False(f.Sound.bg_audio!.isPlaying);
        Assert.Equal(1, f.Ads.Interstitials);
        f.Step();
        Assert.Equal(GameManager.MenuScene, f.World.ActiveScene.name);
        // The static field may still refer to the destroyed manager, so one that is no longer
        // alive counts as null.
        Assert.Null(GameManager.instance is { IsAlive: true } ? GameManager.instance : null);
    }

    [Fact]
    public void The_advert_stand_in_declines_the_pause_and_result_panels_requests_and_shows_one_on_the_way_home()
    {
        var f = Race();
        // A gap of zero seconds rules out the time since the last advert as a reason for
        // declining, so the refusals below depend on where the request comes from.
        var ads = new Velmora.Platform.Services.DesktopAdvertising(f.World, interstitialGapSeconds: 0f);
        f.World.Services.Set<Velmora.Platform.Services.IAdvertising>(ads);
        f.StepSeconds(1f);
        f.Race.Pause(true);
        f.Step();
        Assert.False(ads.IsShowing);
        f.Race.Pause(false);
        f.Race.playerRank = 2;
        f.Race.LevelComplete();
        f.Step();
        Assert.False(ads.IsShowing);
        f.Race.LevelFail();
        f.Step();
        Assert.False(ads.IsShowing);
        // One each from the pause, the level-complete and the level-fail panel; resuming added
        // none.
        Assert.Equal(3, ads.SkippedCount);
        f.Race.Home();
        // Checked without a step, as the advert is showing as soon as Home returns.
        Assert.Equal(Velmora.Platform.Services.AdvertKind.Interstitial, ads.Showing);
    }
}
