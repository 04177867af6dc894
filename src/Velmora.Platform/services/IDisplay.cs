namespace Velmora.Platform.Services;

/// <summary>A window size in pixels.</summary>
public readonly record struct DisplaySize(int Width, int Height)
{
    public override string ToString() => $"{Width}×{Height}";
}

/// <summary>
/// The window's display settings, changed while the game runs (the settings screen). Only the
/// window host offers it; a headless run has none.
/// </summary>
public interface IDisplay
{
    /// <summary>A borderless window covering the monitor.</summary>
    bool Fullscreen { get; set; }

    /// <summary>The window's size when not full screen.</summary>
    DisplaySize WindowSize { get; }

    /// <summary>Resizes the window (kept within the monitor).</summary>
    void SetWindowSize(DisplaySize size);

    /// <summary>Window sizes that fit the monitor, smallest first.</summary>
    IReadOnlyList<DisplaySize> Resolutions { get; }

    /// <summary>Waits for the display's refresh before showing a frame.</summary>
    bool VSync { get; set; }

    /// <summary>Frame-rate cap: null the display's refresh rate, 0 none, else frames per second.</summary>
    int? FrameRateLimit { get; set; }

    /// <summary>The monitor's refresh rate in hertz.</summary>
    int RefreshRate { get; }
}
