/*
 * Checks the menu rows whose value changes with Left and Right, on the quick race screen and in
 * the settings, and the way Up and Down travel between rows. Menu builds a world with preset
 * preferences, installs the settings, loads the real menu scene and hands both back. The tests
 * open a screen by clicking its main menu button, press keys, then compare the focused name, the
 * label text and the settings. A fake display stands in for the window where its size matters.
 */
using Velmora.Content.Menus;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.Settings;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

/// <summary>Selector rows take Left and Right as changes of their value, Up and Down as moves; settings' rows keep to their neighbours.</summary>
[Collection(GameStatics.Name)]
public class SelectorKeysTests
{
    /// <summary>
    /// An in-memory display. SetWindowSize logs each call in Sized, so a test can prove that no
    /// resize was asked for, which the current size alone would not show.
    /// </summary>
    private sealed class Display : IDisplay
    {
        public bool Fullscreen { get; set; }
        public DisplaySize WindowSize { get; set; } = new(1280, 720);
        public List<DisplaySize> Sized { get; } = [];

        public void SetWindowSize(DisplaySize size)
        {
            WindowSize = size;
            Sized.Add(size);
        }

        /// <summary>
        /// In rising order, with the starting 1280 x 720 second: one step down and two steps up are
        /// possible before either end.
        /// </summary>
        public IReadOnlyList<DisplaySize> Resolutions { get; } = [new(1024, 768), new(1280, 720), new(1600, 900), new(1920, 1080)];
        public bool VSync { get; set; }
        public int? FrameRateLimit { get; set; } = 60;
        public int RefreshRate => 60;
    }

    /// <summary>
    /// The display is registered before the settings are installed and the scene is built; without
    /// one, no display service is set here. The out parameter is the live object that the menu
    /// changes.
    /// </summary>
    private static TestWorld Menu(out GameSettings settings, Display? display = null)
    {
        // Cars 0 and 2 are marked and car 1 has no entry, so stepping through the owned cars has a
        // gap to jump.
        var prefs = new Dictionary<string, int> { [PrefKeys.FirstPlay] = 1, [PrefKeys.PrivacyOnce] = 1, ["Car0"] = 1, ["Car2"] = 1, [PrefKeys.Cash] = 300 };
        var t = new TestWorld(prefs);
        if (display is not null)
        {
            t.World.Services.Set<IDisplay>(display);
        }
        settings = new GameSettings();
        SettingsKeeper.Install(t.World, settings, null);
        t.World.Scenes.Register(MenuScene.Name, MenuScene.Build);
        TestKit.RegisterStubScenes(t.World, "GamePlay");
        t.World.Scenes.LoadNow(MenuScene.Name);
        t.Step(2);
        return t;
    }

