using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.Tests.Support;

namespace Velmora.Tests.Services;

[Collection(GameStatics.Name)]
public class DesktopAdvertisingTests
{
    /// <summary>
    /// Rewards and Presses are functions because the counts go on changing after the record is
    /// made; each call reads the captured local as it is then.
    /// </summary>
    private sealed record Rig(TestWorld T, DesktopAdvertising Ads, Func<int> Rewards, Func<int> Presses);

    /// <summary>A game button filling the screen below, and the stand-in with a 5 s video.</summary>
    private static Rig Make(float interstitialGap = 0f)
    {
        var t = new TestWorld();
        TestKit.RegisterStubScenes(t.World, "Next");
        // A gap of 0 lets an interstitial show at once; tests of the three-minute rule pass the
        // default gap instead.
        var ads = new DesktopAdvertising(t.World, interstitialGapSeconds: interstitialGap);
        int rewards = 0, presses = 0;
        ads.RewardEarned += () => rewards++;
        var canvas = t.World.CreateObject("GameCanvas");
        // Kept across loads: an interstitial comes only between two scenes.
        t.World.DontDestroyOnLoad(canvas);
        canvas.AddComponent<Canvas>().sortingOrder = 10;
        var button = canvas.CreateChild("GameButton");
        // Stretched over the whole canvas, so that a click at (40, 40) lands on the button
        // whenever no advert covers it.
        button.AddComponent<RectTransform>().Stretch();
        button.AddComponent<Image>();
        button.AddComponent<Button>().onClick.AddListener(() => presses++);
        t.Step();
        return new Rig(t, ads, () => rewards, () => presses);
    }

    /// <summary>Asks for an interstitial as a game does on its way to another scene.</summary>
    private static void AskBetweenScenes(Rig r)
    {
        // The load has to be requested first, because an interstitial asked for with no load under
        // way is declined.
        r.T.World.Scenes.LoadScene("Next");
        r.Ads.ShowInterstitial();
    }

    /// <summary>
    /// Needs an advert to have been shown before, since the overlay object is dereferenced without
    /// a null check.
    /// </summary>
    private static GameObject CloseButton(DesktopAdvertising ads) =>
        ads.OverlayObject!.transform.Find("Shade")!.Find("Panel")!.Find("Close")!.gameObject;

    [Fact]
    public void A_rewarded_video_pays_once_only_when_watched_to_the_end()
    {
        var r = Make();
        r.Ads.ShowRewardedVideo();
        Assert.True(r.Ads.IsShowing);
        Assert.Equal(AdvertKind.Rewarded, r.Ads.Showing);
        // 4.9 s stops just short of the 5 s video; the 0.2 s step below carries it past the end.
        r.T.StepSeconds(4.9f);
        Assert.Equal(0, r.Rewards());
        Assert.InRange(r.Ads.SecondsLeft, 0.01f, 0.2f);
        r.T.StepSeconds(0.2f);
        Assert.Equal(1, r.Rewards());
        Assert.True(r.Ads.RewardGiven);
        // Running on after the end shows that the reward is not repeated and that the advert waits
        // to be closed.
        r.T.StepSeconds(3f);
        Assert.Equal(1, r.Rewards());
        Assert.True(r.Ads.IsShowing);
        r.T.Click(CloseButton(r.Ads));
        Assert.False(r.Ads.IsShowing);
        Assert.Equal(1, r.Rewards());
    }

    [Fact]
    public void Closing_a_rewarded_video_early_pays_nothing()
    {
        var r = Make();
        r.Ads.ShowRewardedVideo();
        r.T.StepSeconds(2f);
        r.T.Click(CloseButton(r.Ads));
        Assert.False(r.Ads.IsShowing);
        // Runs past the point where the video would have ended, so a countdown left going after
        // the close would be caught by its reward.
        r.T.StepSeconds(6f);
        Assert.Equal(0, r.Rewards());
        Assert.False(r.Ads.OverlayObject!.activeSelf);
    }

    [Theory]
    [InlineData(Key.Enter, false)] // pressed on through the menus: the video plays on
    [InlineData(Key.Space, false)]
    [InlineData(Key.Tab, false)]
    [InlineData(Key.Escape, true)] // the one key that skips, as the button says
    public void Keys_pressed_during_a_rewarded_video_only_skip_it_with_escape_and_the_reward_takes_the_focus(Key key, bool skips)
    {
        var r = Make();
        r.Ads.ShowRewardedVideo();
        r.T.Step();
        var nav = r.T.World.EventSystem.navigation;
        Assert.Null(nav.focused); // nothing to press by accident
        r.T.Press(key);
        // After Escape the advert is gone and this Enter presses the game's button, giving 1.
        // After the other keys the video is still up, so Enter must neither close it nor reach the
        // game.
        r.T.Press(Key.Enter);
        Assert.Equal(!skips, r.Ads.IsShowing);
        Assert.Equal(skips ? 1 : 0, r.Presses()); // once skipped, Enter is the game's again
        if (skips)
        {
            r.T.StepSeconds(6f);
            Assert.Equal(0, r.Rewards());
            return;
        }
        // With the steps already taken this passes the 5 s mark, and Close gets the focus only now
        // that the reward is given.
        r.T.StepSeconds(5f);
        Assert.Equal(1, r.Rewards());
        Assert.Same(CloseButton(r.Ads).GetComponent<Button>(), nav.focused);
        r.T.Press(Key.Enter);
        Assert.False(r.Ads.IsShowing);
        Assert.Equal(1, r.Rewards());
        Assert.Equal(0, r.Presses());
    }

