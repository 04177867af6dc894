using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velmora.Platform.Backend.Audio;
using Velmora.Platform.Backend.Render;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;

namespace Velmora.Platform.Backend;

/// <summary>
/// Runs a world in a raylib window. Each frame: sample input → <see cref="World.Step"/> with the
/// last frame's duration (the world clamps it) → draw (off-screen cameras, screen camera, UI)
/// → due screenshots → present. F11 toggles a borderless full-screen window, F3 the frame
/// figures (frames per second, mean frame time, 99th percentile), F4 the development lines;
/// Escape reaches the game. The run ends when the window is closed (unless
/// <see cref="CloseRequested"/> declines), when the game asks through
/// <see cref="IApplicationLifetime"/>, or at <see cref="WindowOptions.MaxSeconds"/>. Frames are
/// paced by <see cref="FrameRateLimit"/> and <see cref="VSync"/>, which a settings screen may
/// change while the window runs.
/// </summary>
public sealed class WindowHost : IGameHost
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;
    public const int ExitMaxSeconds = 3;

    /// <summary>Frames recorded by <c>--frame-stats</c> start after this much game time (warm-up).</summary>
    public const float StatsWarmupSeconds = 1f;

    /// <summary>An open display connection to hold while the window opens, or null with a reason.</summary>
    internal delegate IDisposable? DisplayCheck(out string reason);

    private readonly WindowOptions options;
    private readonly TextWriter error;
    private readonly DisplayCheck hasDisplay;

    public WindowHost(WindowOptions? options = null, TextWriter? error = null)
        : this(options ?? new WindowOptions(), error ?? Console.Error, static (out string reason) => DisplayProbe.Open(null, out reason))
    {
    }

    internal WindowHost(WindowOptions options, TextWriter error, DisplayCheck hasDisplay)
    {
        this.options = options;
        this.error = error;
        this.hasDisplay = hasDisplay;
        frameRateLimit = options.FrameRateLimit is < 0 ? 0 : options.FrameRateLimit;
        vsync = options.VSync;
    }

    /// <summary>
    /// Asked when the player closes the window: return false to keep running (for instance to
    /// show the game's own exit panel). Unset, closing the window ends the run.
    /// </summary>
    public Func<bool>? CloseRequested { get; set; }

    /// <summary>Refresh rate assumed when the display does not report one.</summary>
    public const int FallbackRefreshRate = 60;

    private int? frameRateLimit;
    private bool vsync;
    private bool pacingChanged = true;

    /// <summary>
    /// Frame-rate cap while the window runs: null caps at <see cref="DisplayRefreshRate"/>, 0
    /// leaves frames uncapped, N caps at N frames per second (negative counts as 0). Starts as
    /// <see cref="WindowOptions.FrameRateLimit"/>; a change takes effect at the next frame.
    /// </summary>
    public int? FrameRateLimit
    {
        get => frameRateLimit;
        set
        {
            frameRateLimit = value is < 0 ? 0 : value;
            pacingChanged = true;
        }
    }

    /// <summary>
    /// Waits for the display's refresh before showing each frame. Starts as
    /// <see cref="WindowOptions.VSync"/>; a change takes effect at the next frame.
    /// </summary>
    public bool VSync
    {
        get => vsync;
        set
        {
            vsync = value;
            pacingChanged = true;
        }
    }

    /// <summary>The monitor's refresh rate once the window is open (<see cref="FallbackRefreshRate"/> when unknown).</summary>
    public int DisplayRefreshRate { get; private set; } = FallbackRefreshRate;

    /// <summary>The cap in force: frames per second, 0 for none.</summary>
    public int FrameRateCap => frameRateLimit ?? DisplayRefreshRate;

    /// <summary>
    /// False draws the world as it stands without stepping it: no input reaches the game, no
    /// component runs, the clock holds. Benchmarks set it to time the drawing alone.
    /// </summary>
    public bool Simulate { get; set; } = true;

    /// <summary>
    /// Called on this thread once the window is open, before the host touches the world: a
    /// program that builds its first scene while the window opens waits for it here (and
    /// anything it throws ends the run as the world's own errors do).
    /// </summary>
    public Action? Ready { get; set; }

    /// <summary>Called after each frame is presented (benchmarks time and count frames here).</summary>
    public Action? FrameEnded { get; set; }

    /// <summary>Frame times after the warm-up second, always gathered (printed with <see cref="WindowOptions.FrameStats"/>).</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>
    /// Bytes the host itself allocated after the warm-up second (input, drawing, presenting;
    /// not the world's step, not screenshots). Zero in a steady state.
    /// </summary>
    public long HostAllocatedBytes { get; private set; }

    /// <summary>Milliseconds from the process's start to the first frame on screen (0 before it).</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Draw calls, triangles and culled meshes of the last frame.</summary>
    public (int DrawCalls, long Triangles, int Culled) LastFrame { get; private set; }

    /// <summary>The last frame's level and its passes drawn: sun shadow maps, sky domes, post passes.</summary>
    public (RenderQuality Quality, int Shadow, int Sky, int Post) LastPasses { get; private set; }

    /// <summary>Times the still ground's light was baked since the window opened, and what the last bake took.</summary>
    public (int Count, TimeSpan Last) GroundBakes { get; private set; }

    /// <summary>Moving shadows, headlight pools and halos drawn in the last screen view.</summary>
    public (int Shadows, int Pools, int Halos) LastGroundDecals { get; private set; }

    /// <summary>Opens the window and runs until the game or the player ends it; returns the exit code.</summary>
    public int Run(World world)
    {
        using (var display = hasDisplay(out var reason))
        {
            if (display is null)
            {
                error.WriteLine(reason);
                return ExitNoDisplay;
            }
            // Worked out on the thread pool while the window opens.
            Render.SurfaceTextures.Prepare();
            RaylibLog.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
            Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(180, options.Height), options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            // Where no display could be probed first (Windows, macOS) this is the check: one line, no crash.
            error.WriteLine("no display: the window could not be opened (it needs OpenGL 3.3: check the graphics driver, or run with --headless)");
            return ExitNoDisplay;
        }
        IAudioBackend? audio = null;
        Renderer? renderer = null;
        try
        {
            Ready?.Invoke();
            Raylib.SetExitKey(KeyboardKey.Null);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            DisplayRefreshRate = refresh > 0 ? refresh : FallbackRefreshRate;
            Raylib.SetWindowMinSize(320, 180);
            if (options.Icon is { } icon)
            {
                WindowIcon.Set(icon);
            }
            if (options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            audio = RaylibAudioBackend.Open(options.Mute, error);
            world.Audio.Backend = audio;
            renderer = new Renderer(error);
            world.Services.Set<IDisplay>(new WindowDisplay(this));
            return Loop(world, renderer);
        }
        finally
        {
            world.Services.Set<IDisplay>(null);
            world.Audio.Backend = new NullAudioBackend();
            (audio as IDisposable)?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int Loop(World world, Renderer renderer)
    {
        var input = new RaylibInput();
        var lifetime = world.Services.Get<IApplicationLifetime>();
        if (lifetime is null)
        {
            lifetime = new WindowLifetime();
            world.Services.Set(lifetime);
        }
        var shots = new List<ScreenshotRequest>(options.Screenshots);
        shots.Sort(static (a, b) => a.Seconds.CompareTo(b.Seconds));
        int nextShot = 0;
        bool showFps = options.ShowFps, showGizmos = options.ShowGizmos;
        var meter = new FrameMeter();
        long previous = Stopwatch.GetTimestamp();
        int code = ExitOk;

        while (true)
        {
            if (pacingChanged)
            {
                ApplyPacing();
            }
            if (Raylib.WindowShouldClose() && (CloseRequested?.Invoke() ?? true))
            {
                break;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                showFps = !showFps;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F4))
            {
                showGizmos = !showGizmos;
            }

            int width = Math.Max(1, Raylib.GetScreenWidth());
            int height = Math.Max(1, Raylib.GetScreenHeight());
            float pixelsPerUnit = Canvas.PixelsPerUnit(width, height);
            world.CanvasSize = Canvas.SizeFor(width, height);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            input.Poll(world.Input, pixelsPerUnit);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            bool warm = world.Time.unscaledTime >= StatsWarmupSeconds;
            if (Simulate)
            {
                world.Step(Raylib.GetFrameTime());
            }

            long drawStart = GC.GetAllocatedBytesForCurrentThread();
            bool shot = false;
            Raylib.BeginDrawing();
            renderer.Draw(world, width, height, showGizmos, showFps ? meter : null);
            var scene = renderer.Scene;
            LastFrame = (scene.DrawCalls, scene.Triangles, scene.Culled);
            LastPasses = (renderer.Quality, scene.ShadowPasses, scene.SkyPasses, renderer.PostPasses);
            LastGroundDecals = (scene.CastShadowsDrawn, scene.PoolsDrawn, scene.HalosDrawn);
            GroundBakes = (scene.GroundBakes, scene.LastGroundBake);
            while (nextShot < shots.Count && world.Time.unscaledTime >= shots[nextShot].Seconds)
            {
                Rlgl.DrawRenderBatchActive();
                Screenshot.Save(shots[nextShot++].Path, error);
                shot = true;
            }
            Raylib.EndDrawing();
            if (FirstFrameMs == 0)
            {
                FirstFrameMs = ProcessFigures.SinceStartMs();
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - drawStart;
            if (warm && !shot)
            {
                HostAllocatedBytes += allocated;
            }

            long now = Stopwatch.GetTimestamp();
            double ms = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
            previous = now;
            meter.Add(ms);
            if (warm)
            {
                Stats.Add(ms);
            }

            FrameEnded?.Invoke();
            if (lifetime.QuitRequested)
            {
                break;
            }
            if (options.MaxSeconds is { } max && world.Time.unscaledTime >= max)
            {
                code = ExitMaxSeconds;
                break;
            }
        }

        for (int i = nextShot; i < shots.Count; i++)
        {
            error.WriteLine($"screenshot {shots[i].Path} not taken: the run ended at {world.Time.unscaledTime:0.##} s of game time");
        }
        if (options.FrameStats)
        {
            error.WriteLine(Stats.Summary());
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame-stats first_frame_ms={FirstFrameMs:0} peak_memory_mb={ProcessFigures.PeakMemoryMegabytes()}"));
        }
        return code;
    }

    private void ApplyPacing()
    {
        pacingChanged = false;
        Raylib.SetTargetFPS(FrameRateCap);
        if (vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
