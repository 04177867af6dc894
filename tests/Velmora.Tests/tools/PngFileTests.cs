/*
 * Writes sprites with PngFile, reads them back through ScreenImage and compares size and pixels,
 * then checks the closing bytes of an encoded image. Sprites supplies case names and Make turns
 * each into a sprite. Files go to a temporary directory that is disposed after each test.
 */
using Velmora.Generation.Sprites;
using Velmora.IconPng;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Tests.Backend;

namespace Velmora.Tests.Tools;

public sealed class PngFileTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    public static TheoryData<string> Sprites => ["one clear pixel", "odd rows", "the window icon"];

    /// <summary>
    /// A name without its own arm falls through to the window icon, so a case added to Sprites
    /// needs one here too.
    /// </summary>
    private static Sprite Make(string name) => name switch
    {
        "one clear pixel" => new Sprite(name, 1, 1, [new Color32(0, 0, 0, 0)]),
        // Three wide and two high, every channel different: a row stride or channel order slip shows.
        "odd rows" => Sprite.Create(name, 3, 2, (x, y) => new Color32((byte)(x * 80 + 1), (byte)(y * 90 + 2), (byte)(x * 30 + y * 7), (byte)(255 - x * 60 - y * 20))),
        _ => GameIcon.Sprite,
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void A_sprite_written_as_png_reads_back_pixel_for_pixel(string name)
    {
        var sprite = Make(name);
        string path = dir["x.png"];

        PngFile.Write(sprite, path);

        var png = new ScreenImage(path);
        Assert.Equal((sprite.Width, sprite.Height), (png.Width, png.Height));
        for (int i = 0; i < sprite.Pixels.Length; i++)
        {
            // Pixels run row by row: at width 3, index 4 is x 1, y 1.
            var p = png[i % sprite.Width, i / sprite.Width];
            Assert.Equal(sprite.Pixels[i], new Color32(p.R, p.G, p.B, p.A));
        }
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Chunks_carry_the_standard_checksum()
    {
        // Readers that check CRCs refuse a file whose sums are wrong; the empty end chunk's sum is fixed.
        var bytes = PngFile.Encode(new Sprite("x", 1, 1, [new Color32(1, 2, 3, 4)]));

        // The end chunk takes twelve bytes: a zero length, four type letters and the four-byte
        // sum.
        Assert.Equal([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82], bytes[^12..]);
    }
}
