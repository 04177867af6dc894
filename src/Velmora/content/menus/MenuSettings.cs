/*
 * Lays out the settings window in two columns and wires each control to the code that carries out
 * its change. Build creates the modal and its SettingsPanel view first, since most handlers are
 * that view's methods, then adds the rows through the small helpers below and stores the created
 * widgets in the view's fields. Volumes start from GameSettings or, for music, from the playing
 * source; audio switches, driving schemes and closing go to Menu instead. Object names matter as
 * well as fields, because Build later finds some children by name.
 */
using Velmora.Audio;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Settings;

namespace Velmora.Content.Menus;

/// <summary>
/// The menu's settings panel: audio (the sound and music switches, master, music and effects
/// volumes) and the driving scheme on the left; display and gameplay on the right; the
/// controls screen behind "KEYS &amp; PAD".
/// </summary>
internal static class MenuSettings
{
    // Two 430-wide columns in a 940-wide panel: it fits the 960 units of a 4:3 window.
    private const float Width = 940f, Column = 430f, Left = 30f, Right = Width - Left - Column, Row = 52f;

    /// <summary>
    /// Returns the modal's root, which holds both the settings panel and the bindings screen. Rows
    /// are measured from the panel's top as 130 + Row * n, so row 3 lies at 130 + 52 * 3 = 286.
    /// </summary>
    public static GameObject Build(GameObject canvas, Menu menu)
    {
        var root = MenuWidgets.Modal(canvas, "Settings", "SETTINGS", Width, 700, out var panel);
        var view = panel.AddComponent<SettingsPanel>();
        // Null when the canvas has no world or no settings are registered; the sliders then start
        // from their fallback values.
        var settings = canvas.world?.Services.Get<GameSettings>();

        Section(panel, "AudioCaption", "AUDIO", Left, 92);
        Caption(panel, "SoundCaption", "SOUND", Left, 130);
        Caption(panel, "MusicCaption", "MUSIC", Left + 230, 130);
        var switches = SettingsWidgets.SoundSwitches(panel,
            UiRect.At(0f, 0f, Left + 110, 130, 100, 50), UiRect.At(0f, 0f, Left + 330, 130, 100, 50), menu.Sound, menu.Music);

        Caption(panel, "MasterCaption", "MASTER VOLUME", Left, 130 + Row);
        view.master = VolumeSlider(panel, "MasterVolume", 130 + Row, settings?.MasterVolume ?? 1f, view.SetMaster);
        Caption(panel, "VolumeCaption", "MUSIC VOLUME", Left, 130 + Row * 2);
        // The playing source wins over the stored setting, so the slider opens at the volume in
        // use; the default applies only when both are absent.
        float volume = SoundManager.instance?.bg_audio?.volume ?? settings?.MusicVolume ?? GameSettings.DefaultMusicVolume;
        var music = VolumeSlider(panel, "MusicVolume", 130 + Row * 2, volume, v =>
        {
            // Each change goes to the playing source and to the settings; whichever is absent is
            // skipped.
            SoundManager.instance?.bg_audio?.volume = v;
            panel.world?.Services.Get<GameSettings>()?.MusicVolume = v;
        });
        Caption(panel, "EffectsCaption", "EFFECTS VOLUME", Left, 130 + Row * 3);
        view.effects = VolumeSlider(panel, "EffectsVolume", 130 + Row * 3, settings?.EffectsVolume ?? 1f, view.SetEffects);
        // Fills rows 4 and 5, at 338 and 390; the next heading starts at 448, below the last
        // caption's end at 440.
        MixSliders(panel, settings, 130 + Row * 4);
        // The switches and the soundsslider component share this one music slider, so it has to
        // exist before either is linked.
        switches._slider = music;
        panel.AddComponent<soundsslider>().musicslider = music;

        Section(panel, "ControlsCaption", "DRIVING CONTROLS", Left, 130 + Row * 6 + 6);
        // Starts at the panel's top, so heights inside it match the panel's own; only x is
        // shifted, by Left.
        var schemes = UiBuilder.Node(panel, "Schemes", UiRect.At(0f, 0f, Left, 0, Column, 700));
        SettingsWidgets.SchemeButtons(schemes, 130 + Row * 7 - 6, menu.KeyboardControls, menu.Controls, Column);

        Section(panel, "DisplayCaption", "DISPLAY", Right, 92);
        view.fullscreen = Option(panel, "Fullscreen", "FULL SCREEN", 130, view.ToggleFullscreen);
        view.windowSize = Option(panel, "WindowSize", "WINDOW SIZE", 130 + Row, view.NextWindowSize);
        view.vsync = Option(panel, "VSync", "VSYNC", 130 + Row * 2, view.ToggleVSync);
        view.frameLimit = Option(panel, "FrameLimit", "FRAME LIMIT", 130 + Row * 3, view.NextFrameLimit);
        view.quality = Option(panel, "Quality", "QUALITY", 130 + Row * 4, view.NextQuality);
        view.smoothEdges = Option(panel, "SmoothEdges", "SMOOTH EDGES", 130 + Row * 5, view.ToggleSmoothEdges);
        Section(panel, "GameplayCaption", "GAMEPLAY", Right, 130 + Row * 6 + 6);
        view.pauseOnFocusLoss = Option(panel, "FocusPause", "PAUSE WHEN UNFOCUSED", 130 + Row * 7 - 6, view.TogglePauseOnFocusLoss);
        view.speedUnits = Option(panel, "SpeedUnits", "SPEED UNITS", 130 + Row * 8 - 6, view.ToggleSpeedUnits);
        // Left and Right change a focused option (Up and Down go between rows); a window size
        // stepped to waits for Enter.
        Steps(view.fullscreen, _ => view.ToggleFullscreen());
        // Window size, frame limit and quality receive the step itself; the toggles discard it, so
        // Left and Right do the same there.
        Steps(view.windowSize, view.StepWindowSize);
        Steps(view.vsync, _ => view.ToggleVSync());
        Steps(view.frameLimit, view.StepFrameLimit);
        Steps(view.quality, view.StepQuality);
        Steps(view.smoothEdges, _ => view.ToggleSmoothEdges());
        Steps(view.pauseOnFocusLoss, _ => view.TogglePauseOnFocusLoss());
        Steps(view.speedUnits, _ => view.ToggleSpeedUnits());
        // Option names its caption by adding "Caption" to the row's name; renaming the
        // "WindowSize" row without this lookup would make it fail on null.
        view.windowSizeCaption = panel.transform.Find("WindowSizeCaption")!.gameObject.GetComponent<Text>();
        // Up from the volumes goes to the row above's first switch.
        view.master.navigateUp = panel.transform.Find("SoundSwitch")!.gameObject.GetComponent<Button>();

        UiBuilder.Button(panel, "Bindings", "KEYS & PAD", UiRect.At(0.5f, 1f, -130, -22, 220, 54), UiTheme.Primary, () => view.OpenBindings(true), 24);
        UiBuilder.Button(panel, "Close", "CLOSE", UiRect.At(0.5f, 1f, 130, -22, 220, 54), UiTheme.Accent, () => menu.Setting(false), 24, UiTheme.Dark).cancels = true;

        // Built under the root rather than the panel, making it a sibling of the settings and not
        // one of their rows.
        view.bindings = BindingsPanel.Build(root, () => view.OpenBindings(false));
        return root;
    }

