using Velmora.Camera;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Platform.Vehicle;

namespace Velmora.Settings;

/// <summary>
/// The player's settings of this game, kept in <c>settings.json</c> beside the saved progress
/// (never in the progress keys): display, volumes, the driving scheme and its bindings, and
/// gameplay options. The world's services hold the one instance; the HUD reads
/// <see cref="SpeedUnits"/> from it. Every change bumps <see cref="Version"/>, which is how the
/// file knows to save.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The frame-rate limits offered: a number, or null for the display's rate, 0 for none.</summary>
    public static readonly int?[] FrameRateChoices = [30, 60, 120, 144, null, 0];

    public static readonly DisplaySize DefaultWindowSize = new(1280, 720);

    private bool fullscreen;
    private DisplaySize windowSize = DefaultWindowSize;
    // Vsync at the display's own rate, as a desktop game starts.
    private bool vsync = true;
    private int? frameRateLimit;
    private float masterVolume = 1f;
    private float musicVolume = DefaultMusicVolume;
    private float effectsVolume = 1f;
    private float enginesVolume = 1f;
    private float interfaceVolume = 1f;
    private bool keyboardScheme = true;
    private ControlScheme onScreenScheme = ControlScheme.TouchButtons;
    private bool pauseOnFocusLoss = true;
    private SpeedUnit speedUnits = SpeedUnit.KilometresPerHour;
    private RaceView cameraView = RaceView.Near;
    private RenderQuality quality = RenderQualityNames.Default;
    private bool? antiAliasing;
    private int ownVersion;

    /// <summary>The music's level before the player sets one.</summary>
    public const float DefaultMusicVolume = Content.Sounds.SoundManagerRig.MusicVolume;

    public bool Fullscreen { get => fullscreen; set => Set(ref fullscreen, value); }

    /// <summary>The window's size when not full screen.</summary>
    public DisplaySize WindowSize { get => windowSize; set => Set(ref windowSize, value); }

    public bool VSync { get => vsync; set => Set(ref vsync, value); }

    /// <summary>One of <see cref="FrameRateChoices"/>.</summary>
    public int? FrameRateLimit
    {
        get => frameRateLimit;
        set
        {
            if (Array.IndexOf(FrameRateChoices, value) < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"frame-rate limit {value} is not offered");
            }
            Set(ref frameRateLimit, value);
        }
    }

    /// <summary>How much the window spends on the picture (light, shadows, sky, surfaces).</summary>
    public RenderQuality Quality
    {
        get => quality;
        set
        {
            if ((uint)value > (uint)RenderQuality.High)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"no quality level {value}");
            }
            Set(ref quality, value);
        }
    }

    /// <summary>Smoothed polygon edges: on, off, or null (the default) for the level's own choice, which is off at every level.</summary>
    public bool? AntiAliasing { get => antiAliasing; set => Set(ref antiAliasing, value); }

    /// <summary>Whether edges are smoothed at <paramref name="level"/> with this choice.</summary>
    public bool SmoothsEdgesAt(RenderQuality level) => new RenderSettings { quality = level, antiAliasing = antiAliasing }.smoothEdges;

    /// <summary>Every sound, 0…1.</summary>
    public float MasterVolume { get => masterVolume; set => Set(ref masterVolume, Volume(value)); }

    /// <summary>The music's own level (the menu's music slider), 0…1.</summary>
    public float MusicVolume { get => musicVolume; set => Set(ref musicVolume, Volume(value)); }

    /// <summary>Sound effects in the world (collisions, tyres, crowds), 0…1.</summary>
    public float EffectsVolume { get => effectsVolume; set => Set(ref effectsVolume, Volume(value)); }

    /// <summary>Every car's engine, 0…1.</summary>
    public float EnginesVolume { get => enginesVolume; set => Set(ref enginesVolume, Volume(value)); }

    /// <summary>Menu clicks, the countdown and the race's cues, 0…1.</summary>
    public float InterfaceVolume { get => interfaceVolume; set => Set(ref interfaceVolume, Volume(value)); }

    /// <summary>The keyboard and pad scheme: no on-screen driving controls (the desktop's default).</summary>
    public bool KeyboardScheme { get => keyboardScheme; set => Set(ref keyboardScheme, value); }

    /// <summary>The on-screen control last chosen (wheel, buttons or tilt), shown while <see cref="KeyboardScheme"/> is off.</summary>
    public ControlScheme OnScreenScheme
    {
        get => onScreenScheme;
        set
        {
            if (value is not (ControlScheme.SteeringWheel or ControlScheme.TouchButtons or ControlScheme.Tilt))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"no on-screen scheme {value}");
            }
            Set(ref onScreenScheme, value);
        }
    }

    /// <summary>
    /// The scheme the settings' and the race's scheme buttons choose: 0 wheel, 1 touch buttons,
    /// 2 tilt; any other number changes nothing.
    /// </summary>
    public void ChooseOnScreen(int choice)
    {
        if (choice is >= 0 and <= 2)
        {
            OnScreenScheme = (ControlScheme)choice;
            KeyboardScheme = false;
        }
    }

    /// <summary>Keys and pad controls of the driving actions.</summary>
    public DriveBindings Bindings { get; } = new();

    /// <summary>A race pauses when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get => pauseOnFocusLoss; set => Set(ref pauseOnFocusLoss, value); }

    public SpeedUnit SpeedUnits { get => speedUnits; set => Set(ref speedUnits, value); }

    /// <summary>The race's camera view, the last one the camera key chose.</summary>
    public RaceView CameraView
    {
        get => cameraView;
        set
        {
            if ((uint)value >= (uint)RaceView.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"no camera view {value}");
            }
            Set(ref cameraView, value);
        }
    }

    /// <summary>Changes so far, the bindings' included.</summary>
    public int Version => ownVersion + Bindings.Version;

    public const float MphPerKmh = 0.621371f;

    /// <summary>A speed in km/h in the chosen unit.</summary>
    public float SpeedInUnits(float kmh) => InUnits(speedUnits, kmh);

    /// <summary>The chosen unit's label.</summary>
    public string SpeedUnitLabel => UnitLabel(speedUnits);

    /// <summary>A speed in km/h in <paramref name="unit"/>.</summary>
    public static float InUnits(SpeedUnit unit, float kmh) => unit == SpeedUnit.MilesPerHour ? kmh * MphPerKmh : kmh;

    /// <summary>What the HUD and the settings call <paramref name="unit"/>.</summary>
    public static string UnitLabel(SpeedUnit unit) => unit == SpeedUnit.MilesPerHour ? "MPH" : "KM/H";

    private static float Volume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            ownVersion++;
        }
    }
}
