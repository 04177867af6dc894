using Velmora.Audio;
using Velmora.Frontend;
using Velmora.Generation.Sprites;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.UI;

/// <summary>
/// The settings pieces the menu and the race share, so both show the same thing: the sound
/// and music switches with their on/off pictures, and the driving scheme buttons with the
/// chosen one lit.
/// </summary>
public static class SettingsWidgets
{
    /// <summary>Sound and music switches (objects "SoundSwitch" and "MusicSwitch" unless named) and the component that keeps their pictures.</summary>
    public static SoundButton SoundSwitches(GameObject panel, UiRect sound, UiRect music, Action onSound, Action onMusic,
        string soundName = "SoundSwitch", string musicName = "MusicSwitch")
    {
        var soundButton = UiBuilder.Button(panel, soundName, "", sound, UiTheme.PanelLight, onSound);
        var soundOn = UiBuilder.Picture(soundButton.gameObject, "SoundOn", GameSprites.SoundOn, UiRect.Centre(0, 0, 44, 44), UiTheme.Good);
        var soundOff = UiBuilder.Picture(soundButton.gameObject, "SoundOff", GameSprites.SoundOff, UiRect.Centre(0, 0, 44, 44), UiTheme.Danger);
        var musicButton = UiBuilder.Button(panel, musicName, "", music, UiTheme.PanelLight, onMusic);
        var musicOn = UiBuilder.Picture(musicButton.gameObject, "MusicOn", GameSprites.MusicOn, UiRect.Centre(0, 0, 44, 44), UiTheme.Good);
        var musicOff = UiBuilder.Picture(musicButton.gameObject, "MusicOff", GameSprites.MusicOff, UiRect.Centre(0, 0, 44, 44), UiTheme.Danger);
        var switches = panel.AddComponent<SoundButton>();
        switches.sound_on = soundOn.gameObject;
        switches.sound_off = soundOff.gameObject;
        switches.music_on = musicOn.gameObject;
        switches.music_off = musicOff.gameObject;
        return switches;
    }

    /// <summary>
    /// "KEYBOARD / PAD" across the top, WHEEL / BUTTONS / TILT below it, centred at
    /// <paramref name="top"/> of the panel; the chosen one lit.
    /// </summary>
    public static void SchemeButtons(GameObject panel, float top, Action keyboard, Action<int> onScreen, float width = 520f, string prefix = "Controls")
    {
        var kb = UiBuilder.Button(panel, prefix + "KEYBOARD", "KEYBOARD / PAD", UiRect.At(0.5f, 0f, 0, top, width, 52), UiTheme.PanelLight, keyboard, 22);
        string[] schemes = ["WHEEL", "BUTTONS", "TILT"];
        var images = new Image[schemes.Length];
        float w = (width - 24f) / 3f;
        for (int i = 0; i < schemes.Length; i++)
        {
            int choice = i;
            var b = UiBuilder.Button(panel, prefix + schemes[i], schemes[i], UiRect.At(0.5f, 0f, (i - 1) * (w + 12f), top + 64, w, 52), UiTheme.PanelLight, () => onScreen(choice), 22);
            images[i] = b.GetComponent<Image>()!;
        }
        var highlight = panel.AddComponent<ControlSchemeHighlight>();
        highlight.buttons = images;
        highlight.keyboard = kb.GetComponent<Image>();
    }
}
