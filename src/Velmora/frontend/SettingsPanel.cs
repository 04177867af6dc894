using System.Globalization;
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.Settings;

namespace Velmora.Frontend;

/// <summary>
/// The desktop settings of the menu's settings panel: display (full screen, window size,
/// vsync, frame-rate limit, picture quality, smoothed edges), the master and effects volumes, the gameplay options, and the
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

    /// <summary>Smoothed edges, ON or OFF as in force at the level drawn.</summary>
    public Text? smoothEdges;
    public Text pauseOnFocusLoss = null!;
    public Text speedUnits = null!;
    public Slider master = null!;

    /// <summary>The window size's caption, which asks for Enter while a stepped size waits.</summary>
    public Text? windowSizeCaption;

    public const string WindowSizeCaption = "WINDOW SIZE";

    public const string PendingCaption = "ENTER TO APPLY";

    private static readonly Color PendingColor = new(1f, 0.84f, 0.2f);

    private Color? sizeColor;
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

    /// <summary>
    /// The window size button (click, Enter): applies the size stepped to with Left and Right,
    /// or, with none waiting, the next size at once.
    /// </summary>
    public void NextWindowSize() => Change(s =>
    {
        if (pendingSize is { } waiting && waiting != InForce(s).Size)
        {
            pendingSize = null;
            ApplyWindowSize(s, waiting);
            return;
        }
        pendingSize = null;
        if (SizeAfter(s, InForce(s).Size, 1) is { } next)
        {
            ApplyWindowSize(s, next);
        }
    });

    /// <summary>Left and Right on the window size: step the size shown, to apply with Enter (nothing changes until then).</summary>
    public void StepWindowSize(int step) => Change(s =>
    {
        if (SizeAfter(s, pendingSize ?? InForce(s).Size, step) is { } next)
        {
            pendingSize = next == InForce(s).Size ? null : next;
            shownVersion = -1;
        }
    });

    /// <summary>The size stepped to and not yet applied, if any.</summary>
    public DisplaySize? PendingWindowSize => pendingSize;

    private DisplaySize? pendingSize;

    private DisplaySize? SizeAfter(GameSettings s, DisplaySize from, int step)
    {
        var sizes = World.Services.Get<IDisplay>()?.Resolutions;
        if (sizes is null || sizes.Count == 0)
        {
            return null;
        }
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] == from)
            {
                at = i;
            }
        }
        // A size not in the list steps to the first (forward) or the last (back).
        int next = at < 0 ? (step > 0 ? 0 : sizes.Count - 1) : ((at + step) % sizes.Count + sizes.Count) % sizes.Count;
        return sizes[next];
    }

    private void ApplyWindowSize(GameSettings s, DisplaySize next)
    {
        int before = s.Version;
        s.WindowSize = next;
        s.Fullscreen = false;
        // Already the saved values, under an override: only the window has to follow.
        if (s.Version == before && World.Services.Get<IDisplay>() is { } d)
        {
            d.SetWindowSize(next);
        }
    }

    public void ToggleVSync() => Change(s => s.VSync = !s.VSync);

    public void NextFrameLimit() => StepFrameLimit(1);

    /// <summary>The frame limit one choice on (+1) or back (-1).</summary>
    public void StepFrameLimit(int step) => Change(s =>
    {
        var choices = GameSettings.FrameRateChoices;
        int at = Array.IndexOf(choices, s.FrameRateLimit);
        s.FrameRateLimit = choices[((at + step) % choices.Length + choices.Length) % choices.Length];
    });

    /// <summary>Low, medium, high and round, stepping from the level in force (--quality may differ from the saved one).</summary>
    public void NextQuality() => StepQuality(1);

    /// <summary>The picture quality one level up (+1) or down (-1), wrapping round.</summary>
    public void StepQuality(int step) => Change(s =>
    {
        var now = World.Services.Get<RenderSettings>()?.quality ?? s.Quality;
        int count = (int)RenderQuality.High + 1;
        var next = (RenderQuality)((((int)now + step) % count + count) % count);
        s.Quality = next;
        World.Services.Get<RenderSettings>()?.quality = next;
    });

    /// <summary>Smoothed edges on or off, from what is in force at the level drawn (high smooths until told not to).</summary>
    public void ToggleSmoothEdges() => Change(s =>
    {
        var level = World.Services.Get<RenderSettings>()?.quality ?? s.Quality;
        s.AntiAliasing = !s.SmoothsEdgesAt(level);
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
        smoothEdges?.text = OnOff(s.SmoothsEdgesAt(level));
        fullscreen.text = OnOff(shown.Fullscreen);
        // A size stepped to and waiting for Enter shows in gold, its caption saying so.
        var size = pendingSize ?? shown.Size;
        windowSize.text = size.Width.ToString(CultureInfo.InvariantCulture) + " x " + size.Height.ToString(CultureInfo.InvariantCulture);
        sizeColor ??= windowSize.color;
        windowSize.color = pendingSize is null ? sizeColor.Value : PendingColor;
        windowSizeCaption?.text = pendingSize is null ? WindowSizeCaption : PendingCaption;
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

    // A size stepped to but never applied is forgotten when the panel closes.
    protected override void OnDisable()
    {
        pendingSize = null;
        shownVersion = -1;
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
