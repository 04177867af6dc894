/*
 * Checks what a completed rewarded video pays, which depends on the id that RewardManager holds
 * when OnEndRewardedAds is called. Tests set that id directly or through an IdSetter button, then
 * read the balance, unlock flags, labels and log. Scene builds the world for most of them, and
 * fixtures add the garage or selection screen where a reward needs one. The current dispatcher and
 * the label callback are static, so the class joins the GameStatics collection, whose tests don't
 * run in parallel with each other.
 */
using Velmora.Platform.Engine.UI;
using Velmora.Rewards;
using Velmora.State;
using Velmora.Tests.Frontend;
using Velmora.Tests.Support;

namespace Velmora.Tests.Rewards;

[Collection(GameStatics.Name)]
public class RewardManagerTests
{
    private sealed record Race(Text Win, Text Lose, Text Pause);

    /// <summary>A scene with a dispatcher, optionally the race's cash labels registered.</summary>
    private static (TestWorld T, RewardManager R, Race? Labels) Scene(int? cash, bool race = false)
    {
        var prefs = new Dictionary<string, int>();
        // A null cash leaves the key out of the preferences altogether, which is not the same as
        // storing zero.
        if (cash is { } c)
        {
            prefs[PrefKeys.Cash] = c;
        }
        var t = new TestWorld(prefs);
        var r = t.World.CreateObject("RewardManager").AddComponent<RewardManager>();
        Race? labels = null;
        if (race)
        {
            labels = new Race(TestKit.Label(t.World, "Win"), TestKit.Label(t.World, "Lose"), TestKit.Label(t.World, "Pause"));
            // The callback is static and outlives this method, so it captures the labels of the
            // scene just built.
            RewardManager.RaceCashLabels = () => (labels.Win, labels.Lose, labels.Pause);
        }
        t.Step();
        return (t, r, labels);
    }