    [Fact]
    public void An_interstitial_opens_with_the_focus_on_close_even_after_a_rewarded_video()
    {
        var r = Make();
        r.Ads.ShowRewardedVideo();
        // Lets the rewarded video take the focus away for a frame, so the interstitial has to put
        // it back on Close itself.
        r.T.Step();
        r.Ads.Close();
        AskBetweenScenes(r);
        r.T.Step();
        Assert.Same(CloseButton(r.Ads).GetComponent<Button>(), r.T.World.EventSystem.navigation.focused);
        r.T.Press(Key.Enter);
        Assert.False(r.Ads.IsShowing);
    }

    [Fact]
    public void The_countdown_runs_on_unscaled_time_so_it_works_while_paused()
    {
        var r = Make();
        r.T.World.Time.timeScale = 0f;
        r.Ads.ShowRewardedVideo();
        r.T.StepSeconds(5.1f);
        Assert.Equal(1, r.Rewards());
    }

    [Fact]
    public void An_advert_covers_the_game_and_takes_every_press_until_closed()
    {
        var r = Make();
        AskBetweenScenes(r);
        r.T.Step();
        // This point lies over the game's button but off Close, so the overlay must swallow the
        // press without closing.
        r.T.ClickAt(new Vector2(40, 40));
        Assert.Equal(0, r.Presses());
        Assert.True(r.Ads.IsShowing);
        r.T.Click(CloseButton(r.Ads));
        Assert.False(r.Ads.IsShowing);
        Assert.Equal(0, r.Rewards());
        r.T.ClickAt(new Vector2(40, 40));
        Assert.Equal(1, r.Presses());
    }

    [Fact]
    public void A_request_while_an_advert_is_up_is_ignored()
    {
        var r = Make();
        AskBetweenScenes(r);
        r.Ads.ShowRewardedVideo();
        Assert.Equal(AdvertKind.Interstitial, r.Ads.Showing);
        Assert.Equal(1, r.Ads.ShownCount);
        // Longer than a whole video, which shows that the ignored request was not queued to pay
        // later.
        r.T.StepSeconds(6f);
        Assert.Equal(0, r.Rewards());
    }

    [Fact]
    public void The_overlay_survives_scene_loads_and_draws_above_them()
    {
        var r = Make();
        r.Ads.ShowRewardedVideo();
        r.T.World.Scenes.LoadNow("Next");
        r.T.StepSeconds(5.1f);
        Assert.Equal(1, r.Rewards());
        var canvas = r.Ads.OverlayObject!.GetComponent<Canvas>()!;
        Assert.Same(r.T.World.PersistentScene, r.Ads.OverlayObject.scene);
        // The last canvas in the sorted list is the one drawn on top.
        Assert.Same(canvas, r.T.World.EventSystem.SortedCanvases()[^1]);
    }

    [Theory]
    [InlineData(10f, false)] // the session's first three minutes are quiet
    [InlineData(179f, false)]
    [InlineData(181f, true)]
    public void No_interstitial_shows_in_a_sessions_first_three_minutes(float seconds, bool shown)
    {
        var r = Make(DesktopAdvertising.DefaultInterstitialGapSeconds);
        // Steps of 0.1 s keep the long wait cheap; 179 and 181 s leave a second of margin on
        // either side of the 180 s limit.
        r.T.StepSeconds(seconds, dt: 0.1f);
        AskBetweenScenes(r);
        Assert.Equal(shown, r.Ads.Showing == AdvertKind.Interstitial);
    }

    [Fact]
    public void Interstitials_come_at_most_once_in_three_minutes_and_rewarded_videos_always()
    {
        var r = Make(DesktopAdvertising.DefaultInterstitialGapSeconds);
        r.T.StepSeconds(200f, dt: 0.1f);
        AskBetweenScenes(r);
        Assert.Equal(AdvertKind.Interstitial, r.Ads.Showing);
        r.Ads.Close();
        r.T.StepSeconds(60f, dt: 0.1f);
        AskBetweenScenes(r); // a minute later: skipped
        Assert.False(r.Ads.IsShowing);
        r.Ads.ShowRewardedVideo();
        Assert.Equal(AdvertKind.Rewarded, r.Ads.Showing);
        r.Ads.Close();
        // 60 + 121 = 181 s since the first interstitial. The rewarded video shown in between does
        // not restart the gap, though it does count towards the three adverts shown.
        r.T.StepSeconds(121f, dt: 0.1f);
        AskBetweenScenes(r); // three minutes after the last one
        Assert.Equal(AdvertKind.Interstitial, r.Ads.Showing);
        Assert.Equal(3, r.Ads.ShownCount);
    }

    [Fact]
    public void An_interstitial_asked_for_over_a_screen_is_declined_and_one_between_scenes_shows()
    {
        var r = Make(DesktopAdvertising.DefaultInterstitialGapSeconds);
        r.T.StepSeconds(200f, dt: 0.1f);
        // 200 s is already past the gap, so the missing scene load is the only reason left for
        // declining.
        r.Ads.ShowInterstitial(); // over the screen on show (a pause panel, a result panel)
        Assert.False(r.Ads.IsShowing);
        Assert.Equal(1, r.Ads.SkippedCount);
        r.T.Step();
        Assert.False(r.Ads.IsShowing);
        // The declined request did not use up the gap, or this one would be skipped as well.
        AskBetweenScenes(r);
        Assert.Equal(AdvertKind.Interstitial, r.Ads.Showing);
        r.T.Step();
        Assert.Equal("Next", r.T.World.ActiveScene.name);
        Assert.True(r.Ads.IsShowing);
    }
}
