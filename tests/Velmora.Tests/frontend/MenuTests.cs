using Velmora.Frontend;
using Velmora.Platform.Services;
using Velmora.Platform.Vehicle;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

[Collection(GameStatics.Name)]
public class MenuTests
{
    [Fact]
    public void Set_up_restores_time_plays_the_menu_music_takes_the_saved_car_and_turns_the_selection_off()
    {
        // The world starts with time stopped and car 3 stored, so both the running clock and the
        // chosen car must come from the menu's own set-up.
        var f = new MenuFixture(new Dictionary<string, int> { [PrefKeys.SelectedCar] = 3 }, t => t.World.Time.timeScale = 0f);
        Assert.Equal(1f, f.T.World.Time.timeScale);
        Assert.Equal("mainMenu", f.Sound.bg_audio.clip?.name);
        Assert.True(f.Sound.bg_audio.isPlaying);
        Assert.Equal(3, GameConstants.currentCar);
        Assert.False(f.Selection.enabled);
        Assert.Same(f.Menu, Menu.instance);
    }

    [Fact]
    public void A_fresh_install_races_car_zero()
    {
        // A value other than the expected one, so a car left over from earlier would show up when
        // nothing is stored.
        GameConstants.currentCar = 5;
        var f = new MenuFixture();
        Assert.Equal(0, GameConstants.currentCar);
    }

    [Fact]
    public void A_second_menu_removes_itself()
    {
        var f = new MenuFixture();
        // The fixture's menu already holds the static instance. After one frame the newcomer is
        // gone from its object and the instance is still the first.
        var second = f.T.World.CreateObject("Menu2").AddComponent<Menu>();
        f.T.Step();
        Assert.Same(f.Menu, Menu.instance);
        Assert.Null(second.gameObject.GetComponent<Menu>());
    }

    /// <summary>
    /// A missing key counts as 0, so the reward gives 500. In the last row adding 500 to
    /// int.MaxValue - 100 would overflow, and the amount must stop at int.MaxValue instead of
    /// turning negative.
    /// </summary>
    [Theory]
    [InlineData(300, 800)]
    [InlineData(null, 500)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    public void The_coin_reward_adds_500_and_the_label_shows_it_next_frame(int? cash, int expected)
    {
        var prefs = new Dictionary<string, int>();
        if (cash is { } c)
        {
            prefs[PrefKeys.Cash] = c;
        }
        var f = new MenuFixture(prefs);
        Menu.GiveCoinsreward(f.T.World);
        Assert.Equal(expected, f.T.Prefs.GetInt(PrefKeys.Cash));
        // The reward is logged exactly once. The stored amount changes during the call, but the
        // label and the cash field are read after the next frame.
        Assert.Equal(1, f.T.Log.Count("coins"));
        f.T.Step();
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Menu.cashText.text);
        Assert.Equal(expected, f.Menu.cash);
    }