    [Fact]
    public void With_no_button_pressed_a_completion_pays_the_free_cash()
    {
        // Id 0, the value before any button is pressed, is the free cash reward: 100 + 500 = 600.
        var (t, r, _) = Scene(100);
        Assert.Equal(0, r._ID);
        r.OnEndRewardedAds();
        Assert.Equal(600, t.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(["Get Coins", "coins"], t.Log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Free_cash_refreshes_the_three_race_labels_only_in_a_race(bool race)
    {
        var (t, r, labels) = Scene(300, race);
        // Fills the callback only when Scene has not set it; returning null stands for being
        // outside a race.
        RewardManager.RaceCashLabels ??= () => null;
        r.OnEndRewardedAds();
        Assert.Equal(800, t.Prefs.GetInt(PrefKeys.Cash));
        if (labels is not null)
        {
            Assert.Equal(["800", "800", "800"], new[] { labels.Win.text, labels.Lose.text, labels.Pause.text });
        }
    }

    /// <summary>
    /// The last case would overflow: 1073741833 doubled is 2147483666, above the int limit of
    /// 2147483647, so the balance has to stop at that limit and not turn negative.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(300, 600)]
    [InlineData(int.MaxValue / 2 + 10, int.MaxValue)]
    public void Doubling_doubles_the_whole_balance_and_the_race_won_label(int cash, int doubled)
    {
        var (t, r, labels) = Scene(cash, race: true);
        // A marker text, to show that doubling writes the win label and leaves this one alone.
        labels!.Lose.text = "lose";
        r._ID = 5;
        r.OnEndRewardedAds();
        Assert.Equal(doubled, t.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(doubled.ToString(System.Globalization.CultureInfo.InvariantCulture), labels.Win.text);
        Assert.Equal("lose", labels.Lose.text);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_mode_reward_pays_500_and_removes_its_lock(int id)
    {
        var (t, r, _) = Scene(10);
        var selection = SelectionFixture.Add(t.World, t.World.CreateObject("scripts"));
        selection.enabled = true;
        t.Step();
        r._ID = id;
        r.OnEndRewardedAds();
        Assert.Equal(510, t.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(id == 2 ? 1 : 0, t.Prefs.GetInt(PrefKeys.ModeUnlock));
        Assert.Equal(id == 3 ? 1 : 0, t.Prefs.GetInt(PrefKeys.ModeUnlock2));
        // Id 2 removes the first lock and id 3 the second; the other lock must stay up.
        Assert.Equal(id != 2, selection.modelocks[0].activeSelf);
        Assert.Equal(id != 3, selection.modelocks[1].activeSelf);
    }

    [Fact]
    public void A_mode_reward_without_the_selection_screen_still_pays_the_cash()
    {
        var (t, r, _) = Scene(10);
        r._ID = 3;
        r.OnEndRewardedAds();
        Assert.Equal(510, t.Prefs.GetInt(PrefKeys.Cash));
        // The unlock flag is saved only when the selection screen is there, while the 500 is paid
        // either way.
        Assert.False(t.Prefs.HasKey(PrefKeys.ModeUnlock2));
    }

    [Fact]
    public void The_car_reward_unlocks_the_car_on_the_stand()
    {
        var g = new GarageFixture(new Dictionary<string, int> { [PrefKeys.Cash] = 40 });
        var r = g.T.World.CreateObject("RewardManager").AddComponent<RewardManager>();
        // Two steps from the first car put car 2 on the stand, and the unlock is saved under that
        // car's own key.
        g.Garage.NextCar();
        g.Garage.NextCar();
        r._ID = 1;
        r.OnEndRewardedAds();
        Assert.Equal(1, g.T.Prefs.GetInt(PrefKeys.Car(2)));
        Assert.Equal(40, g.T.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, g.T.Log.Count("unlcok Car"));
    }

    [Fact]
    public void The_car_reward_outside_the_garage_does_nothing_more_than_log()
    {
        var (t, r, _) = Scene(40);
        r._ID = 1;
        r.OnEndRewardedAds();
        Assert.Equal(["unlcok Car"], t.Log.Lines);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(-1)]
    public void Ids_without_a_reward_change_nothing(int id)
    {
        var (t, r, labels) = Scene(300, race: true);
        // Taken after the setup, so only a save made by the completion itself could change the
        // count.
        int saves = t.SaveCount;
        r._ID = id;
        r.OnEndRewardedAds();
        Assert.Equal(saves, t.SaveCount);
        Assert.Empty(t.Log.Lines);
        Assert.Equal("", labels!.Win.text);
    }

    [Fact]
    public void The_id_a_button_records_stays_so_two_completions_pay_twice()
    {
        var (t, r, _) = Scene(0);
        var button = t.World.CreateObject("Reward").AddComponent<IdSetter>();
        button.ID = 2;
        button.GetId();
        Assert.Equal(2, r._ID);
        r.OnEndRewardedAds();
        // Completing does not clear the id, so the second call pays the same reward again: 2 x 500
        // = 1000.
        r.OnEndRewardedAds();
        Assert.Equal(1000, t.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(2, r._ID);
    }

    [Fact]
    public void The_dispatcher_of_the_scene_made_last_is_the_one_and_none_after_its_scene_goes()
    {
        var (t, first, _) = Scene(0);
        var second = t.World.CreateObject("Second").AddComponent<RewardManager>();
        Assert.Same(second, RewardManager.Instance);
        // Loading another scene takes both dispatchers away, and the static reference has to be
        // cleared with them.
        TestKit.RegisterStubScenes(t.World, "Empty");
        t.World.Scenes.LoadNow("Empty");
        Assert.Null(RewardManager.Instance);
        var button = t.World.CreateObject("Reward").AddComponent<IdSetter>();
        button.ID = 3;
        // With no dispatcher the press must neither throw nor reach the old ones, whose ids stay
        // 0.
        button.GetId();
        Assert.Equal(0, first._ID);
        Assert.Equal(0, second._ID);
    }
}
