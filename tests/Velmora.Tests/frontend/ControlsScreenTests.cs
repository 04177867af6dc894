/*
 * Runs the settings panel and the key binding screen in the real menu scene, and compares the text
 * on screen with the GameSettings behind it. Menu builds the world and returns the settings object
 * that the screen edits, OpenControls goes on to the binding screen, and Status and Slot read its
 * labels. DrivingControls holds static state that outlives a test, so the class belongs to a
 * shared collection, whose tests xUnit does not run in parallel with each other.
 */
using Velmora.Content.Menus;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Settings;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

/// <summary>The menu's settings and controls screen with the keyboard, on the real menu scene.</summary>
[Collection(GameStatics.Name)]
public class ControlsScreenTests
{
    private const string Screen = "Canvas/Settings/ControlsScreen";

    /// <summary>
    /// Settings are installed before the scene loads, and two frames pass before anything is read.
    /// Tests can check the returned settings directly, since the menu changes this same object.
    /// </summary>
    private static (TestWorld T, GameSettings S) Menu()
    {
        var t = new TestWorld();
        var settings = new GameSettings();
        SettingsKeeper.Install(t.World, settings, null);
        t.World.Scenes.Register(MenuScene.Name, MenuScene.Build);
        t.World.Scenes.LoadNow(MenuScene.Name);
        t.Step(2);
        return (t, settings);
    }

    private static string Status(TestWorld t) => t.Path(Screen + "/Panel/Status").GetComponent<Velmora.Platform.Engine.UI.Text>()!.text;

    /// <summary>
    /// Slots are numbered across the whole row: slot 0 shows the action's first key, and slot 2
    /// shows its first pad control, which the bindings call pad slot 0.
    /// </summary>
    private static string Slot(TestWorld t, DriveAction a, int slot) =>
        t.Path($"{Screen}/Panel/{a}Slot{slot}/Label").GetComponent<Velmora.Platform.Engine.UI.Text>()!.text;

    /// <summary>
    /// Shows the panel directly instead of going through the main menu, then focuses the Bindings
    /// button so that Enter opens the screen. That button is also where the focus returns on
    /// leaving.
    /// </summary>
    private static void OpenControls(TestWorld t)
    {
        t.Path("Canvas/Settings").SetActive(true);
        t.Step();
        t.World.EventSystem.navigation.Focus(t.Path("Canvas/Settings/Panel/Bindings").GetComponent<Velmora.Platform.Engine.UI.Button>());
        t.Press(Key.Enter);
        Assert.True(t.Path(Screen).activeSelf);
    }

    [Fact]
    public void A_slot_takes_the_next_key_and_a_key_of_another_action_is_swapped_with_a_word()
    {
        var (t, s) = Menu();
        OpenControls(t);
        Assert.Equal("ThrottleSlot0", t.Focused);
        Assert.Equal("UP", Slot(t, DriveAction.Throttle, 0));

        t.Press(Key.Enter);
        // The Enter that starts the wait is not itself taken as the new key.
        Assert.Equal("PRESS A KEY", Slot(t, DriveAction.Throttle, 0));
        t.Press(Key.K);
        Assert.Equal(Key.K, s.Bindings.KeyOf(DriveAction.Throttle, 0));
        Assert.Equal("K", Slot(t, DriveAction.Throttle, 0));
        Assert.Equal("ThrottleSlot0", t.Focused); // the key went to the slot, not the menus

        t.Press(Key.Down); // brake's first slot
        t.Press(Key.Enter);
        // K already belongs to Throttle, so the two actions trade: Brake gets K and Throttle gets
        // Down, which Brake had. Neither slot is left empty.
        t.Press(Key.K);
        Assert.Equal(Key.K, s.Bindings.KeyOf(DriveAction.Brake, 0));
        Assert.Equal(Key.Down, s.Bindings.KeyOf(DriveAction.Throttle, 0));
        Assert.Equal("K moved here from THROTTLE, which takes DOWN instead.", Status(t));
        Assert.Equal("DOWN", Slot(t, DriveAction.Throttle, 0));
    }

