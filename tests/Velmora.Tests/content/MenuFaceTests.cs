/*
 * Checks which labels use the display font and which stay with DejaVu, first by size and weight,
 * then by the characters in the text.
 */
using Velmora.Content.UI;
using Velmora.Platform.Backend.UI;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Content;

public class MenuFaceTests
{
    /// <summary>
    /// Size and weight must both fit: a title that is not bold is refused, and so is bold button
    /// text.
    /// </summary>
    [Theory]
    [InlineData(UiTheme.Title, true, true)]
    [InlineData(UiTheme.Heading, true, true)]
    [InlineData(UiTheme.Title, false, false)]
    [InlineData(UiTheme.ButtonText, true, false)]
    [InlineData(UiTheme.Body, false, false)]
    public void Big_bold_labels_take_the_display_face_and_body_text_keeps_dejavu(int size, bool bold, bool display)
    {
        var parent = new GameObject("panel");
        var label = UiBuilder.Label(parent, "Label", "VELMORA", UiRect.Fill(), size, bold: bold);
        Assert.Equal(display, label.display);
    }

    /// <summary>
    /// The answer covers the whole string, so a single arrow or star sends all of it to DejaVu.
    /// </summary>
    [Theory]
    [InlineData("GARAGE", true)]
    [InlineData("Café 1 234", true)]
    [InlineData("NEXT \u2192", false)]
    [InlineData("\u2605 500", false)]
    public void The_display_face_draws_latin_text_and_leaves_other_characters_to_dejavu(string text, bool usesDisplay)
    {
        // The test build carries the game's fonts folder, display face included.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "fonts", FontSet.DisplayFile)));
        // TextWriter.Null discards whatever the font set reports.
        using var fonts = new FontSet(TextWriter.Null);
        Assert.Equal(usesDisplay, fonts.UsesDisplay(text));
    }
}
