/*
 * Drives the splash, consent and menu scenes through pointer clicks, then checks the saved prefs,
 * the static race selection and the active scene. Each test builds its world with Game, usually
 * opens the menu directly, and walks the screens in the order a player would, since a click only
 * counts on a control that is showing. Adverts come from a desktop service with a half-second
 * video, which a test must step past before closing the overlay to collect the reward. The race
 * scene is a stub, so the tests end where it loads.
 */
using Velmora.Content.Menus;
using Velmora.Content.Startup;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Content;

[Collection(GameStatics.Name)]
public class FrontEndScenesTests
{
    /// <summary>
    /// Starts with 300 cash and car 0 owned. The amounts checked below follow from that: each
    /// watched advert adds 500, and buying car 1 takes 300.
    /// </summary>
    private static readonly Dictionary<string, int> ReturningPlayer = new()
    {
        [PrefKeys.FirstPlay] = 1,
        [PrefKeys.PrivacyOnce] = 1,
        ["0Level0"] = 1,
        ["Car0"] = 1,
        [PrefKeys.Cash] = 300,
    };

    /// <summary>The game's build order with a stand-in race scene; adverts with a short video unless turned off.</summary>
    private static (TestWorld T, DesktopAdvertising? Ads) Game(Dictionary<string, int>? prefs, bool ads = true)
    {
        var t = new TestWorld(prefs);
        DesktopAdvertising? service = null;
        if (ads)
        {
            // The video lasts 0.5 seconds, so tests step 0.6 before closing it. A zero gap keeps
            // the spacing between interstitials from deciding whether one appears.
            service = new DesktopAdvertising(t.World, rewardedSeconds: 0.5f, interstitialGapSeconds: 0f);
            t.World.Services.Set<IAdvertising>(service);
        }
        // Registration order gives the build index. Splash must come first, because the
        // first-launch test loads index 0.
        t.World.Scenes.Register(SplashScene.Name, SplashScene.Build);
        t.World.Scenes.Register(ConsentScene.Name, ConsentScene.Build);
        t.World.Scenes.Register(MenuScene.Name, MenuScene.Build);
        TestKit.RegisterStubScenes(t.World, "GamePlay");
        return (t, service);
    }

    /// <summary>
    /// Goes straight to the menu without splash or consent, then steps twice before the test
    /// touches it.
    /// </summary>
    private static void OpenMenu(TestWorld t)
    {
        t.World.Scenes.LoadNow(MenuScene.Name);
        t.Step(2);
    }

    /// <summary>
    /// Closes the advert through its own Close button, not by a call, so the button is tested too.
    /// For a rewarded advert, step past the video first, or the reward is not yet earned.
    /// </summary>
    private static void CloseAdvert(TestWorld t, DesktopAdvertising ads)
    {
        Assert.True(ads.IsShowing);
        t.Click(ads.OverlayObject!.transform.Find("Shade")!.Find("Panel")!.Find("Close")!.gameObject);
        Assert.False(ads.IsShowing);
    }

