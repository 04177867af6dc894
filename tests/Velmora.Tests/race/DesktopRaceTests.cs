/*
 * Drives a race through simulated keyboard, mouse and window focus, and checks what reaches the
 * car, the race clock and the menus. Keyboard installs the settings before the race starts, and
 * each test then steps the world past the opening seconds before it sends input. Input set on the
 * world takes effect only as the world is stepped, so steps or taps come between an action and its
 * asserts. Pausing is judged by the time scale, the race clock or the panels.
 */
using System.Numerics;
using Velmora.Camera;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;
using Velmora.Settings;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

/// <summary>The race with the desktop's keyboard scheme and settings.</summary>
public class DesktopRaceTests : GameStateTest
{
    /// <summary>
    /// The settings go in through beforeStart, so the race starts with them in place. Autopilot is
    /// off, which leaves the car to the simulated input. A test that needs to read the settings
    /// afterwards passes its own object and keeps the reference.
    /// </summary>
    private static GameRace Keyboard(GameSettings? settings = null) =>
        GameRace.Start(RaceType.Race, 0, autopilot: false, beforeStart: w => SettingsKeeper.Install(w, settings ?? new GameSettings(), null));

    [Fact]
    public void The_keyboard_scheme_draws_no_driving_control_and_the_pointer_on_the_race_view_changes_nothing()
    {
        var r = Keyboard();
        r.StepSeconds(7f);
        var hud = r.Race.gamePlay_UI!;
        Assert.All(new[] { "WheelControls", "ButtonControls", "TiltControls", "BoostButton" }, name =>
        {
            var o = hud.transform.Find(name);
            Assert.True(o is null || !o.gameObject.activeSelf, name + " is shown");
        });
        Assert.Null(r.World.EventSystem.navigation.focused);

        var car = r.Race.playerCar_inScene!.GetComponent<CarController>()!;
        // Press, drag across the view (where the hidden controls sit too) and let go.
        var input = r.World.Input;
        for (int i = 0; i <= 30; i++)
        {
            // The button is held for i = 0 to 29 while the pointer goes from (200, 620) to (1070,
            // 330), and is let go at (1100, 320) when i is 30.
            input.SetMouse(new Vector2(200f + i * 30f, 620f - i * 10f), left: i < 30);
            r.Step();
            Assert.Equal(0f, car.controls.Steer);
            Assert.Equal(0f, car.controls.Throttle);
        }
        // A time scale of 1 and a hidden pause panel show that the drag pressed no pause control
        // on its way.
        Assert.Equal(1f, r.World.Time.timeScale);
        Assert.False(r.Race.pause_UI!.activeSelf);
        Assert.Null(r.World.EventSystem.navigation.focused);
    }

    [Fact]
    public void Enter_and_space_drive_the_race_not_its_buttons()
    {
        var r = Keyboard();
        r.StepSeconds(7f);
        // If a race button held the focus, Enter could press it, so an unchanged time scale shows
        // that the race was not paused.
        r.Tap(Key.Enter);
        r.World.Input.SetKey(Key.Space, true);
        r.Step(3);
        Assert.Equal(1f, r.World.Time.timeScale);
        Assert.True(r.Race.playerCar_inScene!.GetComponent<CarController>()!.controls.Handbrake);
    }

