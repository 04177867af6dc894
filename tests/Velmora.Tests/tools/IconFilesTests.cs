/*
 * Reads the generated icon data back and compares it with the game's own drawing. GameIcon.Sprite
 * is the reference, both for the redrawn 128 px picture and for the 64 px bitmap in the Windows
 * icon. The two container tests walk the bytes as a reader would, following the stored lengths and
 * offsets. Pictures from the mac icon pass through files, because ScreenImage takes a path; their
 * directory is disposed with the test instance.
 */
using System.Buffers.Binary;
using Velmora.Generation.Sprites;
using Velmora.IconPng;
using Velmora.Platform.Engine;
using Velmora.Tests.Backend;

namespace Velmora.Tests.Tools;

public sealed class IconFilesTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_icon_drawn_at_its_own_size_is_the_window_s_icon_and_a_larger_one_is_the_same_picture()
    {
        Assert.Equal(GameIcon.Sprite.Pixels, GameIcon.At(GameIcon.Size).Pixels);
        // Each 2x2 block of the 128 px icon averages to about the 64 px pixel: drawn afresh, not another picture.
        var big = GameIcon.At(128);
        int far = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                int sum = 0;
                for (int k = 0; k < 4; k++)
                {
                    // k / 2 picks the row of the block and k % 2 its column: for x = 5, y = 3 the
                    // four reads are rows 6 and 7, columns 10 and 11. Only alpha is summed.
                    sum += big.Pixels[(2 * y + k / 2) * 128 + 2 * x + k % 2].a;
                }
                if (Math.Abs(sum / 4 - GameIcon.Sprite.Pixels[y * 64 + x].a) > 40)
                {
                    far++;
                }
            }
        }
        Assert.True(far < 40, $"{far} pixels differ");
    }

    [Fact]
    public void The_windows_icon_lists_each_size_and_its_64_px_bitmap_is_the_window_s_icon()
    {
        var ico = IconFiles.Ico();
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            // The width field is a single byte, so 256 cannot be stored and is written as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(IconFiles.IcoSizes[i], size);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.InRange(offset + length, 0, ico.Length);
            var image = ico.AsSpan(offset, length);
            if (size == 256)
            {
                // Byte 0 of a PNG signature is not a letter, hence the slice from 1. The bitmap
                // header checks below do not apply to this entry.
                Assert.True(image[1..4].SequenceEqual("PNG"u8));
                continue;
            }
            Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(image[4..]));
            // The header's height covers the colour rows plus the equally tall mask, so a 64 px
            // image says 128.
            Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(image[8..]));
            if (size == GameIcon.Size)
            {
                // Rows from the bottom, blue first.
                var icon = GameIcon.Sprite;
                for (int p = 0; p < size * size; p++)
                {
                    // Bitmap rows run upwards while Pixels runs downwards: at size 64, p = 0 is x
                    // 0, y 63.
                    int x = p % size, y = size - 1 - p / size;
                    var c = icon.Pixels[y * size + x];
                    Assert.Equal(new Color32(c.r, c.g, c.b, c.a), new Color32(image[40 + p * 4 + 2], image[40 + p * 4 + 1], image[40 + p * 4], image[40 + p * 4 + 3]));
                }
            }
        }
    }

    [Fact]
    public void The_mac_icon_holds_png_pictures_of_128_to_512_px()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<(string, int)>();
        // After the 8-byte file header come chunks of type, big-endian length and data. The length
        // includes its own 8-byte header, so it is both the step to the next chunk and 8 more than
        // the picture's size.
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            string path = dir[$"{at}.png"];
            File.WriteAllBytes(path, icns.AsSpan(at + 8, length - 8).ToArray());
            var png = new ScreenImage(path);
            Assert.Equal(png.Width, png.Height);
            sizes.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), png.Width));
            at += length;
        }
        Assert.Equal(IconFiles.IcnsSizes.Select(s => (s.Type, s.Size)), sizes);
    }
}
