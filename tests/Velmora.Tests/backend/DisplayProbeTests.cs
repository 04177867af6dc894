using Velmora.Platform.Backend;

namespace Velmora.Tests.Backend;

[Collection(WindowCollection.Name)]
public class DisplayProbeTests
{
    [WindowFact]
    public void The_screen_size_probe_hands_its_connection_on_to_the_window_s_probe()
    {
        Assert.NotNull(DisplayProbe.ScreenSize());
        var kept = DisplayProbe.HeldDisplay;
        Assert.NotEqual(IntPtr.Zero, kept);

        // Closing it would leave Xvfb without clients: it resets, and the window's probe waits.
        using var next = DisplayProbe.Open(null, out var reason) as DisplayProbe.Connection;
        Assert.True(next is not null, reason);
        Assert.Equal(kept, next.Display);
        Assert.Equal(IntPtr.Zero, DisplayProbe.HeldDisplay);

        // Taken once: the next probe opens a connection of its own.
        using var another = DisplayProbe.Open(null, out _) as DisplayProbe.Connection;
        Assert.NotNull(another);
        Assert.NotEqual(kept, another.Display);
    }

    [WindowFact]
    public void A_probe_of_another_display_leaves_the_kept_connection_alone()
    {
        Assert.NotNull(DisplayProbe.ScreenSize());
        var kept = DisplayProbe.HeldDisplay;
        Assert.False(DisplayProbe.TryConnect(":987", out _));
        Assert.Equal(kept, DisplayProbe.HeldDisplay);
        DisplayProbe.Open(null, out _)?.Dispose();
    }
}
