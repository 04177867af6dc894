/*
 * Turns the game's display settings into raylib window calls. The size list is built once, in the
 * constructor, from the monitor the window is on at that moment, so the window must already be
 * open. Full-screen state and window size are read from raylib on each call, so an F11 toggle made
 * by the host shows here too. Pacing settings pass through to the host, which applies them at the
 * start of its next frame.
 */
using Raylib_cs;
using Velmora.Platform.Services;

namespace Velmora.Platform.Backend;

/// <summary>
/// The raylib window's display settings for the game. raylib lists no video modes, so the
/// sizes offered are the common 16:9 and 16:10 ones that fit the monitor, plus the monitor's own.
/// </summary>
internal sealed class WindowDisplay : IDisplay
{
    private static readonly DisplaySize[] CommonSizes =
    [
        new(960, 540), new(1024, 576), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900),
        new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1440), new(3840, 2160),
    ];

    private readonly WindowHost host;
    private readonly List<DisplaySize> resolutions = [];

    public WindowDisplay(WindowHost host)
    {
        this.host = host;
        int monitor = Raylib.GetCurrentMonitor();
        var screen = new DisplaySize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        foreach (var s in CommonSizes)
        {
            // A width of zero or less counts as unknown and keeps the whole list. Otherwise both
            // sides must fit: a 1920×1080 monitor drops 1920×1200 for its height alone.
            if (screen.Width <= 0 || (s.Width <= screen.Width && s.Height <= screen.Height))
            {
                resolutions.Add(s);
            }
        }
        if (screen.Width > 0 && !resolutions.Contains(screen))
        {
            resolutions.Add(screen);
            resolutions.Sort(static (a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        }
    }

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            // The raylib call only flips the state, so setting the current value again must do
            // nothing.
            if (value != Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    public DisplaySize WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SetWindowSize(DisplaySize size)
    {
        if (Fullscreen)
        {
            Fullscreen = false;
        }
        // Smaller requests are raised to the minimum the host gives the window: 200×100 becomes
        // 320×180.
        Raylib.SetWindowSize(Math.Max(320, size.Width), Math.Max(180, size.Height));
    }

    public IReadOnlyList<DisplaySize> Resolutions => resolutions;

    public bool VSync
    {
        get => host.VSync;
        set => host.VSync = value;
    }

    public int? FrameRateLimit
    {
        get => host.FrameRateLimit;
        set => host.FrameRateLimit = value;
    }

    public int RefreshRate => host.DisplayRefreshRate;
}
