/*
 * Checks one level button: how it looks when it appears, what it stores when it is chosen, and how
 * it leads to the race. The Button helper builds it on an inactive object, so a test can first
 * write completion keys or attach a tick image and then activate the object to let the button set
 * itself up. Choosing a level writes to the static GameConstants, which the tests read back.
 */
using Velmora.Frontend;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

[Collection(GameStatics.Name)]
public class LevelTests
{
    /// <summary>
    /// The button starts as not interactable, so finding it enabled later proves that the level
    /// opened it. Adverts are registered before the level exists, and with null no such service is
    /// set here.
    /// </summary>
    private static (TestWorld T, Level L, Velmora.Audio.SoundManager M, Button B) Button(RaceType type, int index, FakeAdvertising? ads = null)
    {
        var t = new TestWorld();
        if (ads is not null)
        {
            t.World.Services.Set<IAdvertising>(ads);
        }
        TestKit.RegisterStubScenes(t.World, "Menu", "GamePlay");
        var m = TestKit.AddSoundManager(t.World);
        var go = t.World.CreateObject("Level");
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        button.interactable = false;
        var padlock = go.CreateChild("Padlock");
        var level = go.Add(new Level { raceType = type, indx = index, lockedImg = padlock });
        t.Step();
        return (t, level, m, button);
    }

    [Fact]
    public void Every_level_is_shown_open_whatever_its_key_holds()
    {
        var (_, level, _, button) = Button(RaceType.CheckPoint, 4);
        level.gameObject.SetActive(true);
        Assert.False(level.lockedImg.activeSelf);
        Assert.True(button.interactable);
    }

    /// <summary>
    /// A key is made of the mode number, the word LevelCompleted and the level number. The second
    /// row holds two near misses for Race level 3: the right mode with level 2, and level 3 of mode
    /// 1. Neither may show the tick.
    /// </summary>
    [Theory]
    // mode, level, completion keys written, tick shown
    [InlineData(RaceType.Race, 2, new[] { "0LevelCompleted2" }, true)]
    [InlineData(RaceType.Race, 3, new[] { "0LevelCompleted2", "1LevelCompleted3" }, false)]
    [InlineData(RaceType.Time, 3, new[] { "1LevelCompleted3" }, true)]
    [InlineData(RaceType.ChampionLeague, 0, new[] { "3LevelCompleted0" }, true)]
    [InlineData(RaceType.CheckPoint, 1, new string[0], false)]
    public void A_completed_level_shows_a_tick_and_stays_playable(RaceType mode, int index, string[] keys, bool tick)
    {
        var (t, level, _, button) = Button(mode, index);
        // The helper leaves this image unset, so it is attached here while the object is still
        // inactive. Tests without it cover levels that have no tick.
        level.completedImg = level.gameObject.CreateChild("Tick");
        foreach (var key in keys)
        {
            t.Prefs.SetInt(key, 1);
        }
        level.gameObject.SetActive(true);
        Assert.Equal(tick, level.completedImg.activeSelf);
        Assert.True(button.interactable);
        Assert.False(level.lockedImg.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Choosing_a_level_stores_it_stops_the_music_and_asks_for_an_interstitial(bool withAds)
    {
        var ads = withAds ? new FakeAdvertising() : null;
        var (_, level, m, _) = Button(RaceType.Time, 3, ads);
        level.gameObject.SetActive(true);
        // 2 is not the number of the Time mode, which is 1. Finding it unchanged afterwards shows
        // that a level button stores the race type and the level but leaves the mode number alone.
        GameConstants.currentMode = 2;
        // The music has to be playing first, or the check that it stopped would prove nothing.
        m.PlayAudioClip(Velmora.Audio.Effects.MainMenu);
        level.SelectLevel_Play();
        Assert.Equal(RaceType.Time, GameConstants.raceType);
        Assert.Equal(3, GameConstants.currentLevel);
        Assert.Equal(2, GameConstants.currentMode);
        Assert.True(GameConstants.levelChosen);
        Assert.False(m.bg_audio.isPlaying);
        // Without adverts the variable is null and the count falls back to 0, so that row checks
        // that choosing a level works with no advert service set.
        Assert.Equal(withAds ? 1 : 0, ads?.Interstitials ?? 0);
    }

    [Fact]
    public void A_Champion_League_button_after_the_Race_card_keeps_mode_digit_0()
    {
        // Nothing in this test sets currentMode, so it relies on 0 being the value at the start.
        // The race type changes to Champion League and the number does not follow.
        var (_, level, _, _) = Button(RaceType.ChampionLeague, 1);
        level.gameObject.SetActive(true);
        level.SelectLevel_Play();
        Assert.Equal(RaceType.ChampionLeague, GameConstants.raceType);
        Assert.Equal(0, GameConstants.currentMode);
    }

    [Fact]
    public void Going_straight_to_the_race_plays_the_start_sound_and_loads_GamePlay()
    {
        var (t, level, m, _) = Button(RaceType.Race, 0);
        level.gameObject.SetActive(true);
        level.GotoGamePlay();
        Assert.Equal("startRace", m.audio.clip?.name);
        // The sound is set during the call itself, while the new scene is checked after the next
        // frame.
        t.Step();
        Assert.Equal("GamePlay", t.World.ActiveScene.name);
    }
}
