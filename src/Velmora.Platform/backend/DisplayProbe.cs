using System.Runtime.InteropServices;

namespace Velmora.Platform.Backend;

/// <summary>
/// Tells whether a window can be opened before raylib tries: its window setup crashes the
/// process when there is no X display, so the host asks first and exits cleanly instead.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>
    /// True when the display named by <paramref name="displayName"/> (or by DISPLAY when null)
    /// accepts a connection; otherwise false with a one-line reason for the player.
    /// </summary>
    public static bool TryConnect(string? displayName, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Windows and macOS always have a desktop to draw on.
            return true;
        }
        displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(displayName))
        {
            reason = "no display: DISPLAY is not set (run the game in a desktop session, under xvfb-run, or with --headless)";
            return false;
        }
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                reason = $"no display: cannot connect to X display '{displayName}' (run the game in a desktop session, under xvfb-run, or with --headless)";
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no display: the X11 client library (libX11.so.6) is not installed (install it, or run with --headless)";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
