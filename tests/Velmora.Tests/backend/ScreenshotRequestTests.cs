/*
 * Checks that a screenshot request of the form path@seconds is split into its two parts, and that
 * malformed text is refused with an error.
 */
using Velmora.Platform.Backend;

namespace Velmora.Tests.Backend;

public class ScreenshotRequestTests
{
    /// <summary>
    /// The second row has two at signs, and only the last one separates the time from the path.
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
        // The message must open with the option's name, so the user can tell which argument was
        // refused.
        Assert.StartsWith("--screenshot", error);
    }
}
