using Velmora.Audio;
using Velmora.Content.Sounds;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Generation.Sprites;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.Menus;

/// <summary>The menu's panels over every screen: settings, exit confirmation and the lock explanation.</summary>
internal static class MenuPanels
{
    public static GameObject Settings(GameObject canvas, Menu menu)
    {
        var root = MenuWidgets.Modal(canvas, "Settings", "SETTINGS", 640, 520, out var panel);

        UiBuilder.Label(panel, "SoundCaption", "SOUND", UiRect.At(0f, 0f, 60, 110, 200, 60), UiTheme.Body, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var sound = UiBuilder.Button(panel, "SoundSwitch", "", UiRect.At(1f, 0f, -60, 110, 120, 60), UiTheme.PanelLight, menu.Sound);
        var soundOn = UiBuilder.Picture(sound.gameObject, "SoundOn", GameSprites.SoundOn, UiRect.Centre(0, 0, 48, 48), UiTheme.Good);
        var soundOff = UiBuilder.Picture(sound.gameObject, "SoundOff", GameSprites.SoundOff, UiRect.Centre(0, 0, 48, 48), UiTheme.Danger);

        UiBuilder.Label(panel, "MusicCaption", "MUSIC", UiRect.At(0f, 0f, 60, 190, 200, 60), UiTheme.Body, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var music = UiBuilder.Button(panel, "MusicSwitch", "", UiRect.At(1f, 0f, -60, 190, 120, 60), UiTheme.PanelLight, menu.Music);
        var musicOn = UiBuilder.Picture(music.gameObject, "MusicOn", GameSprites.MusicOn, UiRect.Centre(0, 0, 48, 48), UiTheme.Good);
        var musicOff = UiBuilder.Picture(music.gameObject, "MusicOff", GameSprites.MusicOff, UiRect.Centre(0, 0, 48, 48), UiTheme.Danger);

        UiBuilder.Label(panel, "VolumeCaption", "MUSIC VOLUME", UiRect.At(0f, 0f, 60, 270, 240, 50), UiTheme.Body, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        float volume = SoundManager.instance?.bg_audio?.volume ?? SoundManagerRig.MusicVolume;
        var slider = UiBuilder.Slider(panel, "MusicVolume", UiRect.At(1f, 0f, -60, 280, 260, 32), volume);
        slider.onValueChanged.AddListener(v =>
        {
            if (SoundManager.instance is { } manager)
            {
                manager.bg_audio?.volume = v;
            }
        });

        UiBuilder.Label(panel, "ControlsCaption", "CONTROLS", UiRect.At(0f, 0f, 60, 340, 200, 50), UiTheme.Body, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        string[] schemes = ["WHEEL", "BUTTONS", "TILT"];
        var schemeImages = new Image[schemes.Length];
        for (int i = 0; i < schemes.Length; i++)
        {
            int choice = i;
            var b = UiBuilder.Button(panel, "Controls" + schemes[i], schemes[i], UiRect.At(0.5f, 0f, (i - 1) * 180, 400, 164, 52), UiTheme.PanelLight, () => menu.Controls(choice), 22);
            schemeImages[i] = b.GetComponent<Image>()!;
        }
        var highlight = panel.AddComponent<ControlSchemeHighlight>();
        highlight.buttons = schemeImages;

        UiBuilder.Button(panel, "Close", "CLOSE", UiRect.At(0.5f, 1f, 0, -18, 200, 50), UiTheme.Primary, () => menu.Setting(false));

        var switches = panel.AddComponent<SoundButton>();
        switches.sound_on = soundOn.gameObject;
        switches.sound_off = soundOff.gameObject;
        switches.music_on = musicOn.gameObject;
        switches.music_off = musicOff.gameObject;
        switches._slider = slider;
        var volumeControl = panel.AddComponent<soundsslider>();
        volumeControl.musicslider = slider;
        return root;
    }

    public static GameObject Exit(GameObject canvas, Menu menu)
    {
        var root = MenuWidgets.Modal(canvas, "ExitPanel", "LEAVING SO SOON?", 560, 300, out var panel);
        UiBuilder.Label(panel, "Text", "Your progress is saved.", UiRect.At(0.5f, 0f, 0, 100, 480, 50), UiTheme.Body, UiTheme.Text);
        UiBuilder.Button(panel, "Quit", "QUIT", UiRect.At(0.5f, 1f, -120, -32, 200, 60), UiTheme.Danger, menu.QuitGame);
        UiBuilder.Button(panel, "Stay", "STAY", UiRect.At(0.5f, 1f, 120, -32, 200, 60), UiTheme.Primary, () => menu.ExitPanel(false));
        return root;
    }

    public static GameObject UnlockInfo(GameObject canvas, Menu menu)
    {
        var root = MenuWidgets.Modal(canvas, "UnlockPanel", "LOCKED MODES", 600, 320, out var panel);
        UiBuilder.Label(panel, "Text", "CheckPoint and Champion League open for good after one rewarded advert each, and pay 500 cash too.",
            UiRect.At(0.5f, 0f, 0, 96, 520, 110), UiTheme.Body, UiTheme.Text);
        UiBuilder.Button(panel, "Close", "GOT IT", UiRect.At(0.5f, 1f, 0, -28, 200, 60), UiTheme.Primary, menu.unlockpanelof);
        return root;
    }
}
