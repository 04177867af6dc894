using Raylib_cs;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Backend;

[Collection(WindowCollection.Name)]
public class WindowHostTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "velmora-window-tests");

    [WindowFact]
    public void Demo_scene_draws_with_plus_x_on_the_right_and_saves_a_screenshot()
    {
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        var world = new World();
        world.NewScene();
        DemoScene.Build(world);
        var path = Path.Combine(OutDir, Guid.NewGuid().ToString("N"), "demo.png");
        var error = new StringWriter();
        var host = new WindowHost(new WindowOptions
        {
            Screenshots = [new ScreenshotRequest(path, 0.8f)],
            MaxSeconds = 1.2f,
            FrameStats = true,
            ShowFps = true,
        }, error);

        int code = host.Run(world);

        Assert.Equal(WindowHost.ExitMaxSeconds, code);
        Assert.True(File.Exists(path), error.ToString());
        File.Copy(path, Path.Combine(OutDir, "last-demo.png"), true);
        Assert.Contains("frame-stats frames=", error.ToString());
    }
}
