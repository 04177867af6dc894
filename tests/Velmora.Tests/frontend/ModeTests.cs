/*
 * Checks the mode cards: the progress figures they show, the unlocking of later modes, and the
 * sound when they appear. Show builds one card for each given mode in a hidden layer, runs a frame
 * and then shows the layer, so the cards first activate with the stored keys in place. Each test
 * writes those keys first, often through Levels, and then steps the world, because figures and
 * unlocks arrive over several frames.
 */
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

[Collection(GameStatics.Name)]
public class ModeTests
{
    private sealed record Cards(TestWorld T, GameObject Layer, Mode[] All, Velmora.Audio.SoundManager M);

    /// <summary>One card per given mode inside a layer that is shown after one settling frame.</summary>
    private static Cards Show(Dictionary<string, int> prefs, params RaceType[] modes)
    {
        var t = new TestWorld(prefs);
        var m = TestKit.AddSoundManager(t.World);
        var layer = t.World.CreateObject("Modes");
        layer.SetActive(false);
        var cards = new Mode[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            var card = layer.CreateChild(modes[i] + "Card");
            var button = card.AddComponent<Button>();
            button.interactable = false;
            var padlock = card.CreateChild("Padlock");
            var text = card.CreateChild("Percent").AddComponent<Text>();
            // The text and the 0.3 fill below are marks that no progress count in these tests
            // produces, so a card that leaves its figures alone can be recognised.
            text.text = "scene text";
            var fill = card.CreateChild("Fill").AddComponent<Image>();
            fill.fillAmount = 0.3f;
            cards[i] = card.Add(new Mode
            {
                raceType = modes[i],
                totalLevels = modes[i] == RaceType.Time ? 7 : 6,
                lockedImage = padlock,
                percentrageText = text,
                fillImage = fill,
            });
        }
        t.Step();
        layer.SetActive(true);
        return new Cards(t, layer, cards, m);
    }

    /// <summary>
    /// Writes a 1 under the key of each open level of one mode. Levels not listed get no key, which
    /// the cards count as closed.
    /// </summary>
    private static Dictionary<string, int> Levels(int mode, params int[] open)
    {
        var prefs = new Dictionary<string, int>();
        foreach (var l in open)
        {
            prefs[PrefKeys.Level(mode, l)] = 1;
        }
        return prefs;
    }

