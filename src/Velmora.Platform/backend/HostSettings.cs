namespace Velmora.Platform.Backend;

/// <summary>What a host needs to know from the command line.</summary>
public sealed record HostSettings
{
    /// <summary>Stop after this much game time with <see cref="ExitCodes.TimeLimit"/>; null runs until the game quits.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Report frame timings (on standard error at the end; the window also shows them).</summary>
    public bool FrameStats { get; init; }

    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>Window size in pixels; null for the window's default.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The window's frame-rate cap: null the display's refresh rate, 0 none (see <see cref="WindowOptions.FrameRateLimit"/>).</summary>
    public int? FrameRateLimit { get; init; }

    /// <summary>The window waits for the display's refresh before showing a frame.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>No sound device is opened.</summary>
    public bool Mute { get; init; }
}