    [Fact]
    public void On_quick_race_Up_and_Down_go_between_rows_and_Left_and_Right_change_the_focused_rows_value()
    {
        var t = Menu(out _);
        t.Click(t.Path("Canvas/MainMenu/Column/QuickRace"));
        t.Step(2);
        Assert.Equal("Start", t.Focused);
        // Value labels are named after their row, as in "LapsValue" for "Laps".
        string Value(string row) => t.Path("Canvas/QuickRaceMenu/Choices/" + row + "Value").GetComponent<Text>()!.text;
        string Track() => t.Path("Canvas/QuickRaceMenu/TrackCard/Name").GetComponent<Text>()!.text;

        // The walk goes from Start at the bottom up to TrackRow, which gives the order from the
        // top: track, laps, opponents, skill, car.
        t.Press(Key.Up);
        Assert.Equal("CarRow", t.Focused);
        foreach (var row in new[] { "SkillRow", "OpponentsRow", "LapsRow", "TrackRow" })
        {
            t.Press(Key.Up);
            Assert.Equal(row, t.Focused);
        }
        Assert.Equal(TrackCatalog.Definition(0).Name, Track());
        t.Press(Key.Right);
        Assert.Equal("TrackRow", t.Focused);
        Assert.Equal(TrackCatalog.Definition(1).Name, Track());
        // From track 1, the first Left returns to 0 and the second wraps to the last track in the
        // catalogue.
        t.Press(Key.Left);
        t.Press(Key.Left);
        Assert.Equal(TrackCatalog.Definition(TrackCatalog.Count - 1).Name, Track());

        t.Press(Key.Down);
        Assert.Equal("LapsRow", t.Focused);
        // The starting count is read from the label, so the check holds for whatever default the
        // row opens with, as long as one more lap is allowed.
        string laps = Value("Laps");
        t.Press(Key.Right);
        Assert.Equal(int.Parse(laps, System.Globalization.CultureInfo.InvariantCulture) + 1, int.Parse(Value("Laps"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("LapsRow", t.Focused);

        // The car row offers owned cars only, both ways.
        t.Press(Key.Down);
        // Three moves down from LapsRow pass the opponents and skill rows and end on the car row.
        t.Press(Key.Down);
        t.Press(Key.Down);
        Assert.Equal("CarRow", t.Focused);
        string car = Value("Car");
        t.Press(Key.Right);
        Assert.NotEqual(car, Value("Car"));
        // One step back restores the first car, so both directions follow the same list.
        t.Press(Key.Left);
        Assert.Equal(car, Value("Car"));

        t.Press(Key.Down);
        // Start and Back both lie beyond the last row, and either is accepted.
        Assert.Contains(t.Focused, new[] { "Start", "Back" });
    }

    [Fact]
    public void In_the_settings_a_rows_neighbours_come_first()
    {
        var t = Menu(out _);
        t.Click(t.Path("Canvas/MainMenu/Column/Settings"));
        t.Step(2);
        var nav = t.World.EventSystem.navigation;
        Selectable At(string name) => t.Path("Canvas/Settings/Panel/" + name).GetComponent<Selectable>()!;

        nav.Focus(At("SoundSwitch"));
        t.Press(Key.Right);
        Assert.Equal("MusicSwitch", t.Focused);
        t.Press(Key.Left);
        Assert.Equal("SoundSwitch", t.Focused);
        // Goes back to MusicSwitch first, so that the move down starts from the right-hand switch.
        t.Press(Key.Right);
        t.Press(Key.Down);
        Assert.Equal("MasterVolume", t.Focused);
        t.Press(Key.Up);
        // Up does not retrace the way: the focus came down from MusicSwitch but goes up to
        // SoundSwitch, the first in the row.
        Assert.Equal("SoundSwitch", t.Focused);
    }

    [Fact]
    public void Window_size_steps_both_ways_with_Left_and_Right_and_changes_the_window_only_on_Enter()
    {
        var display = new Display();
        var t = Menu(out var settings, display);
        t.Click(t.Path("Canvas/MainMenu/Column/Settings"));
        t.Step(2);
        var button = t.Path("Canvas/Settings/Panel/WindowSize");
        t.World.EventSystem.navigation.Focus(button.GetComponent<Selectable>());
        string Shown() => button.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text;
        string Caption() => t.Path("Canvas/Settings/Panel/WindowSizeCaption").GetComponent<Text>()!.text;
        Assert.Equal("1280 x 720", Shown());

        // Steps through the display's list: 1280 x 720 is second, two to the right is 1920 x 1080,
        // and one back is 1600 x 900.
        t.Press(Key.Right);
        t.Press(Key.Right);
        Assert.Equal("1920 x 1080", Shown());
        t.Press(Key.Left);
        Assert.Equal("1600 x 900", Shown());
        // A size that is only stepped to is pending: the caption says so, the display has received
        // no call and the setting keeps its old value.
        Assert.Equal(Velmora.Frontend.SettingsPanel.PendingCaption, Caption());
        Assert.Empty(display.Sized);
        Assert.Equal(new DisplaySize(1280, 720), settings.WindowSize);
        Assert.Equal("WindowSize", t.Focused);

        t.Press(Key.Left);
        t.Press(Key.Left);
        Assert.Equal("1024 x 768", Shown());
        // Enter turns the pending size into the setting, and the caption goes back to its normal
        // text.
        t.Press(Key.Enter);
        t.Step(2);
        Assert.Equal(new DisplaySize(1024, 768), settings.WindowSize);
        Assert.Equal("1024 x 768", Shown());
        Assert.Equal(Velmora.Frontend.SettingsPanel.WindowSizeCaption, Caption());

        // Stepped and left without Enter: closing the panel forgets it.
        t.Press(Key.Right);
        // The step just before this made 1280 x 720 pending again; Escape drops it, so the setting
        // stays at 1024 x 768.
        t.Press(Key.Escape);
        t.Step(2);
        Assert.Equal(new DisplaySize(1024, 768), settings.WindowSize);
    }

    [Fact]
    public void The_frame_limit_steps_both_ways_with_Left_and_Right()
    {
        var t = Menu(out var settings);
        t.Click(t.Path("Canvas/MainMenu/Column/Settings"));
        t.Step(2);
        t.World.EventSystem.navigation.Focus(t.Path("Canvas/Settings/Panel/FrameLimit").GetComponent<Selectable>());
        var choices = GameSettings.FrameRateChoices;
        // The expected values are worked out from the current place in the list, so the test does
        // not depend on the default or on the choices themselves.
        int at = Array.IndexOf(choices, settings.FrameRateLimit);
        t.Press(Key.Left);
        // Adding the length keeps the index from going negative: at place 0 of n choices, (0 - 1 +
        // n) % n is n - 1, the last one.
        Assert.Equal(choices[(at - 1 + choices.Length) % choices.Length], settings.FrameRateLimit);
        // The first Right undoes the Left above, the second goes one past the starting value.
        t.Press(Key.Right);
        t.Press(Key.Right);
        Assert.Equal(choices[(at + 1) % choices.Length], settings.FrameRateLimit);
        Assert.Equal("FrameLimit", t.Focused);
    }

    [Fact]
    public void Smooth_edges_sits_under_the_quality_and_turns_on_and_off_with_Left_and_Right()
    {
        var t = Menu(out var settings);
        t.Click(t.Path("Canvas/MainMenu/Column/Settings"));
        t.Step(2);
        string Shown() => t.Path("Canvas/Settings/Panel/SmoothEdges/Label").GetComponent<Text>()!.text;
        t.World.EventSystem.navigation.Focus(t.Path("Canvas/Settings/Panel/Quality").GetComponent<Selectable>());
        t.Press(Key.Down);
        Assert.Equal("SmoothEdges", t.Focused);
        // Medium, the default level, has never smoothed its edges.
        Assert.Equal("OFF", Shown());
        // The change takes effect at once, with no Enter needed: Left from OFF gives ON, and Right
        // from ON gives OFF.
        t.Press(Key.Left);
        Assert.True(settings.AntiAliasing);
        Assert.Equal("ON", Shown());
        t.Press(Key.Right);
        Assert.False(settings.AntiAliasing);
        Assert.Equal("OFF", Shown());
        // Left and Right kept the focus on the row, so Down goes on from SmoothEdges to the row
        // below.
        t.Press(Key.Down);
        Assert.Equal("FocusPause", t.Focused);
    }
}
