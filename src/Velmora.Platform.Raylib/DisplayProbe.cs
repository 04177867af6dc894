using System.Runtime.InteropServices;

namespace Velmora.Platform.Backend;

/// <summary>
/// Tells whether a window can be opened before raylib tries: its window setup crashes the
/// process when there is no X display, so the host asks first and exits cleanly instead.
/// <para>
/// An X server with no clients left resets itself and drops connections made meanwhile (Xvfb
/// does this between test windows). So the probe retries briefly, and the host keeps the
/// probe's connection open until its window is up, which keeps the server from resetting
/// under raylib. For the same reason <see cref="ScreenSize"/> hands its connection on to the
/// next <see cref="Open"/> of that display instead of closing it: closing the only client made
/// Xvfb reset just before the window's own probe, which then waited about 40 ms for it.
/// </para>
/// </summary>
public static partial class DisplayProbe
{
    private const int Attempts = 10;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(50);

    /// <summary>The connection <see cref="ScreenSize"/> last used, with its display's name, kept for the next <see cref="Open"/>.</summary>
    private static (string Name, Connection Connection)? held;

    private static readonly Lock HeldLock = new();

    /// <summary>The X display of the connection kept for the next <see cref="Open"/> (zero when none is kept), for tests.</summary>
    internal static IntPtr HeldDisplay
    {
        get
        {
            lock (HeldLock)
            {
                return held?.Connection.Display ?? IntPtr.Zero;
            }
        }
    }

    /// <summary>
    /// True when the display named by <paramref name="displayName"/> (or by DISPLAY when null)
    /// accepts a connection; otherwise false with a one-line reason for the player.
    /// </summary>
    public static bool TryConnect(string? displayName, out string reason)
    {
        using var connection = Open(displayName, out reason);
        return connection is not null;
    }

    /// <summary>An open connection to the display (dispose it once the window is open), or null with a reason.</summary>
    internal static IDisposable? Open(string? displayName, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Windows and macOS always have a desktop to draw on.
            return new Connection(IntPtr.Zero);
        }
        displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(displayName))
        {
            reason = "no display: DISPLAY is not set (run the game in a desktop session, under xvfb-run, or with --headless)";
            return null;
        }
        lock (HeldLock)
        {
            if (held is { } h && h.Name == displayName)
            {
                held = null;
                return h.Connection;
            }
        }
        try
        {
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                var display = XOpenDisplay(displayName);
                if (display != IntPtr.Zero)
                {
                    return new Connection(display);
                }
                if (attempt < Attempts)
                {
                    Thread.Sleep(RetryDelay);
                }
            }
            reason = $"no display: cannot connect to X display '{displayName}' (run the game in a desktop session, under xvfb-run, or with --headless)";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no display: the X11 client library (libX11.so.6) is not installed (install it, or run with --headless)";
            return null;
        }
    }

    /// <summary>
    /// The size in pixels of the display's default screen, or null where none can be reached or
    /// the system does not say (Windows and macOS here).
    /// </summary>
    public static (int Width, int Height)? ScreenSize(string? displayName = null)
    {
        displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
        var connection = Open(displayName, out _) as Connection;
        if (connection is null || connection.Display == IntPtr.Zero || displayName is null)
        {
            connection?.Dispose();
            return null;
        }
        int screen = XDefaultScreen(connection.Display);
        var size = (XDisplayWidth(connection.Display, screen), XDisplayHeight(connection.Display, screen));
        Connection? previous;
        lock (HeldLock)
        {
            previous = held?.Connection;
            held = (displayName, connection);
        }
        previous?.Dispose();
        return size;
    }

    internal sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public IntPtr Display => display;

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
