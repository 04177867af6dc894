using Velmora.Platform.Backend;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Backend;

[Collection(WindowCollection.Name)]
public class FramePacingTests
{
    [Fact]
    public void The_meter_shows_rate_mean_and_p99_of_recent_frames()
    {
        var meter = new FrameMeter();
        var text = new byte[64];
        Assert.Equal(0, meter.Format(text));
        for (int i = 0; i < 25; i++)
        {
            meter.Add(4);
        }
        Assert.Equal(250, meter.Fps);

        // 98 quick frames and two slow ones: the p99 is a slow frame, the mean is pulled up by them.
        for (int i = 0; i < 98; i++)
        {
            meter.Add(4);
        }
        meter.Add(54);
        meter.Add(54);

        Assert.Equal(200, meter.Fps);
        Assert.Equal(5, meter.FrameMs, 3);
        Assert.Equal(54, meter.P99Ms, 3);
        int n = meter.Format(text);
        Assert.Equal("200 fps  5.00 ms  p99 54.00 ms", System.Text.Encoding.UTF8.GetString(text, 0, n));
        Assert.Equal(0, text[n]);
        Assert.Equal(0, meter.Format(new byte[10]));
    }

    [Fact]
    public void The_meter_forgets_frames_older_than_its_window()
    {
        var meter = new FrameMeter();
        meter.Add(400);
        meter.Add(400);
        for (int i = 0; i < FrameMeter.Window; i++)
        {
            meter.Add(2);
        }
        Assert.Equal(2, meter.P99Ms, 3);
    }

    /// <summary>Changes the host's cap once the clock passes a moment, as a settings screen does.</summary>
    private sealed class CapChanger : Component
    {
        public WindowHost Host = null!;
        public int? To;

        protected override void Update()
        {
            if (Time.unscaledTime > 0.3f && To is { } to)
            {
                Host.FrameRateLimit = to;
                To = null;
            }
        }
    }

    [WindowFact]
    public void The_window_keeps_to_its_cap_from_the_start_and_after_a_change()
    {
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        // (cap at opening, cap set while running, frames per second expected after the warm-up)
        foreach (var (start, change, fps) in new (int?, int?, int)[] { (25, null, 25), (0, 20, 20), (null, null, 0) })
        {
            var world = new World();
            world.NewScene();
            world.CreateObject("Camera").AddComponent<Velmora.Platform.Engine.Camera>();
            var host = new WindowHost(new WindowOptions { Width = 320, Height = 200, Mute = true, FrameRateLimit = start, VSync = false, MaxSeconds = 2f });
            var changer = world.CreateObject("changer").AddComponent<CapChanger>();
            changer.Host = host;
            changer.To = change;
            Assert.Equal(WindowHost.ExitMaxSeconds, host.Run(world));

            // No limit given: the display's own rate (60 when it does not say).
            int expected = fps == 0 ? host.DisplayRefreshRate : fps;
            Assert.Equal(expected, host.FrameRateCap);
            double ms = 1000.0 / expected;
            Assert.InRange(host.Stats.Median, ms * 0.85, ms * 1.2);
        }
    }
}
