/*
 * Checks how text is broken into lines, when a built layout may be reused, and that rebuilding
 * does not allocate. Measure replaces a real font with a fixed width per character, so each wrap
 * point can be counted by hand, and Lines decodes the layout's bytes back into strings for
 * comparison.
 */
using System.Text;
using Velmora.Platform.Backend.UI;

namespace Velmora.Tests.Backend;

public class TextLayoutTests
{
    // Every character 10 pixels wide.
    private static float Measure(ReadOnlySpan<char> s) => s.Length * 10f;

    private static List<string> Lines(TextLayout layout)
    {
        var lines = new List<string>();
        for (int i = 0; i < layout.LineCount; i++)
        {
            // Each line is UTF-8 ended by a zero byte; without that byte IndexOf would return -1
            // and the slice would throw.
            var bytes = layout.Bytes[layout.LineStart(i)..];
            lines.Add(Encoding.UTF8.GetString(bytes[..bytes.IndexOf((byte)0)]));
        }
        return lines;
    }

    /// <summary>
    /// "aaa bbb" measures 70 and fits in 75, while adding " ccc" would make 110. A wrap of 0 turns
    /// wrapping off, a word wider than the limit stays whole, and empty text still gives one line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 0, new[] { "aaa bbb ccc" })]
    [InlineData("one\ntwo three", 1000, new[] { "one", "two three" })]
    [InlineData("a enormousword b", 50, new[] { "a", "enormousword", "b" })]
    [InlineData("", 50, new[] { "" })]
    public void Lines_break_at_spaces_past_the_wrap_width_and_at_newlines(string text, int wrap, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, 24, false, wrap, Measure);
        Assert.Equal(expected, Lines(layout));
        Assert.Equal(expected.Max(l => l.Length) * 10f, layout.Width);
    }

    [Fact]
    public void A_layout_matches_only_the_same_text_size_and_width()
    {
        var layout = new TextLayout();
        var text = "Lap 2/3 — 1:02.5 €";
        layout.Build(text, 30, true, 200, Measure);

        Assert.True(layout.Matches(text, 30, true, 200));
        // A label set to an equal new string each frame keeps its layout.
        Assert.True(layout.Matches(new string(text.AsSpan()), 30, true, 200));
        // From here each call changes one argument only, so a key part left out of the comparison
        // shows up.
        Assert.False(layout.Matches("Lap 2/3 — 1:02.6 €", 30, true, 200));
        Assert.False(layout.Matches(text, 31, true, 200));
        Assert.False(layout.Matches(text, 30, false, 200));
        Assert.False(layout.Matches(text, 30, true, 201));
        Assert.Equal([text], Lines(layout));
    }

    [Fact]
    public void Rebuilding_a_changed_label_allocates_nothing_once_its_buffers_fit()
    {
        var layout = new TextLayout();
        // The delegate is created here so that its own allocation falls outside the measured span.
        TextMeasure measure = Measure;
        layout.Build("1:02.5 lap 2 of 3", 24, false, 100, measure);
        var next = "1:02.6 lap 2 of 3";

        // This counter covers the current thread only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        layout.Build(next, 24, false, 100, measure);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The first line is ten characters, exactly 100 wide: a line equal to the wrap width still
        // fits.
        Assert.Equal(["1:02.6 lap", "2 of 3"], Lines(layout));
    }
}