    /// <summary>
    /// The first level is open from the start, so it is taken off the count. Levels 0 and 1 give 2
    /// - 1 = 1, and 1/6 shows as 17 %. With no level open the count is -1: the text says -17 %
    /// while the fill stops at 0. In the last row levels 6 and 7 lie beyond the six and are
    /// ignored, so 6 - 1 = 5 gives 83 %.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, "0 %", 0f)]
    [InlineData(new[] { 0, 1 }, "17 %", 1f / 6f)]
    [InlineData(new[] { 0, 1, 2, 3 }, "50 %", 0.5f)]
    [InlineData(new int[0], "-17 %", 0f)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, "83 %", 5f / 6f)]
    public void The_race_card_shows_unlocked_levels_less_one_over_six(int[] open, string text, float fill)
    {
        var c = Show(Levels(0, open), RaceType.Race);
        c.T.Step();
        var card = c.All[0];
        Assert.Equal(text, card.percentrageText.text);
        Assert.Equal(fill, card.fillImage.fillAmount, 4);
        Assert.Equal(open.Count(l => l < 6) - 1, card.completedLevels);
        Assert.False(card.lockedImage.activeSelf);
        Assert.True(card.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_completed_level_5_shows_100_percent_whatever_the_level_keys_say()
    {
        // One open level alone would give 0 %. The completion key of the last level, number 5 of 0
        // to 5, overrides the count.
        var prefs = Levels(0, 0);
        prefs[PrefKeys.LevelCompleted(0, 5)] = 1;
        var c = Show(prefs, RaceType.Race);
        c.T.Step();
        Assert.Equal("100 %", c.All[0].percentrageText.text);
        Assert.Equal(1f, c.All[0].fillImage.fillAmount);
    }

    [Fact]
    public void The_count_is_logged_as_share_then_levels_over_total()
    {
        var c = Show(Levels(0, 0, 1, 2, 3), RaceType.Race);
        // Four open levels less one are 3, and 3 / 6 is 0.5.
        Assert.Contains("0.5 = 3 / 6", c.T.Log.Lines);
    }

    [Fact]
    public void On_a_fresh_install_the_other_cards_are_open_and_keep_their_scene_figures()
    {
        var c = Show(Levels(0, 0), RaceType.Race, RaceType.Time, RaceType.CheckPoint, RaceType.ChampionLeague);
        c.T.StepSeconds(1f);
        Assert.Equal("0 %", c.All[0].percentrageText.text);
        Assert.Equal(0f, c.All[0].fillImage.fillAmount);
        // Without an unlock key these cards must not write their figures, even after a full
        // second. Padlock and button are separate from that: both are already in the open state.
        foreach (var card in c.All.Skip(1))
        {
            Assert.Equal("scene text", card.percentrageText.text);
            Assert.Equal(0.3f, card.fillImage.fillAmount);
            Assert.False(card.lockedImage.activeSelf);
            Assert.True(card.GetComponent<Button>()!.interactable);
        }
        Assert.False(c.T.Prefs.HasKey(PrefKeys.M1Unlocked));
    }

    [Fact]
    public void A_finished_race_mode_opens_every_later_mode_within_a_few_frames()
    {
        var prefs = Levels(0, 0);
        prefs[PrefKeys.M0Unlocked] = 1;
        // The cards are listed from the last mode to the first, so the result must not depend on
        // the Race card being updated before the others. Within four frames M0Unlocked alone has
        // to open the three later modes and the first level of each.
        var c = Show(prefs, RaceType.ChampionLeague, RaceType.CheckPoint, RaceType.Time, RaceType.Race);
        c.T.Step(4);
        foreach (var key in new[] { PrefKeys.M1Unlocked, PrefKeys.M2Unlocked, PrefKeys.M3Unlocked, "1Level0", "2Level0", "3Level0" })
        {
            Assert.Equal(1, c.T.Prefs.GetInt(key));
        }
    }

    [Fact]
    public void A_time_mode_finished_without_the_race_mode_opens_nothing_further()
    {
        var prefs = Levels(0, 0);
        // The Time mode is marked as finished with 2, but M0Unlocked is missing. The 2 must
        // survive, and neither the next modes nor their first levels may get a key.
        prefs[PrefKeys.M1Unlocked] = 2;
        var c = Show(prefs, RaceType.Time, RaceType.CheckPoint, RaceType.ChampionLeague);
        c.T.StepSeconds(1f);
        Assert.Equal(2, c.T.Prefs.GetInt(PrefKeys.M1Unlocked));
        Assert.False(c.T.Prefs.HasKey(PrefKeys.M2Unlocked));
        Assert.False(c.T.Prefs.HasKey("2Level0"));
        Assert.False(c.T.Prefs.HasKey(PrefKeys.M3Unlocked));
    }

    [Fact]
    public void For_half_a_second_an_open_card_shows_figures_counted_from_mode_0()
    {
        // Three open levels of mode 0 less one are 2, and 2/7 is 28.6 %, shown as 29 %. After the
        // recount the card uses mode 1, where only level 0 is open, so 1 - 1 gives 0 %.
        var prefs = Levels(0, 0, 1, 2);
        prefs[PrefKeys.M0Unlocked] = 1;
        var c = Show(prefs, RaceType.Time);
        c.T.StepSeconds(0.4f);
        // Two of seven from mode 0's keys, until the recount reads the card's own.
        Assert.Equal("29 %", c.All[0].percentrageText.text);
        c.T.StepSeconds(0.2f);
        Assert.Equal("0 %", c.All[0].percentrageText.text);
    }

    [Fact]
    public void A_card_plays_the_select_sound_when_it_appears_and_not_again_while_it_shows()
    {
        var c = Show(Levels(0, 0), RaceType.Race, RaceType.Time, RaceType.CheckPoint, RaceType.ChampionLeague);
        c.T.Step();
        Assert.Equal("selectMode", c.M.audio.clip?.name);
        // The number of plays so far is the base for the rest of the test. It must not grow while
        // the cards stay on show or while they are hidden.
        int shown = c.M.audio.PlayCount;
        c.T.Step(30);
        Assert.Equal(shown, c.M.audio.PlayCount);

        c.Layer.SetActive(false);
        c.T.Step(3);
        Assert.Equal(shown, c.M.audio.PlayCount);
        c.Layer.SetActive(true);
        c.T.Step();
        // Showing the layer again activates four cards, and each plays the sound once.
        Assert.Equal(shown + 4, c.M.audio.PlayCount);
    }

    [Fact]
    public void A_card_without_levels_shows_nothing_done()
    {
        var c = Show(Levels(0, 0), RaceType.Race);
        // The layer is hidden and shown again so that the card activates with the new total. One
        // open level less one is 0, and 0 / 0 in floating point would be NaN, so a total of zero
        // has to give a plain 0.
        c.Layer.SetActive(false);
        c.All[0].totalLevels = 0;
        c.Layer.SetActive(true);
        c.T.Step();
        Assert.Equal("0 %", c.All[0].percentrageText.text);
        Assert.Equal(0f, c.All[0].completedPercentage);
    }
}
