/*
 * Runs the window host on a real display and judges what it draws by reading saved screenshots
 * back. The window tests go through RunDemo, which builds the demo scene in a fresh world, runs
 * the host to its time limit and hands back the exit code, the error text, the host and the
 * picture. The tests then count pixels of strong marker colours inside fixed rectangles, so a
 * change to the scene's layout or colours means changing those rectangles too. The last two tests
 * cover a missing display and need no window.
 */
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Backend;

[Collection(WindowCollection.Name)]
public class WindowHostTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "velmora-window-tests");

    /// <summary>Reads the thread's allocation counter at two frames, from inside the loop.</summary>
    private sealed class AllocationProbe : Component
    {
        private long start = -1;

        public long Allocated { get; private set; } = -1;

        protected override void Update()
        {
            if (Time.frameCount == 40)
            {
                start = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (Time.frameCount == 70 && start >= 0)
            {
                Allocated = GC.GetAllocatedBytesForCurrentThread() - start;
            }
        }
    }

    /// <summary>Replaces the minimap's image with a new one a few frames in, as a resized map does.</summary>
    private sealed class MapRebuilder : Component
    {
        public DemoScene.Parts Parts = null!;

        protected override void Update()
        {
            // Comparing for equality makes the swap happen once. It has to come before the
            // screenshot at 0.5 seconds, or the picture would still show the first texture.
            if (Time.frameCount == 10)
            {
                Parts.MapTexture.Release();
                var fresh = new RenderTexture(220, 220);
                // The camera that draws the map and the material that shows it must both get the
                // same new texture; with only one of them changed, the minimap would not show what
                // the camera draws.
                Parts.MapCamera.targetTexture = fresh;
                Parts.MapMaterial.mainTexture = fresh;
            }
        }
    }

    /// <summary>
    /// The screenshot is asked for at 0.5 seconds, so maxSeconds has to be larger than that; the
    /// default of 0.8 leaves 0.3 seconds to spare.
    /// </summary>
    private static (int Code, string Error, WindowHost Host, string Png) RunDemo(
        string name, int width, int height, float maxSeconds = 0.8f, bool rebuildMap = false, bool showFps = false, bool fullscreen = false)
    {
        // With CI=true the attribute does not skip, so a missing display fails here with the
        // probe's reason instead of further on.
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        var world = new World();
        world.NewScene();
        var parts = DemoScene.Build(world);
        if (rebuildMap)
        {
            world.CreateObject("rebuilder").AddComponent<MapRebuilder>().Parts = parts;
        }
        // A new folder for each run means an older picture cannot satisfy the check below. Nothing
        // here creates the folders, so the host has to make them.
        var path = Path.Combine(OutDir, Guid.NewGuid().ToString("N"), "nested", name + ".png");
        var error = new StringWriter();
        var host = new WindowHost(new WindowOptions
        {
            Width = width,
            Height = height,
            Screenshots = [new ScreenshotRequest(path, 0.5f)],
            MaxSeconds = maxSeconds,
            FrameStats = true,
            ShowFps = showFps,
            Fullscreen = fullscreen,
        }, error);
        int code = host.Run(world);
        Assert.True(File.Exists(path), $"no screenshot; stderr: {error}");
        // Kept beside the run folders for a look by eye.
        File.Copy(path, Path.Combine(OutDir, "last-" + name + ".png"), true);
        return (code, error.ToString(), host, path);
    }

    [WindowFact]
    public void Demo_scene_draws_the_world_the_right_way_round_with_its_minimap()
    {
        var (code, error, host, png) = RunDemo("demo", 1280, 720, maxSeconds: 1.4f);

        // This code shows that the time limit ended the run, not a closed window or a missing
        // display.
        Assert.Equal(WindowHost.ExitMaxSeconds, code);
        Assert.Matches(@"frame-stats frames=[1-9]\d* median_ms=\d+\.\d\d p99_ms=\d+\.\d\d", error);
        Assert.Equal(0, host.HostAllocatedBytes);

        var shot = new ScreenImage(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColors() > 200, "the screenshot is nearly blank");

        // The 3D view (left of the minimap): the red box stands at +X, the blue one at −X.
        var red = shot.Find(0, 150, 1000, 450, ScreenImage.IsRed);
        var blue = shot.Find(0, 150, 1000, 450, ScreenImage.IsBlue);
        // The counts are checked before the mean positions, because a mean over a few stray pixels
        // would say nothing.
        Assert.True(red.Count > 2000 && blue.Count > 2000, $"boxes not seen: red {red.Count}, blue {blue.Count}");
        // The middle of the picture is x=640. Red must lie right of 700 and blue left of 580, so a
        // mirrored picture fails.
        Assert.True(red.MeanX > 700 && blue.MeanX < 580, $"red at x={red.MeanX:0}, blue at x={blue.MeanX:0}");
        Assert.True(shot.Find(0, 280, 1000, 720, ScreenImage.IsGreen).Count > 50_000, "no lit ground");

        // The marker is on the map's layer only: in the minimap, never in the 3D view.
        Assert.Equal(0, shot.Find(0, 0, 1000, 720, ScreenImage.IsMagenta).Count);
        // The rectangle runs from x=1034 to 1254 and from y=26 to 246, a square of 220 pixels. The
        // search above stops at x=1000 and so leaves the minimap out.
        var map = (X0: 1280 - 20 - 226, Y0: 26, X1: 1280 - 26, Y1: 246);
        Assert.True(shot.Find(map.X0, map.Y0, map.X1, map.Y1, ScreenImage.IsMagenta).Count > 50, "map marker missing");
        Assert.True(shot.Find(map.X0, map.Y0, map.X1, map.Y1, ScreenImage.IsGreen).Count > 20_000, "map ground missing");
        // Seen from above with +Z up, red (+X) is right of blue on the map as well.
        var mapRed = shot.Find(map.X0, map.Y0, map.X1, map.Y1, ScreenImage.IsRed);
        var mapBlue = shot.Find(map.X0, map.Y0, map.X1, map.Y1, ScreenImage.IsBlue);
        Assert.True(mapRed.MeanX > mapBlue.MeanX, $"map red at {mapRed.MeanX:0}, blue at {mapBlue.MeanX:0}");
    }

    [WindowFact]
    public void A_narrower_window_keeps_right_anchored_panels_at_its_edge_a_rebuilt_map_shows_and_fps_is_drawn()
    {
        var (code, _, _, png) = RunDemo("narrow", 960, 720, rebuildMap: true, showFps: true);

        Assert.Equal(WindowHost.ExitMaxSeconds, code);
        var shot = new ScreenImage(png);
        Assert.Equal((960, 720), (shot.Width, shot.Height));
        // The minimap is anchored to the top-right corner of a 960-unit-wide canvas.
        var map = (X0: 960 - 20 - 226, Y0: 26, X1: 960 - 26, Y1: 246);
        // Here the rectangle runs from x=714 to 934. Finding the marker in it proves two things:
        // the panel moved with the right edge, and the texture swapped in at frame 10 is the one
        // on show.
        Assert.True(shot.Find(map.X0, map.Y0, map.X1, map.Y1, ScreenImage.IsMagenta).Count > 50, "minimap not at the right edge");
        // The frame-rate badge: light green figures on a dark box in the top-left corner.
        Assert.True(shot.Find(0, 0, 120, 40, c => c.G > 200 && c.R < 190 && c.B < 190).Count > 20, "no frame-rate display");
    }

    [WindowFact]
    public void Fullscreen_covers_the_monitor_and_the_canvas_follows()
    {
        var (code, _, _, png) = RunDemo("fullscreen", 800, 600, fullscreen: true);

        Assert.Equal(WindowHost.ExitMaxSeconds, code);
        var shot = new ScreenImage(png);
        // Both sides must grow, so this test needs a monitor larger than 800×600.
        Assert.True(shot.Width > 800 && shot.Height > 600, $"window stayed {shot.Width}×{shot.Height}");
        // The minimap keeps to the top-right corner of the larger window.
        float s = shot.Height / 720f;
        // Canvas units are scaled by the height over 720. On a 1920×1080 monitor s is 1.5, so the
        // search covers x from 1581 to 1881 and y from 39 to 369.
        int x1 = shot.Width - (int)(26 * s), x0 = x1 - (int)(200 * s);
        Assert.True(shot.Find(x0, (int)(26 * s), x1, (int)(246 * s), ScreenImage.IsMagenta).Count > 50, "minimap not in the corner");
    }

    [Fact]
    public void Without_a_display_the_host_says_so_in_one_line_and_exits_with_1()
    {
        var error = new StringWriter();
        // The connection step is replaced by one that returns null with a reason, so the test runs
        // with or without a display.
        var host = new WindowHost(new WindowOptions(), error, (out string reason) =>
        {
            reason = "no display: test";
            return null;
        });

        int code = host.Run(new World());

        Assert.Equal(WindowHost.ExitNoDisplay, code);
        // Comparing the whole text also proves that nothing else was written to the error stream.
        Assert.Equal("no display: test" + Environment.NewLine, error.ToString());
    }

    /// <summary>
    /// The second case relies on no X server answering as display 987 on the machine.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":987")]
    public void The_probe_refuses_a_missing_display(string display)
    {
        Assert.False(DisplayProbe.TryConnect(display, out var reason));
        Assert.StartsWith("no display:", reason);
        // The host prints the reason as its one line of error text, so a line break inside it
        // would spoil that.
        Assert.DoesNotContain('\n', reason);
    }
}