    // The option button that shows this value label.
    private static void Steps(Text value, Action<int> step) => value.transform.parent!.gameObject.GetComponent<Button>()!.stepValue = step;

    private static void Section(GameObject panel, string name, string text, float x, float y) =>
        UiBuilder.Label(panel, name, text, UiRect.At(0f, 0f, x, y, Column, 32), 20, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);

    private static void Caption(GameObject panel, string name, string text, float x, float y) =>
        UiBuilder.Label(panel, name, text, UiRect.At(0f, 0f, x, y, 240, 50), 20, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);

    // The engines' and the interface's buses: two rows under the effects volume.
    private static void MixSliders(GameObject panel, GameSettings? settings, float y)
    {
        Caption(panel, "EnginesCaption", "ENGINES VOLUME", Left, y);
        var engines = UiBuilder.Slider(panel, "EnginesVolume", UiRect.At(0f, 0f, Left + 200, y + 11, Column - 230, 28), settings?.EnginesVolume ?? 1f);
        engines.onValueChanged.AddListener(v => panel.world?.Services.Get<GameSettings>()?.EnginesVolume = v);
        Caption(panel, "InterfaceCaption", "INTERFACE VOLUME", Left, y + Row);
        var ui = UiBuilder.Slider(panel, "InterfaceVolume", UiRect.At(0f, 0f, Left + 200, y + Row + 11, Column - 230, 28), settings?.InterfaceVolume ?? 1f);
        ui.onValueChanged.AddListener(v => panel.world?.Services.Get<GameSettings>()?.InterfaceVolume = v);
    }

    private static Slider VolumeSlider(GameObject panel, string name, float y, float value, Action<float> changed)
    {
        // The starting value is passed in before the listener is added, so creating the slider
        // does not call the handler.
        var slider = UiBuilder.Slider(panel, name, UiRect.At(0f, 0f, Left + 200, y + 11, Column - 230, 28), value);
        slider.onValueChanged.AddListener(v => changed(v));
        return slider;
    }

    // A caption on the left of the right column and a button showing the value (its "Label").
    private static Text Option(GameObject panel, string name, string caption, float y, Action press)
    {
        // With Right at 940 - 30 - 430 = 480, the caption ends at 720 and the button runs from 730
        // to 910, leaving the same 30 margin as on the left.
        Caption(panel, name + "Caption", caption, Right, y);
        var button = UiBuilder.Button(panel, name, "", UiRect.At(0f, 0f, Right + 250, y + 2, Column - 250, 46), UiTheme.PanelLight, press, 22);
        // The text must stay a direct child of the button, because Steps reaches the button
        // through the label's parent. It starts empty and is returned for the view to hold.
        return UiBuilder.Label(button.gameObject, "Label", "", UiRect.Fill(), 22, UiTheme.Text, bold: true);
    }
}
