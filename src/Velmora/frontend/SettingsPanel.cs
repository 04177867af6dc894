using System.Globalization;
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.Settings;

namespace Velmora.Frontend;

/// <summary>
/// The desktop settings of the menu's settings panel: display (full screen, window size,
/// vsync, frame-rate limit, picture quality), the master and effects volumes, the gameplay options, and the
/// controls screen. Each button changes <see cref="GameSettings"/> (the settings keeper
/// applies and saves it) and its label shows the value in force.
/// </summary>
public class SettingsPanel : Component
{
    public Text fullscreen = null!;
    public Text windowSize = null!;
    public Text vsync = null!;
    public Text frameLimit = null!;
    public Text quality = null!;
    public Text pauseOnFocusLoss = null!;
    public Text speedUnits = null!;
    public Slider master = null!;
    public Slider effects = null!;

    /// <summary>The controls screen, over this panel.</summary>
    public GameObject bindings = null!;

    private int shownVersion = -1;
    private (bool Fullscreen, DisplaySize Size) shownDisplay;
    private RenderQuality shownQuality;

    private GameSettings? Settings => World.Services.Get<GameSettings>();

    /// <summary>
    /// The window as it is, which a command-line override can make differ from the saved
    /// settings: the labels show it and the buttons step from it.
    /// </summary>
    private (bool Fullscreen, DisplaySize Size) InForce(GameSettings s) => World.Services.Get<IDisplay>() is { } d
        ? (d.Fullscreen, d.Fullscreen ? s.WindowSize : d.WindowSize)
        : (s.Fullscreen, s.WindowSize);

    public void ToggleFullscreen() => Change(s =>
    {
        bool on = !InForce(s).Fullscreen;
        int before = s.Version;
        s.Fullscreen = on;
        // Already the saved value, under an override: only the window has to follow.
        if (s.Version == before)
        {
            World.Services.Get<IDisplay>()?.Fullscreen = on;
        }
    });

    public void NextWindowSize() => Change(s =>
    {
        var sizes = World.Services.Get<IDisplay>()?.Resolutions;
        if (sizes is null || sizes.Count == 0)
        {
            return;
        }
        var now = InForce(s).Size;
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] == now)
            {
                at = i;
            }
        }
        var next = sizes[(at + 1) % sizes.Count];
        int before = s.Version;
        s.WindowSize = next;
        s.Fullscreen = false;
        // Already the saved values, under an override: only the window has to follow.
        if (s.Version == before && World.Services.Get<IDisplay>() is { } d)
        {
            d.SetWindowSize(next);
        }
    });

    public void ToggleVSync() => Change(s => s.VSync = !s.VSync);

    public void NextFrameLimit() => Change(s =>
    {
        var choices = GameSettings.FrameRateChoices;
        int at = Array.IndexOf(choices, s.FrameRateLimit);
        s.FrameRateLimit = choices[(at + 1) % choices.Length];
    });

    /// <summary>Low, medium, high and round, stepping from the level in force (--quality may differ from the saved one).</summary>
    public void NextQuality() => Change(s =>
    {
        var now = World.Services.Get<RenderSettings>()?.quality ?? s.Quality;
        var next = now == RenderQuality.High ? RenderQuality.Low : now + 1;
        s.Quality = next;
        World.Services.Get<RenderSettings>()?.quality = next;
    });

    public void TogglePauseOnFocusLoss() => Change(s => s.PauseOnFocusLoss = !s.PauseOnFocusLoss);

    public void ToggleSpeedUnits() => Change(s => s.SpeedUnits = s.SpeedUnits == SpeedUnit.MilesPerHour ? SpeedUnit.KilometresPerHour : SpeedUnit.MilesPerHour);

    public void SetMaster(float v) => Settings?.MasterVolume = v;

    public void SetEffects(float v) => Settings?.EffectsVolume = v;

    public void OpenBindings(bool open)
    {
        SoundManager.instance?.PlayAudioClip(Effects.Click);
        bindings.SetActive(open);
    }

    protected override void Update()
    {
        var s = Settings;
        if (s is null)
        {
            return;
        }
        // The keeper may apply a change after this runs in the frame: the window's own state is watched too.
        var shown = InForce(s);
        var level = World.Services.Get<RenderSettings>()?.quality ?? s.Quality;
        if (s.Version == shownVersion && shown == shownDisplay && level == shownQuality)
        {
            return;
        }
        shownVersion = s.Version;
        shownDisplay = shown;
        shownQuality = level;
        quality.text = level switch
        {
            RenderQuality.Low => "LOW",
            RenderQuality.High => "HIGH",
            _ => "MEDIUM",
        };
        fullscreen.text = OnOff(shown.Fullscreen);
        windowSize.text = shown.Size.Width.ToString(CultureInfo.InvariantCulture) + " x " + shown.Size.Height.ToString(CultureInfo.InvariantCulture);
        vsync.text = OnOff(s.VSync);
        frameLimit.text = s.FrameRateLimit switch
        {
            null => "DISPLAY",
            0 => "UNLIMITED",
            int n => n.ToString(CultureInfo.InvariantCulture),
        };
        pauseOnFocusLoss.text = OnOff(s.PauseOnFocusLoss);
        speedUnits.text = s.SpeedUnitLabel;
        master.SetValueWithoutNotify(s.MasterVolume);
        effects.SetValueWithoutNotify(s.EffectsVolume);
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private void Change(Action<GameSettings> change)
    {
        SoundManager.instance?.PlayAudioClip(Effects.Click);
        if (Settings is { } s)
        {
            change(s);
        }
    }
}
