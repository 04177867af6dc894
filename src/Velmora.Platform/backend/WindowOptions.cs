using System.Globalization;

namespace Velmora.Platform.Backend;

/// <summary>A PNG of the window to save once the game clock reaches <see cref="Seconds"/>.</summary>
public readonly record struct ScreenshotRequest(string Path, float Seconds)
{
    /// <summary>
    /// Reads the command line's <c>FILE@SECONDS</c> form (the last '@' splits, so a path may hold one).
    /// </summary>
    public static bool TryParse(string text, out ScreenshotRequest request, out string error)
    {
        request = default;
        error = "";
        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1)
        {
            error = $"--screenshot expects FILE@SECONDS, got '{text}'";
            return false;
        }
        var secondsText = text[(at + 1)..];
        if (!float.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds < 0f)
        {
            error = $"--screenshot: '{secondsText}' is not a time in seconds (0 or more)";
            return false;
        }
        request = new ScreenshotRequest(text[..at], seconds);
        return true;
    }
}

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

    /// <summary>Reads the command line's <c>WxH</c> window size (320×180 up to 7680×4320).</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string error)
    {
        width = height = 0;
        error = "";
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"--window expects WIDTHxHEIGHT, got '{text}'";
            return false;
        }
        if (width < 320 || height < 180 || width > 7680 || height > 4320)
        {
            error = $"--window {text}: the size must be between 320x180 and 7680x4320";
            return false;
        }
        return true;
    }

    /// <summary>Frame-rate cap; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Shows the frame-rate display from the start (F3 toggles it).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Draws the development lines of <see cref="Engine.Gizmos"/> (F4 toggles them).</summary>
    public bool ShowGizmos { get; init; }
}
