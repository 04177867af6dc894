namespace Velmora.Platform.Backend;

/// <summary>How the window host opens and runs the window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Starts as a borderless window covering the monitor (F11 toggles it).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>No audio device is opened; every source plays silently.</summary>
    public bool Mute { get; init; }

    /// <summary>Screenshots to save, each once, when the unscaled game clock reaches its time.</summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>Prints one <c>frame-stats</c> line to standard error at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Stops (exit code 3) once the unscaled game clock reaches this many seconds.</summary>
    public float? MaxSeconds { get; init; }

    public string Title { get; init; } = "Velmora";

    /// <summary>
    /// Frame-rate cap in frames per second: null caps at the display's refresh rate (60 when
    /// the display does not say), 0 runs as fast as the machine allows (benchmarks).
    /// <c>WindowHost.FrameRateLimit</c> changes it while the window runs.
    /// </summary>
    public int? FrameRateLimit { get; init; }

    /// <summary>Waits for the display's refresh before showing a frame (no tearing). <c>WindowHost.VSync</c> changes it while running.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The window's icon, drawn by the game; null keeps the system's default.</summary>
    public Engine.UI.Sprite? Icon { get; init; }

    /// <summary>Shows the frame-rate display from the start (F3 toggles it).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Draws the development lines of <see cref="Engine.Gizmos"/> (F4 toggles them).</summary>
    public bool ShowGizmos { get; init; }
}
