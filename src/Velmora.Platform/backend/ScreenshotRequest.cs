namespace Velmora.Platform.Backend;

/// <summary>A PNG of the window to save at a moment of game time.</summary>
/// <param name="Path">File to write.</param>
/// <param name="Seconds">Game time (frames × 1/60 s) at which to take it.</param>
public sealed record ScreenshotRequest(string Path, double Seconds);
