/*
 * Turns a sprite into PNG bytes in memory and puts them on disk by way of a temporary file. Write
 * calls Encode, which lays down the signature and then the header, compressed pixels and end
 * marker, in the order the format demands. WriteChunk frames each of these three with a length and
 * a checksum, using a table built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.IconPng;

/// <summary>
/// A sprite as a PNG: 8-bit RGBA, rows top to bottom as the sprite holds them, no filtering,
/// one deflate stream. Enough for an icon; not a general image library.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Sprite sprite)
    {
        // Bytes 10 to 12 stay zero: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), sprite.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), sprite.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        using var png = new MemoryStream();
        png.Write(Signature);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", Deflate(sprite));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes the PNG beside <paramref name="path"/> first, then renames it into place.</summary>
    public static void Write(Sprite sprite, string path)
    {
        // If encoding or writing fails, the file already at the path is left untouched.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, Encode(sprite));
        File.Move(temp, path, overwrite: true);
    }

    private static byte[] Deflate(Sprite sprite)
    {
        using var data = new MemoryStream();
        // Disposing this stream flushes the last compressed bytes, so its block must end before
        // ToArray.
        using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Reused for each row; index 0 stays zero. Width 2 gives 9 bytes, the second pixel at
            // 5 to 8.
            var row = new byte[1 + sprite.Width * 4]; // filter type 0, then the pixels
            for (int y = 0; y < sprite.Height; y++)
            {
                for (int x = 0; x < sprite.Width; x++)
                {
                    Color32 c = sprite.Pixels[y * sprite.Width + x];
                    int i = 1 + x * 4;
                    row[i] = c.r;
                    row[i + 1] = c.g;
                    row[i + 2] = c.b;
                    row[i + 3] = c.a;
                }
                z.Write(row);
            }
        }
        return data.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(body);
        // The checksum covers type and body but not the length; the running value is inverted only
        // after both.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Bits leave at the low end: 128 reaches 1 after seven shifts, and the eighth
                // makes its entry 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
