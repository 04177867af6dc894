namespace Velmora.Platform.Engine;

/// <summary>
/// The desktop systems the game is built for. Code that differs between them takes one of these
/// instead of asking the running process, so every system's choice can be tested on any of them.
/// </summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Which <see cref="DesktopSystem"/> this process runs on.</summary>
public static class DesktopSystems
{
    /// <summary>This process's system; anything that is neither Windows nor macOS is treated as Linux.</summary>
    public static DesktopSystem Current { get; } =
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;
}