    [Fact]
    public void Escape_cancels_a_wait_then_goes_back_and_reserved_keys_are_refused()
    {
        var (t, s) = Menu();
        OpenControls(t);
        t.Press(Key.Enter);
        t.Press(Key.F11);
        Assert.Contains("belongs to the window", Status(t));
        // A refused key leaves the binding untouched, here at its default.
        Assert.Equal(Key.Up, s.Bindings.KeyOf(DriveAction.Throttle, 0));

        t.Press(Key.Enter);
        t.Press(Key.Escape);
        Assert.Equal("Kept as it was.", Status(t));
        Assert.True(t.Path(Screen).activeSelf); // that Escape only ended the wait
        Assert.Equal("UP", Slot(t, DriveAction.Throttle, 0));

        // With no wait to end, Escape now closes the binding screen, but only that one: the
        // settings panel under it stays open.
        t.Press(Key.Escape);
        Assert.False(t.Path(Screen).activeSelf);
        Assert.True(t.Path("Canvas/Settings").activeSelf);
        Assert.Equal("Bindings", t.Focused);
    }

    [Fact]
    public void Pad_slots_take_a_pad_press_and_reset_puts_everything_back()
    {
        var (t, s) = Menu();
        OpenControls(t);
        // Two moves along the row, from slot 0 to slot 2.
        t.Press(Key.Right);
        t.Press(Key.Right);
        Assert.Equal("ThrottleSlot2", t.Focused);
        t.Press(Key.Enter);
        Assert.Equal("PRESS A PAD BUTTON", Slot(t, DriveAction.Throttle, 2));
        // The pad is reported as connected before its button goes down. Press and release are fed
        // in by hand with frames after each, as the key helper does not cover the pad.
        t.World.Input.SetGamepad(true, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, 0f, 0f);
        t.World.Input.SetPadButton(PadButton.Y, true);
        t.Step(2);
        t.World.Input.SetPadButton(PadButton.Y, false);
        t.Step(2);
        Assert.Equal(PadControl.Y, s.Bindings.PadOf(DriveAction.Throttle, 0));
        Assert.Equal("Y", Slot(t, DriveAction.Throttle, 2));

        t.Click(t.Path(Screen + "/Panel/Reset"));
        // The binding is already back right after the click; the label is checked a frame later.
        Assert.Equal(PadControl.RightTrigger, s.Bindings.PadOf(DriveAction.Throttle, 0));
        t.Step();
        Assert.Equal("RT", Slot(t, DriveAction.Throttle, 2));
    }

    [Fact]
    public void The_scheme_buttons_light_the_chosen_scheme_and_keep_the_keyboard_choice_in_the_settings()
    {
        var (t, s) = Menu();
        t.Path("Canvas/Settings").SetActive(true);
        t.Step();
        // The starting state is the keyboard scheme, with no on-screen controls.
        Assert.False(DrivingControls.OnScreen);
        t.Click(t.Path("Canvas/Settings/Panel/Schemes/ControlsWHEEL"));
        Assert.False(s.KeyboardScheme);
        Assert.True(DrivingControls.OnScreen);
        Assert.Equal(ControlScheme.SteeringWheel, DrivingControls.Scheme);
        // The button colours are read only after a further frame, unlike the settings, which are
        // checked straight after the click.
        t.Step();
        Assert.Equal(Velmora.Content.UI.UiTheme.Accent, t.Path("Canvas/Settings/Panel/Schemes/ControlsWHEEL").GetComponent<Velmora.Platform.Engine.UI.Image>()!.color);
        t.Click(t.Path("Canvas/Settings/Panel/Schemes/ControlsKEYBOARD"));
        t.Step();
        Assert.True(s.KeyboardScheme);
        Assert.False(DrivingControls.OnScreen);
        Assert.Equal(ControlScheme.SteeringWheel, DrivingControls.Scheme); // the on-screen choice waits
        Assert.Equal(Velmora.Content.UI.UiTheme.Accent, t.Path("Canvas/Settings/Panel/Schemes/ControlsKEYBOARD").GetComponent<Velmora.Platform.Engine.UI.Image>()!.color);
    }

