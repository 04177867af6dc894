using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Platform.Vehicle;

namespace Velmora.Settings;

/// <summary>
/// Keeps the game in step with its <see cref="GameSettings"/>: after any change it applies the
/// volumes, the driving scheme and (when a window runs) the display settings that changed, and
/// saves the file a moment later, so a dragged slider writes once, not every frame. It lives
/// in the persistent scene; <see cref="Install"/> makes it and registers the settings and
/// their bindings as services.
/// </summary>
public sealed class SettingsKeeper : Component
{
    /// <summary>Unscaled seconds between a change and its save.</summary>
    public const float SaveDelay = 0.4f;

    private GameSettings settings = null!;
    private SettingsFile? file;
    private int appliedVersion = -1;
    private float saveAt = -1f;
    private (bool Fullscreen, DisplaySize Size, bool VSync, int? Limit) display;
    private RenderQuality shownQuality;

    public GameSettings Settings => settings;

    /// <summary>Registers the settings and makes their keeper; the window was opened with the display settings already.</summary>
    /// <paramref name="quality"/> (from the command line) draws this run at that level until the
    /// player picks one in the settings.
    public static SettingsKeeper Install(World world, GameSettings settings, SettingsFile? file, RenderQuality? quality = null)
    {
        world.Services.Set(settings);
        // The window reads the level from here; a headless run draws nothing and never looks.
        world.Services.Set(new RenderSettings { quality = quality ?? settings.Quality, antiAliasing = settings.AntiAliasing });
        world.Services.Set(settings.Bindings);
        var go = world.CreateObject("Settings");
        world.DontDestroyOnLoad(go);
        var keeper = go.AddComponent<SettingsKeeper>();
        keeper.settings = settings;
        keeper.file = file;
        keeper.display = (settings.Fullscreen, settings.WindowSize, settings.VSync, settings.FrameRateLimit);
        keeper.shownQuality = settings.Quality;
        keeper.Apply();
        return keeper;
    }

    // The window's full-screen state when last seen, first read from the window itself:
    // --fullscreen can make it differ from the setting, and an override for one run is not an
    // F11 to remember.
    private bool? windowFullscreen;

    protected override void Update()
    {
        // F11 in the window is remembered like the settings' own switch.
        if (World.Services.Get<IDisplay>() is { } window)
        {
            bool now = window.Fullscreen;
            if (windowFullscreen is { } seen && now != seen)
            {
                display.Fullscreen = now;
                settings.Fullscreen = now;
            }
            windowFullscreen = now;
        }
        if (settings.Version != appliedVersion)
        {
            Apply();
            saveAt = Time.unscaledTime + SaveDelay;
        }
        if (saveAt >= 0f && Time.unscaledTime >= saveAt)
        {
            saveAt = -1f;
            file?.SaveIfChanged(settings);
        }
    }

    /// <summary>Writes what is not saved yet (at exit).</summary>
    public void Flush() => file?.SaveIfChanged(settings);

    private void Apply()
    {
        appliedVersion = settings.Version;
        var audio = World.Audio;
        audio.masterVolume = settings.MasterVolume;
        audio.effectsVolume = settings.EffectsVolume;
        audio.enginesVolume = settings.EnginesVolume;
        audio.interfaceVolume = settings.InterfaceVolume;
        if (SoundManager.instance is { bg_audio: { } music })
        {
            music.volume = settings.MusicVolume;
        }
        DrivingControls.OnScreen = !settings.KeyboardScheme;
        DrivingControls.Scheme = settings.OnScreenScheme;
        if (settings.Quality != shownQuality && World.Services.Get<RenderSettings>() is { } render)
        {
            render.quality = settings.Quality;
        }
        shownQuality = settings.Quality;
        World.Services.Get<RenderSettings>()?.antiAliasing = settings.AntiAliasing;

        var window = World.Services.Get<IDisplay>();
        if (window is null)
        {
            return;
        }
        // Only what changed, so a size or limit is not set again for an unrelated change.
        if (settings.Fullscreen != display.Fullscreen)
        {
            window.Fullscreen = settings.Fullscreen;
            windowFullscreen = settings.Fullscreen;
        }
        if (settings.WindowSize != display.Size)
        {
            window.SetWindowSize(settings.WindowSize);
        }
        if (settings.VSync != display.VSync)
        {
            window.VSync = settings.VSync;
        }
        if (settings.FrameRateLimit != display.Limit)
        {
            window.FrameRateLimit = settings.FrameRateLimit;
        }
        display = (settings.Fullscreen, settings.WindowSize, settings.VSync, settings.FrameRateLimit);
    }
}