    /// <summary>Every button shown under <paramref name="root"/> takes a press at its centre, except the listed ones.</summary>
    private static void AssertReachable(TestWorld t, GameObject root, params string[] covered)
    {
        // Inactive buttons are left out of this search, so root must be showing. The check for an
        // empty list stops a hidden screen from passing without testing anything.
        var buttons = root.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            // The topmost object at the centre may be the button or one of its children, such as
            // its label; both count as reaching it.
            var hit = t.World.EventSystem.Raycast(b.GetComponent<RectTransform>()!.WorldRect.Center);
            bool reached = hit is not null && hit.transform.IsChildOf(b.transform);
            // The test works both ways: a listed button must not be reached. If a lock overlay
            // disappears, its card becomes reachable and the list has to change.
            Assert.True(reached == !covered.Contains(b.name), $"{b.name}: pointer reaches {hit?.name ?? "nothing"}");
        }
    }

    [Fact]
    public void A_first_launch_goes_from_the_welcome_panel_through_consent_to_the_menu()
    {
        var (t, _) = Game(null);
        t.World.Scenes.LoadNow(0);
        t.Step();
        // The starting cash is in place after one step, before the welcome panel is dismissed.
        Assert.Equal(300, t.Prefs.GetInt(PrefKeys.Cash));
        t.Click(t.Path("Canvas/FirstRunPanel/Panel/Ok"));
        t.StepSeconds(0.5f);
        Assert.Equal(ConsentScene.Name, t.World.ActiveScene.name);
        t.Step();
        t.Click(t.Path("Canvas/PrivacyPanel/Accept"));
        // Consent is saved on the click itself, while the move to the menu needs the time stepped
        // below.
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.PrivacyOnce));
        t.StepSeconds(0.8f);
        Assert.Equal(MenuScene.Name, t.World.ActiveScene.name);
        Assert.NotNull(Menu.instance);
        Assert.Equal("mainMenu", Velmora.Audio.SoundManager.instance!.bg_audio.clip?.name);
    }

    [Fact]
    public void Every_control_of_every_screen_takes_the_pointer()
    {
        var (t, ads) = Game(ReturningPlayer);
        OpenMenu(t);
        AssertReachable(t, t.Path("Canvas/MainMenu"));

        t.Click(t.Path("Canvas/MainMenu/Column/Play"));
        // With adverts on and no mode unlocked, the two lock overlays take the presses for these
        // cards.
        AssertReachable(t, t.Path("Canvas/LevelSelection/Modes"), "CheckPointCard", "ChampionLeagueCard");
        t.Click(t.Path("Canvas/LevelSelection/Modes/RaceCard"));
        AssertReachable(t, t.Path("Canvas/LevelSelection/Levels"));

        Menu.instance!.CarSelection();
        // An advert raised by opening the garage would take every press, so any such advert is
        // closed before the buttons are tested.
        ads!.Close();
        t.Step();
        AssertReachable(t, t.Path("Canvas/CarSelection"));
        foreach (var panel in new[] { "Canvas/CarSelection/BuyVehiclePanel", "Canvas/CarSelection/CongratulationPanel", "Canvas/Settings", "Canvas/ExitPanel", "Canvas/UnlockPanel" })
        {
            var p = t.Path(panel);
            // Each panel is switched on directly, without the steps that lead to it, and off again
            // afterwards so that it cannot cover the next one.
            p.SetActive(true);
            t.Step();
            AssertReachable(t, p);
            p.SetActive(false);
        }
    }

    [Fact]
    public void A_locked_mode_opens_after_a_watched_advert_and_a_level_leads_through_the_garage_to_the_race()
    {
        var (t, ads) = Game(ReturningPlayer);
        OpenMenu(t);
        t.Click(t.Path("Canvas/MainMenu/Column/Play"));
        var modes = "Canvas/LevelSelection/Modes/";

        // The lock overlay takes the press meant for the card beneath.
        t.Click(t.Path(modes + "CheckPointCard"));
        Assert.Equal(RaceType.Race, GameConstants.raceType);
        Assert.True(t.Path(modes + "CheckPointCard").activeInHierarchy);

        t.Click(t.Path(modes + "CheckPointLock/Unlock"));
        Assert.Equal(AdvertKind.Rewarded, ads!.Showing);
        t.StepSeconds(0.6f);
        CloseAdvert(t, ads);
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.ModeUnlock));
        // 300 + 500: the unlocking advert pays cash as well as opening the mode.
        Assert.Equal(800, t.Prefs.GetInt(PrefKeys.Cash));
        Assert.False(t.Path(modes + "CheckPointLock").activeSelf);
        // One advert opens one lock: with ModeUnlock at 1, CheckPoint is open and Champion League
        // still closed.
        Assert.True(t.Path(modes + "ChampionLeagueLock").activeSelf);

        t.Click(t.Path(modes + "CheckPointCard"));
        Assert.Equal(RaceType.CheckPoint, GameConstants.raceType);
        Assert.Equal(2, GameConstants.currentMode);
        Assert.True(t.Path("Canvas/LevelSelection/Levels/CheckPointLevels").activeInHierarchy);

        t.Click(t.Path("Canvas/LevelSelection/Levels/CheckPointLevels/Level3"));
        // Level buttons are named from 1 and the stored level counts from 0, so Level3 gives 2.
        Assert.Equal(2, GameConstants.currentLevel);
        Assert.True(t.Path("Canvas/CarSelection").activeSelf);
        // Asked for, but an interstitial never covers a screen the player has just opened.
        Assert.False(ads.IsShowing);

        // Car 1 is not owned: the race button offers it instead of racing.
        t.Click(t.Path("Canvas/CarSelection/Next"));
        t.Click(t.Path("Canvas/CarSelection/Race"));
        Assert.Equal(MenuScene.Name, t.World.ActiveScene.name);
        Assert.True(t.Path("Canvas/CarSelection/Buy").activeSelf);
        // Browsing to car 1 does not select it; the selection stays at car 0 until an owned car is
        // taken to the race.
        Assert.Equal(0, GameConstants.currentCar);

        t.Click(t.Path("Canvas/CarSelection/Buy"));
        Assert.True(t.Path("Canvas/CarSelection/CongratulationPanel").activeSelf);
        t.Click(t.Path("Canvas/CarSelection/CongratulationPanel/Panel/Close"));
        // 800 - 300 = 500. The purchase only pays for the car, so Race has to be pressed again to
        // leave.
        Assert.Equal(500, t.Prefs.GetInt(PrefKeys.Cash));
        t.Click(t.Path("Canvas/CarSelection/Race"));
        Assert.Equal("GamePlay", t.World.ActiveScene.name);
        Assert.Equal(1, GameConstants.currentCar);
        Assert.Equal(RaceType.CheckPoint, GameConstants.raceType);
    }

    [Fact]
    public void The_Champion_League_card_sets_up_a_checkpoint_field_and_its_levels_choose_the_mode()
    {
        // Without adverts there are no locks, so the Champion League card takes the press although
        // ModeUnlock was never set.
        var (t, _) = Game(ReturningPlayer, ads: false);
        OpenMenu(t);
        t.Click(t.Path("Canvas/MainMenu/Column/Play"));
        t.Click(t.Path("Canvas/LevelSelection/Modes/ChampionLeagueCard"));
        Assert.True(t.Path("Canvas/LevelSelection/Levels/ChampionLeagueLevels").activeInHierarchy);
        Assert.False(t.Path("Canvas/LevelSelection/Levels/CheckPointLevels").activeSelf);
        t.Click(t.Path("Canvas/LevelSelection/Levels/ChampionLeagueLevels/Level2"));
        Assert.Equal(RaceType.ChampionLeague, GameConstants.raceType);
        // Champion League shares mode 2 with CheckPoint; only raceType tells the two apart.
        Assert.Equal(2, GameConstants.currentMode);
        Assert.Equal(4, GameConstants.TotalAi_Cars);
        Assert.Equal(1, GameConstants.currentLevel);
    }

    [Fact]
    public void Without_adverts_no_reward_or_lock_control_is_shown()
    {
        var (t, _) = Game(ReturningPlayer, ads: false);
        OpenMenu(t);
        Assert.False(t.Path("Canvas/MainMenu/FreeCoins").activeSelf);
        t.Click(t.Path("Canvas/MainMenu/Column/Play"));
        Assert.False(t.Path("Canvas/LevelSelection/Modes/CheckPointLock").activeSelf);
        Assert.False(t.Path("Canvas/LevelSelection/Modes/ChampionLeagueLock").activeSelf);
        Assert.False(t.Path("Canvas/LevelSelection/Modes/LockInfo").activeSelf);
        // No card is listed as covered here, so both modes that are locked with adverts on must
        // take the pointer.
        AssertReachable(t, t.Path("Canvas/LevelSelection/Modes"));
        Assert.False(t.Path("Canvas/CarSelection/RewardSlot/FreeCar").activeSelf);
    }

    [Fact]
    public void The_free_coins_button_pays_500_after_the_video_and_the_menu_shows_it()
    {
        var (t, ads) = Game(ReturningPlayer);
        OpenMenu(t);
        t.Click(t.Path("Canvas/MainMenu/FreeCoins"));
        t.StepSeconds(0.6f);
        CloseAdvert(t, ads!);
        Assert.Equal(800, t.Prefs.GetInt(PrefKeys.Cash));
        // There is no step after closing the advert, so the label must be refreshed by the reward
        // itself.
        Assert.Equal("800", t.Path("Canvas/MainMenu/Cash/Amount").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_settings_switches_flip_the_saved_switches_and_their_pictures()
    {
        var (t, _) = Game(ReturningPlayer, ads: false);
        OpenMenu(t);
        t.Click(t.Path("Canvas/MainMenu/Column/Settings"));
        var sound = t.Path("Canvas/Settings/Panel/SoundSwitch");
        // The starting prefs hold no sound entry, so this also checks that sound is on by default.
        Assert.True(sound.transform.Find("SoundOn")!.gameObject.activeSelf);
        t.Click(sound);
        t.Step();
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.Sound));
        Assert.False(sound.transform.Find("SoundOn")!.gameObject.activeSelf);
        Assert.True(sound.transform.Find("SoundOff")!.gameObject.activeSelf);
        Assert.True(Velmora.Audio.SoundManager.instance!.audio.mute);
        t.Click(t.Path("Canvas/Settings/Panel/Close"));
        Assert.False(t.Path("Canvas/Settings").activeSelf);
    }

    [Fact]
    public void Free_cash_pays_once_then_waits_ten_minutes_of_play_saying_when_it_comes_back_and_a_restart_keeps_the_wait()
    {
        using var dir = new TempDir();
        var (t, ads) = Game(ReturningPlayer);
        var store = new Velmora.Rewards.RewardTimesFile(dir.Path, _ => { });
        // The clock is installed before the menu opens, and its store writes to the temporary
        // folder, which the reload below reads.
        Velmora.Rewards.RewardClock.Install(t.World, store.Load(), store);
        OpenMenu(t);
        var free = t.Path("Canvas/MainMenu/FreeCoins");
        var button = free.GetComponent<Button>()!;
        string Caption() => free.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text;

        t.Click(free);
        t.StepSeconds(0.6f);
        CloseAdvert(t, ads!);
        Assert.Equal(800, t.Prefs.GetInt(PrefKeys.Cash));
        t.Step();
        Assert.False(button.interactable);
        // A few frames may pass between the payment and this check, so 10:00 and 9:50 to 9:59 are
        // accepted.
        Assert.Matches(@"^BACK IN (10:00|9:5\d)$", Caption());
        // The button is disabled during the wait: a press must neither start a video nor pay.
        t.Click(free);
        Assert.False(ads!.IsShowing);
        Assert.Equal(800, t.Prefs.GetInt(PrefKeys.Cash));

        // Closing the game does not reset the wait: the next launch reads it back.
        var next = new Velmora.Rewards.RewardTimesFile(dir.Path, _ => { }).Load();
        // Each reward kind has its own wait: claiming cash leaves the free car ready.
        Assert.InRange(next.SecondsLeft(Velmora.Rewards.RewardKind.Cash), 590f, 600f);
        Assert.True(next.Ready(Velmora.Rewards.RewardKind.Car));

        // Stops within ten seconds of the end of the wait, so the caption shows zero minutes.
        // Coarse 0.1-second steps keep the number of frames down.
        t.StepSeconds(Velmora.Rewards.RewardCooldowns.Seconds - 10f, dt: 0.1f);
        Assert.False(button.interactable);
        Assert.StartsWith("BACK IN 0:", Caption());
        t.StepSeconds(10f, dt: 0.1f);
        Assert.True(button.interactable);
        Assert.Equal("FREE 500", Caption());
        t.Click(free);
        t.StepSeconds(0.6f);
        CloseAdvert(t, ads);
        // 300 + 500 + 500: two payments, with the press during the wait adding nothing.
        Assert.Equal(1300, t.Prefs.GetInt(PrefKeys.Cash));
    }
}
