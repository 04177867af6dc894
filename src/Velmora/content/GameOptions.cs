using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.Content;

/// <summary>
/// The parsed command line, as scene content reads it. Defaults are what a plain launch
/// (no options) means.
/// </summary>
public sealed record GameOptions
{
    /// <summary>Folder of saved progress (prefs.json), analytics.jsonl and logs; always a full path.</summary>
    public string DataDir { get; init; } = "";

    /// <summary>No window and no sound device; 60 frames per simulated second, as fast as the CPU allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Race mode of <c>--race</c>; null starts at the splash scene as usual.</summary>
    public RaceType? Mode { get; init; }

    /// <summary>Level of <c>--race</c> (within <see cref="GameLimits.LevelCount"/> of the mode).</summary>
    public int Level { get; init; }

    /// <summary>Garage index of the player's car; null keeps the car saved as "SelectedCar".</summary>
    public int? Car { get; init; }

    /// <summary>Computer-driven opponents in the race, 0 to <see cref="GameLimits.MaxOpponents"/>.</summary>
    public int Opponents { get; init; } = GameLimits.MaxOpponents;

    /// <summary>Seed of every random choice in the game; given by <c>--seed</c> or picked at start.</summary>
    public int Seed { get; init; }

    /// <summary>True when <see cref="Seed"/> came from the command line.</summary>
    public bool SeedGiven { get; init; }

    /// <summary>The player's car is driven by the AI driver.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Exit when the result panel shows, printing one JSON result line on standard output.</summary>
    public bool QuitAfterRace { get; init; }

    /// <summary>Stop after this many seconds of game time (exit code 3); null for no limit.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>PNGs of the window to save, each at its game time.</summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>Run with the advertising service absent.</summary>
    public bool NoAds { get; init; }

    /// <summary>No sound.</summary>
    public bool Mute { get; init; }

    /// <summary>Window size in pixels; null for the window's default.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>File for the development log; null writes no log file.</summary>
    public string? LogFile { get; init; }

    /// <summary>
    /// <c>--fps</c>: the window's frame-rate cap (0 none), pacing frames by itself with vsync
    /// off; null keeps the default, vsync at the display's refresh rate.
    /// </summary>
    public int? Fps { get; init; }

    /// <summary>--quality: the picture quality for this run, over the settings' choice.</summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>Show (window) or print (headless) frame timings.</summary>
    public bool FrameStats { get; init; }

    /// <summary>The quick race of <c>--quick-race</c> (with <c>--opponents</c>, <c>--skill</c>, <c>--car</c>); null for none.</summary>
    public Velmora.Race.QuickRaceSettings? QuickRace { get; init; }

    /// <summary>Replay file of <c>--replay</c>: the race it recorded is played back instead of a new one.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>True when the game goes straight into a race.</summary>
    public bool HasRace => Mode is not null;

    /// <summary>True when the game goes straight into a race of its modes or a quick race.</summary>
    public bool StartsInRace => Mode is not null || QuickRace is not null;

    /// <summary>What the host needs of these options.</summary>
    public HostSettings ToHostSettings() => new()
    {
        MaxSeconds = MaxSeconds,
        FrameStats = FrameStats,
        Screenshots = Screenshots,
        WindowWidth = WindowWidth,
        WindowHeight = WindowHeight,
        Fullscreen = Fullscreen,
        FrameRateLimit = Fps,
        VSync = Fps is null,
        Mute = Mute || Headless,
    };
}