    /// <summary>
    /// The garage has no column of its own: it must be shown exactly when the main and selection
    /// screens are both hidden, as in the last row.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool> Screens => new()
    {
        // menu type, freeCam, selection enabled, main shown, selection shown (garage shown = the rest)
        { (int)MenuType.MainMenu, false, false, true, false },
        { (int)MenuType.LevelSelection, false, true, false, true },
        { (int)MenuType.CarSelection, true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_switch_sets_free_cam_the_selection_and_the_three_screens(int type, bool freeCam, bool enabled, bool main, bool selection)
    {
        var f = new MenuFixture();
        GameConstants.freeCam = !freeCam;
        GameConstants.levelChosen = true;
        // Visiting the garage and then the level selection first puts each row in the same state:
        // free cam off and the selection enabled. The main menu row must therefore switch the
        // selection off, the garage row must also turn free cam on, and the selection row reopens
        // a screen that is already open. Neither visit may clear levelChosen, or the check below
        // would fail for two of the rows.
        f.Menu.CarSelection();
        f.Menu.ModeSelection();
        Action open = (MenuType)type switch
        {
            MenuType.MainMenu => f.Menu.MainMenu,
            MenuType.LevelSelection => f.Menu.ModeSelection,
            _ => f.Menu.CarSelection,
        };
        open();
        Assert.Equal(freeCam, GameConstants.freeCam);
        // Only the main screen forgets a level chosen on the way to the garage.
        Assert.Equal(!main, GameConstants.levelChosen);
        Assert.Equal(enabled, f.Selection.enabled);
        Assert.Equal(main, f.Menu.mainMenu.activeSelf);
        Assert.Equal(selection, f.Menu.levelSelection.activeSelf);
        Assert.Equal(!main && !selection, f.Menu.carSelection.activeSelf);
        Assert.Equal("click", f.Sound.audio.clip?.name);
    }

    [Fact]
    public void Opening_the_selection_lands_on_the_mode_cards()
    {
        var f = new MenuFixture();
        f.Menu.ModeSelection();
        Assert.True(f.Selection.ModeSelection.activeSelf);
        Assert.Same(f.Selection, LevelSelection.instance);
    }

    [Fact]
    public void ModeSelection_logs_before_the_click_plays()
    {
        var f = new MenuFixture();
        // The logging backend is put in after the set-up and the log is then cleared, so lines
        // from the menu's start do not count. Only the first two lines are compared, which leaves
        // later ones free.
        f.T.World.Audio.Backend = new LoggingAudioBackend(f.T.Log);
        f.T.Log.Clear();
        f.Menu.ModeSelection();
        Assert.Equal(["Run Banner", "play:click"], f.T.Log.Lines.Take(2));
    }

    [Fact]
    public void The_garage_and_the_exit_panel_ask_for_an_interstitial_and_closing_does_not()
    {
        var ads = new FakeAdvertising();
        var f = new MenuFixture(before: t => t.World.Services.Set<IAdvertising>(ads));
        // The count goes to 1 for the garage and to 2 for opening the exit panel, and it stays at
        // 2 when the panel closes.
        f.Menu.CarSelection();
        Assert.Equal(1, ads.Interstitials);
        f.Menu.ExitPanel(true);
        Assert.True(f.Menu.exitPanel.activeSelf);
        Assert.Equal(2, ads.Interstitials);
        f.Menu.ExitPanel(false);
        Assert.False(f.Menu.exitPanel.activeSelf);
        Assert.Equal(2, ads.Interstitials);
    }

    [Fact]
    public void Without_adverts_the_exit_panel_and_the_garage_still_open()
    {
        var f = new MenuFixture();
        f.Menu.ExitPanel(true);
        f.Menu.CarSelection();
        Assert.True(f.Menu.exitPanel.activeSelf);
        Assert.True(f.Menu.carSelection.activeSelf);
    }

    /// <summary>
    /// 0, 1 and 2 pick the wheel, the buttons and tilt. For 3 and -1 the scheme must stay at the
    /// value set beforehand, which is Tilt.
    /// </summary>
    [Theory]
    [InlineData(0, ControlScheme.SteeringWheel)]
    [InlineData(1, ControlScheme.TouchButtons)]
    [InlineData(2, ControlScheme.Tilt)]
    [InlineData(3, ControlScheme.Tilt)]
    [InlineData(-1, ControlScheme.Tilt)]
    public void Controls_picks_a_scheme_and_other_values_change_nothing(int choice, ControlScheme expected)
    {
        var f = new MenuFixture();
        DrivingControls.Scheme = ControlScheme.Tilt;
        int clicks = f.Sound.audio.PlayCount;
        f.Menu.Controls(choice);
        Assert.Equal(expected, DrivingControls.Scheme);
        // The click is played once for each choice, even when the number matches no scheme.
        Assert.Equal(clicks + 1, f.Sound.audio.PlayCount);
    }

    [Fact]
    public void Settings_links_quitting_and_the_switches_go_where_they_should()
    {
        var links = new FakeLinks();
        var life = new FakeLifetime();
        var f = new MenuFixture(before: t =>
        {
            t.World.Services.Set<ILinkOpener>(links);
            t.World.Services.Set<IApplicationLifetime>(life);
        });
        f.Menu.Setting(true);
        Assert.True(f.Menu.settings.activeSelf);
        f.Menu.Setting(false);
        Assert.False(f.Menu.settings.activeSelf);
        f.Menu.OpenLink("https://velmora.example/x");
        Assert.Equal(["https://velmora.example/x"], links.Opened);
        // With nothing stored both switches start as on, so a single call stores 0. Each one mutes
        // its own source: Sound the effects, Music the background track.
        f.Menu.Sound();
        Assert.Equal(0, f.T.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(f.Sound.audio.mute);
        f.Menu.Music();
        Assert.Equal(0, f.T.Prefs.GetInt(PrefKeys.Music));
        Assert.True(f.Sound.bg_audio.mute);
        f.Menu.unlockpanelof();
        Assert.False(f.Menu.unlockpanel.activeSelf);
        // Quitting goes through the lifetime service, so the fake records the request and the test
        // run carries on.
        f.Menu.QuitGame();
        Assert.True(life.QuitRequested);
    }
}
