/*
 * Checks how screenshot requests and window sizes are read from text, with good strings compared
 * by value and bad ones by an error that starts with the option's name.
 */
using Velmora.Platform.Backend;

namespace Velmora.Tests.Backend;

public class WindowOptionsParsingTests
{
    /// <summary>
    /// The second path holds an at sign of its own; a split at the first one would leave
    /// "home.png@10" as the seconds. Zero seconds is allowed.
    /// </summary>
    [Theory]
    [InlineData("out/a.png@2.5", "out/a.png", 2.5f)]
    [InlineData("shots/me@home.png@10", "shots/me@home.png", 10f)]
    [InlineData("a.png@0", "a.png", 0f)]
    public void File_and_seconds_split_at_the_last_at_sign(string text, string path, float seconds)
    {
        Assert.True(ScreenshotRequest.TryParse(text, out var r, out _));
        Assert.Equal(new ScreenshotRequest(path, seconds), r);
    }

    /// <summary>
    /// NaN needs its own case: it is not less than zero, so a plain test for negative numbers would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("a.png")]
    [InlineData("@3")]
    [InlineData("a.png@")]
    [InlineData("a.png@soon")]
    [InlineData("a.png@-1")]
    [InlineData("a.png@NaN")]
    public void Malformed_requests_are_refused_with_a_reason(string text)
    {
        Assert.False(ScreenshotRequest.TryParse(text, out _, out var error));
        Assert.StartsWith("--screenshot", error);
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("320x180", 320, 180)]
    public void Window_sizes_read_as_width_by_height(string text, int width, int height)
    {
        Assert.True(WindowOptions.TryParseSize(text, out var w, out var h, out _));
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// The last two are well formed and are refused for their size alone.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("-1280x720")]
    [InlineData("1280x720x3")]
    [InlineData("100x100")]
    [InlineData("99999x720")]
    public void Bad_window_sizes_are_refused_with_a_reason(string text)
    {
        Assert.False(WindowOptions.TryParseSize(text, out _, out _, out var error));
        Assert.StartsWith("--window", error);
    }
}
