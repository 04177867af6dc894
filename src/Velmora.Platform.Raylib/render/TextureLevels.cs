using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// Mipmapped textures made in code, with every smaller level worked out here and uploaded in
/// the same call as the image. Asking the driver for the levels instead (raylib's
/// GenTextureMipmaps) costs the software renderer about 80 ms the first time it is done in a
/// process: it copies the texture and compiles shaders of its own for it.
/// </summary>
internal static unsafe class TextureLevels
{
    /// <summary>Levels of a full chain down to 1×1: 1 + log2 of the size.</summary>
    public static int Count(int size) => 1 + BitOperations.Log2((uint)size);

    /// <summary>
    /// RGBA texels (red in the lowest byte) of a square power-of-two image and, after them in
    /// the same array, each smaller level down to 1×1.
    /// </summary>
    public static uint[] Make(int size, Func<int, int, int, uint> texel)
    {
        if (size <= 0 || !BitOperations.IsPow2(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "a mipmapped image is a power of two across");
        }
        int total = 0;
        for (int s = size; s >= 1; s >>= 1)
        {
            total += s * s;
        }
        var pixels = new uint[total];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                pixels[y * size + x] = texel(x, y, size);
            }
        }
        Shrink(pixels, size);
        return pixels;
    }

    /// <summary>Fills each level after the first with the 2×2 average of the one before, per channel, rounded.</summary>
    private static void Shrink(uint[] pixels, int size)
    {
        int from = 0;
        for (int s = size; s > 1; s >>= 1)
        {
            int to = from + s * s, half = s >> 1;
            for (int y = 0; y < half; y++)
            {
                for (int x = 0; x < half; x++)
                {
                    int a = from + 2 * y * s + 2 * x;
                    pixels[to + y * half + x] = Average(pixels[a], pixels[a + 1], pixels[a + s], pixels[a + s + 1]);
                }
            }
            from = to;
        }
    }

    private static uint Average(uint a, uint b, uint c, uint d)
    {
        uint result = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint sum = ((a >> shift) & 0xFF) + ((b >> shift) & 0xFF) + ((c >> shift) & 0xFF) + ((d >> shift) & 0xFF);
            result |= ((sum + 2) >> 2) << shift;
        }
        return result;
    }

    /// <summary>The texture of <see cref="Make"/>'s texels, every level uploaded; the array can go afterwards.</summary>
    public static Texture2D Upload(uint[] pixels, int size, TextureFilter filter, TextureWrap wrap)
    {
        Texture2D texture;
        fixed (uint* data = pixels)
        {
            var image = new Image
            {
                Width = size,
                Height = size,
                Mipmaps = Count(size),
                Format = PixelFormat.UncompressedR8G8B8A8,
                Data = data,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, wrap);
        return texture;
    }
}
