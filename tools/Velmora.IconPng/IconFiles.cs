using System.Buffers.Binary;
using Velmora.Generation.Sprites;
using Velmora.Platform.Engine.UI;

namespace Velmora.IconPng;

/// <summary>
/// The game's icon in the systems' own icon files, each size drawn afresh: a Windows <c>.ico</c>
/// (16 to 64 px as 32-bit bitmaps, which every Windows and resource compiler reads, and 256 px as
/// PNG) and a macOS <c>.icns</c> (128, 256 and 512 px, PNG).
/// </summary>
public static class IconFiles
{
    public static readonly int[] IcoSizes = [16, 32, 48, 64, 256];

    /// <summary>The .icns element types for 128, 256 and 512 px PNG images.</summary>
    public static readonly (string Type, int Size)[] IcnsSizes = [("ic07", 128), ("ic08", 256), ("ic09", 512)];

    public static byte[] Ico()
    {
        var images = IcoSizes.Select(s => s >= 256 ? PngFile.Encode(GameIcon.At(s)) : Bitmap(GameIcon.At(s))).ToArray();
        using var ico = new MemoryStream();
        var word = new byte[4];
        void U16(int v)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)v);
            ico.Write(word, 0, 2);
        }
        void U32(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(word, v);
            ico.Write(word);
        }
        U16(0);
        U16(1); // an icon, not a cursor
        U16(images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = IcoSizes[i];
            ico.WriteByte((byte)(size >= 256 ? 0 : size)); // 0 means 256
            ico.WriteByte((byte)(size >= 256 ? 0 : size));
            ico.WriteByte(0); // no palette
            ico.WriteByte(0);
            U16(1); // planes
            U16(32); // bits per pixel
            U32(images[i].Length);
            U32(offset);
            offset += images[i].Length;
        }
        foreach (var image in images)
        {
            ico.Write(image);
        }
        return ico.ToArray();
    }

    public static byte[] Icns()
    {
        var elements = IcnsSizes.Select(e => (e.Type, Png: PngFile.Encode(GameIcon.At(e.Size)))).ToArray();
        using var icns = new MemoryStream();
        var word = new byte[4];
        void Tag(string type, int length)
        {
            icns.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, length);
            icns.Write(word);
        }
        Tag("icns", 8 + elements.Sum(e => 8 + e.Png.Length));
        foreach (var (type, png) in elements)
        {
            Tag(type, 8 + png.Length);
            icns.Write(png);
        }
        return icns.ToArray();
    }

    // An icon bitmap: a BITMAPINFOHEADER of twice the height (colour, then mask), BGRA rows from
    // the bottom, then the 1-bit mask (all clear: the alpha channel does the masking).
    private static byte[] Bitmap(Sprite sprite)
    {
        int w = sprite.Width, h = sprite.Height;
        int maskRow = (w + 31) / 32 * 4;
        var bytes = new byte[40 + w * h * 4 + maskRow * h];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], h * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], w * h * 4 + maskRow * h);
        int at = 40;
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = 0; x < w; x++)
            {
                var c = sprite.Pixels[y * w + x];
                bytes[at++] = c.b;
                bytes[at++] = c.g;
                bytes[at++] = c.r;
                bytes[at++] = c.a;
            }
        }
        return bytes;
    }
}
