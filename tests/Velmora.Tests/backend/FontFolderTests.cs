/*
 * Checks which folder FontSet.FontFolder chooses without touching the disk, by handing it the
 * membership test of a set of folders as its check for what exists.
 */
using Velmora.Platform.Backend.UI;

namespace Velmora.Tests.Backend;

public class FontFolderTests
{
    // A macOS app keeps its program in Contents/MacOS and its fonts in Contents/Resources.
    [Theory]
    [InlineData("/opt/velmora", "/opt/velmora/fonts", "/opt/velmora/fonts")]
    [InlineData("/Applications/Velmora.app/Contents/MacOS", "/Applications/Velmora.app/Contents/Resources/fonts", "/Applications/Velmora.app/Contents/Resources/fonts")]
    [InlineData("/Applications/Velmora.app/Contents/MacOS", "/Applications/Velmora.app/Contents/MacOS/fonts|/Applications/Velmora.app/Contents/Resources/fonts", "/Applications/Velmora.app/Contents/MacOS/fonts")]
    [InlineData("/opt/velmora", "", "/opt/velmora/fonts")]
    public void The_fonts_are_found_beside_the_program_or_in_the_app_s_resources(string program, string present, string expected)
    {
        // A case may list several folders, parted by a bar.
        var there = present.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Where both places have fonts, as in the third case, the folder beside the program wins.
        Assert.Equal(expected, FontSet.FontFolder(program, there.Contains));
    }
}