    [Theory]
    [InlineData("WHEEL", ControlScheme.SteeringWheel)]
    [InlineData("TILT", ControlScheme.Tilt)]
    [InlineData("BUTTONS", ControlScheme.TouchButtons)]
    public void An_on_screen_scheme_chosen_in_the_settings_comes_back_as_chosen_at_the_next_launch(string button, ControlScheme scheme)
    {
        using var dir = new TempDir();
        var (t, s) = Menu();
        t.Path("Canvas/Settings").SetActive(true);
        t.Step();
        // Another scheme first, so the one under test is a change.
        t.Click(t.Path("Canvas/Settings/Panel/Schemes/Controls" + (button == "WHEEL" ? "TILT" : "WHEEL")));
        // The click before this one picked TILT when WHEEL is under test and WHEEL otherwise.
        t.Click(t.Path("Canvas/Settings/Panel/Schemes/Controls" + button));
        Assert.Equal(scheme, s.OnScreenScheme);
        new SettingsFile(dir.Path, _ => { }).Save(s);

        // The next launch: the process-wide scheme starts at its default again.
        DrivingControls.Scheme = scheme == ControlScheme.TouchButtons ? ControlScheme.Tilt : ControlScheme.TouchButtons;
        // Both statics now differ from what is expected below; for TouchButtons, say, the scheme
        // starts at Tilt. The checks can pass only if the loaded settings are applied.
        DrivingControls.OnScreen = false;
        // Collects whatever the settings file reports while loading; an empty list means it read
        // the file without complaint.
        var lines = new List<string>();
        var back = new SettingsFile(dir.Path, lines.Add).Load();
        Assert.Empty(lines);
        // Installing the loaded settings in a fresh world is the step that carries them over into
        // the static DrivingControls.
        SettingsKeeper.Install(new TestWorld().World, back, null);
        Assert.False(back.KeyboardScheme);
        Assert.True(DrivingControls.OnScreen);
        Assert.Equal(scheme, DrivingControls.Scheme);
    }

    [Fact]
    public void Option_buttons_step_through_their_values_and_the_sliders_set_the_mixer()
    {
        var (t, s) = Menu();
        t.Path("Canvas/Settings").SetActive(true);
        t.Step();
        // Six clicks go through the list once and wrap round to DISPLAY, the value it started
        // from.
        var limit = t.Path("Canvas/Settings/Panel/FrameLimit");
        // From the default, the display's own rate.
        string[] shown = ["UNLIMITED", "30", "60", "120", "144", "DISPLAY"];
        foreach (var value in shown)
        {
            t.Click(limit);
            t.Step();
            Assert.Equal(value, limit.transform.Find("Label")!.gameObject.GetComponent<Velmora.Platform.Engine.UI.Text>()!.text);
        }
        t.Click(t.Path("Canvas/Settings/Panel/SpeedUnits"));
        Assert.Equal(SpeedUnit.MilesPerHour, s.SpeedUnits);
        // A speed of 100 km/h is 62.137 mph, so the conversion follows the unit just chosen.
        Assert.Equal(62.137f, s.SpeedInUnits(100f), 2);

        t.World.EventSystem.navigation.Focus(t.Path("Canvas/Settings/Panel/EffectsVolume").GetComponent<Velmora.Platform.Engine.UI.Slider>());
        t.Press(Key.Left);
        t.Press(Key.Left);
        // The setting holds the new volume right after the presses; the mixer is checked one frame
        // later.
        Assert.Equal(0.8f, s.EffectsVolume, 3);
        t.Step();
        Assert.Equal(0.8f, t.World.Audio.effectsVolume, 3);
    }
}