    [Fact]
    public void A_boost_key_press_is_the_boost_buttons_press_with_the_speed_effect()
    {
        var r = Keyboard();
        r.StepSeconds(7f);
        var car = r.Race.playerCar_inScene!.GetComponent<CarController>()!;
        r.World.Input.SetKey(Key.Up, true);
        // The speed effect shows above 100 km/h.
        r.StepSeconds(6f);
        // The speed is checked first, so that a car too slow for the effect is not mistaken for a
        // boost key that failed to show it.
        Assert.True(car.speed > 100f, $"only {car.speed} km/h");
        r.Tap(Key.LeftShift);
        Assert.True(car.boostActivated);
        Assert.True(PlayerScript.instance!.speedParticle!.activeSelf);
        r.StepSeconds(1.5f);
        Assert.True(car.boosting, "a tap should boost on after the key is let go");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_window_focus_pauses_the_race_unless_turned_off(bool pauseOnFocusLoss)
    {
        var r = Keyboard(new GameSettings { PauseOnFocusLoss = pauseOnFocusLoss });
        r.StepSeconds(8f);
        r.World.Input.focused = false;
        r.Step();
        // The clock is read one step after the focus goes, when a pause has already taken hold.
        // Over the next 4 s it must then stand exactly still, or advance by about 4 s when the
        // setting is off.
        float clock = r.Race._t;
        r.StepSeconds(4f);
        Assert.Equal(pauseOnFocusLoss, r.Race.pause_UI!.activeSelf);
        if (pauseOnFocusLoss)
        {
            Assert.Equal(clock, r.Race._t);
            r.World.Input.focused = true;
            r.StepSeconds(1f);
            Assert.True(r.Race.pause_UI.activeSelf); // the player resumes
        }
        else
        {
            Assert.InRange(r.Race._t - clock, 3.5f, 4.5f);
        }
    }

    [Fact]
    public void The_race_settings_show_the_switch_pictures_and_the_chosen_scheme()
    {
        var r = Keyboard();
        r.StepSeconds(6f);
        r.Race.Pause(true);
        r.Race.Settings(true);
        r.Step(2);
        var panel = r.Race.settings_UI!.transform.Find("Panel")!;
        var sound = panel.Find("Sound")!;
        Assert.True(sound.Find("SoundOn")!.gameObject.activeSelf);
        Assert.False(sound.Find("SoundOff")!.gameObject.activeSelf);
        // The chosen scheme is recognised by its accent colour alone.
        Assert.Equal(Velmora.Content.UI.UiTheme.Accent, panel.Find("Controls KEYBOARD")!.gameObject.GetComponent<Image>()!.color);
        // Turns the sound from on to off, and the picture must follow by the next step.
        r.Race.Sound();
        r.Step();
        Assert.True(sound.Find("SoundOff")!.gameObject.activeSelf);
        // The pause panel below is covered: the focus is in the settings.
        Assert.True(r.World.EventSystem.navigation.focused!.transform.IsChildOf(panel));
    }

    [Fact]
    public void The_race_settings_open_the_controls_screen_with_the_race_held_and_escape_steps_back_out()
    {
        var s = new GameSettings();
        var r = Keyboard(s);
        r.StepSeconds(7f);
        var nav = r.World.EventSystem.navigation;
        // Walks the path one name at a time and throws with the whole path when a part is missing,
        // which tells more than a null reference would.
        static Transform At(Transform t, string path)
        {
            foreach (var name in path.Split('/'))
            {
                t = t.Find(name) ?? throw new InvalidOperationException("no " + path);
            }
            return t;
        }
        r.Tap(Key.Escape);
        // Buttons are focused and then pressed with Enter, so the test takes the keyboard's route
        // through the menus and does not call their handlers.
        nav.Focus(At(r.Race.pause_UI!.transform, "Panel/Settings").gameObject.GetComponent<Button>());
        r.Tap(Key.Enter);
        var settings = r.Race.settings_UI!.transform;
        nav.Focus(At(settings, "Panel/Bindings").gameObject.GetComponent<Button>());
        r.Tap(Key.Enter);
        var screen = settings.Find("ControlsScreen")!;
        Assert.True(screen.gameObject.activeInHierarchy);
        // The race stays held while the controls screen lies on top of the settings.
        Assert.Equal(0f, r.World.Time.timeScale);
        Assert.Equal("ThrottleSlot0", nav.focused!.gameObject.name);
        Text Slot(DriveAction a, int slot) => At(screen, $"Panel/{a}Slot{slot}/Label").gameObject.GetComponent<Text>()!;
        Assert.Equal(("C", "Y"), (Slot(DriveAction.Camera, 0).text, Slot(DriveAction.Camera, 2).text));
        Assert.Equal(("B", "LB"), (Slot(DriveAction.LookBack, 0).text, Slot(DriveAction.LookBack, 2).text));

        // Escape and the pause key, pressed while a slot waits, stay with the screen.
        nav.Focus(At(screen, "Panel/CameraSlot0").gameObject.GetComponent<Button>());
        r.Tap(Key.Enter);
        // This Escape ends the wait for a key but must not close the screen. The focus stays on
        // the slot, so the next Enter starts a new wait.
        r.Tap(Key.Escape);
        Assert.True(screen.gameObject.activeInHierarchy);
        r.Tap(Key.Enter);
        r.Tap(Key.P);
        Assert.True(screen.gameObject.activeInHierarchy);
        Assert.Equal(Key.P, s.Bindings.KeyOf(DriveAction.Camera, 0));
        // Binding a key that is already taken trades the two: Camera goes from C to P, and Pause
        // gets C in return.
        Assert.Equal(Key.C, s.Bindings.KeyOf(DriveAction.Pause, 0)); // swapped
        Assert.Equal("P", Slot(DriveAction.Camera, 0).text);

        // From here each Escape closes one layer: the controls screen, then the settings, then the
        // pause panel, which lets the race run again.
        r.Tap(Key.Escape);
        Assert.False(screen.gameObject.activeSelf);
        Assert.True(settings.gameObject.activeSelf);
        // The focus returns to the button that opened the screen, so keyboard navigation can go on
        // from there.
        Assert.Equal("Bindings", nav.focused!.gameObject.name);
        r.Tap(Key.Escape);
        Assert.False(settings.gameObject.activeSelf);
        Assert.True(r.Race.pause_UI.activeSelf);
        r.Tap(Key.Escape);
        Assert.Equal(1f, r.World.Time.timeScale);
        // P now changes the camera view and no longer pauses, which shows that the new binding
        // works in the race and not just on the screen.
        r.Tap(Key.P);
        Assert.Equal(RaceView.Far, s.CameraView);
    }
}
