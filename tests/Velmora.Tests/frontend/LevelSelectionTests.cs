/*
 * Checks the level selection screen: which mode panel it shows, what a mode card stores, how lock
 * overlays and cash labels follow the stored values, and how level buttons are opened. Open builds
 * the screen disabled through SelectionFixture and then enables it, so that stored values and the
 * race type are in place at its first activation. The chosen mode lives in the static
 * GameConstants, which the tests set and read directly. Panels turns the four mode panels into an
 * array that can be compared in one assert.
 */
using Velmora.Frontend;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

[Collection(GameStatics.Name)]
public class LevelSelectionTests
{
    /// <summary>
    /// The race type has to be set before the component is enabled, because the opening panel is
    /// chosen from it. With null the value left by the new test world stays, and the tests that
    /// rely on this expect the Race panel. The step lets the activation run before anything is
    /// checked.
    /// </summary>
    private static (TestWorld T, LevelSelection S, Velmora.Audio.SoundManager M) Open(Dictionary<string, int>? prefs = null, RaceType? before = null)
    {
        var t = new TestWorld(prefs);
        var m = TestKit.AddSoundManager(t.World);
        var s = SelectionFixture.Add(t.World, t.World.CreateObject("scripts"));
        if (before is { } b)
        {
            GameConstants.raceType = b;
        }
        s.enabled = true;
        t.Step();
        return (t, s, m);
    }

    /// <summary>
    /// The order is race, time, checkpoint, Champion League, and the expected arrays in the tests
    /// depend on it.
    /// </summary>
    private static bool[] Panels(LevelSelection s) =>
        [s.raceMode.activeSelf, s.timeMode.activeSelf, s.checkPointMode.activeSelf, s.championLeagueMode.activeSelf];

    [Fact]
    public void Opening_shows_the_panel_of_the_current_mode_and_the_mode_cards()
    {
        var (_, s, _) = Open(before: RaceType.ChampionLeague);
        Assert.Equal([false, false, false, true], Panels(s));
        Assert.True(s.ModeSelection.activeSelf);
        Assert.Same(s, LevelSelection.instance);
    }

    [Theory]
    [InlineData(0, RaceType.Race, new[] { true, false, false, false })]
    [InlineData(1, RaceType.Time, new[] { false, true, false, false })]
    [InlineData(2, RaceType.CheckPoint, new[] { false, false, true, false })]
    public void A_mode_card_stores_the_mode_and_opens_its_levels(int card, RaceType type, bool[] panels)
    {
        var (_, s, m) = Open();
        // None of the three cards stores 9, so the later check proves that the card itself wrote
        // the mode number.
        GameConstants.currentMode = 9;
        // The position in this array doubles as the expected mode number: card 2 is CheckPoint and
        // must store 2.
        Action[] cards = [s.Race, s.Time, s.CheckPoint];
        cards[card]();
        Assert.Equal(type, GameConstants.raceType);
        Assert.Equal(card, GameConstants.currentMode);
        Assert.Equal(4, GameConstants.TotalAi_Cars);
        Assert.Equal(panels, Panels(s));
        Assert.True(s.levelSelection.activeSelf);
        Assert.False(s.ModeSelection.activeSelf);
        Assert.Equal("selectMode", m.audio.clip?.name);
    }

    [Fact]
    public void Time_after_CheckPoint_and_back_to_the_cards_leave_the_last_choice()
    {
        var (_, s, m) = Open();
        // CheckPoint stores mode 2 and Time overwrites it with 1. Going back to the cards swaps
        // the layers and plays a click, but it must not reset that choice.
        s.CheckPoint();
        s.Time();
        s.OpenModeSelection();
        Assert.Equal(RaceType.Time, GameConstants.raceType);
        Assert.Equal(1, GameConstants.currentMode);
        Assert.Equal(4, GameConstants.TotalAi_Cars);
        Assert.False(s.levelSelection.activeSelf);
        Assert.True(s.ModeSelection.activeSelf);
        Assert.Equal("click", m.audio.clip?.name);
    }

    [Fact]
    public void OpenMode_with_an_unknown_mode_changes_no_panel()
    {
        var (_, s, _) = Open();
        // No panel belongs to 7, so the Race panel from the opening stays as it was, and the
        // others stay hidden.
        s.OpenMode((RaceType)7);
        Assert.Equal([true, false, false, false], Panels(s));
    }

    /// <summary>
    /// Only a stored 1 hides an overlay. In the last row 2 and 5 are not zero, yet both overlays
    /// stay. Each key controls its own overlay, as the first two rows show.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(2, 5, true, true)]
    public void Stored_unlocks_hide_their_overlays_at_the_first_activation(int first, int second, bool lock0, bool lock1)
    {
        var (_, s, _) = Open(new Dictionary<string, int> { [PrefKeys.ModeUnlock] = first, [PrefKeys.ModeUnlock2] = second });
        Assert.Equal(lock0, s.modelocks[0].activeSelf);
        Assert.Equal(lock1, s.modelocks[1].activeSelf);
    }

    [Fact]
    public void The_advert_unlocks_store_their_keys_and_hide_their_overlays()
    {
        var (t, s, _) = Open();
        // The two unlocks are independent: after the first one the second overlay must still be
        // there.
        s.modeunlock();
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.ModeUnlock));
        Assert.False(s.modelocks[0].activeSelf);
        Assert.True(s.modelocks[1].activeSelf);
        s.modeunlock2();
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.ModeUnlock2));
        Assert.False(s.modelocks[1].activeSelf);
    }

    [Fact]
    public void Both_cash_labels_follow_the_store_while_the_screen_is_open()
    {
        var (t, s, _) = Open(new Dictionary<string, int> { [PrefKeys.Cash] = 70 });
        Assert.All(SelectionFixture.Labels(s), l => Assert.Equal("70", l.text));
        t.Prefs.SetInt(PrefKeys.Cash, 900);
        // The new amount is stored while the component is disabled, so the labels must still show
        // 70 after a frame. Once it is enabled again, a single frame brings them to 900.
        s.enabled = false;
        t.Step();
        Assert.All(SelectionFixture.Labels(s), l => Assert.Equal("70", l.text));
        s.enabled = true;
        t.Step();
        Assert.All(SelectionFixture.Labels(s), l => Assert.Equal("900", l.text));
    }

    [Fact]
    public void UpdateLevels_reopens_every_level_button()
    {
        var (t, s, _) = Open();
        var levels = new List<Level>();
        for (int i = 0; i < 3; i++)
        {
            var go = t.World.CreateObject("Level" + i);
            var button = go.AddComponent<Button>();
            var padlock = t.World.CreateObject("Padlock" + i);
            go.Add(new Level { indx = i, lockedImg = padlock });
            // The locked state is set after the Level component has been added, so UpdateLevels
            // meets a locked button and a visible padlock whatever adding the component did.
            button.interactable = false;
            padlock.SetActive(true);
            levels.Add(go.GetComponent<Level>()!);
        }
        s.levelBtns = [.. levels];
        s.UpdateLevels();
        Assert.All(levels, l => Assert.False(l.lockedImg.activeSelf));
        Assert.All(levels, l => Assert.True(l.GetComponent<Button>()!.interactable));
    }
}
