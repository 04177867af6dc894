using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.UI;

/// <summary>
/// Rasterises a TrueType font into a one-byte-per-pixel coverage texture read as white with
/// that alpha: the same pixels on screen as raylib's own two-byte grey-and-alpha atlas, in
/// half the memory, and without the per-glyph image copies raylib keeps for drawing text into
/// images (the window only draws text from the texture). Where the GL entry point it needs is
/// missing, the font is loaded the usual way.
/// </summary>
internal static unsafe partial class FontAtlas
{
    // Same padding round each glyph as raylib's own loader, so sampling never bleeds.
    private const int GlyphPadding = 4;

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static bool swizzleMissing;

    /// <summary>The font at <paramref name="size"/> pixels with the given code points, its texture mipmapped and trilinear.</summary>
    public static Font Load(string path, int size, int[] codepoints)
    {
        Font font;
        if (swizzleMissing || (font = LoadCompact(path, size, codepoints)).Texture.Id == 0)
        {
            font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            Raylib.GenTextureMipmaps(&font.Texture);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static Font LoadCompact(string path, int size, int[] codepoints)
    {
        byte[] file = File.ReadAllBytes(path);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        }
        if (font.Glyphs is null)
        {
            return default;
        }
        var atlas = Pack(font.Glyphs, font.GlyphCount, size, out font.Recs);
        // The glyphs' own bitmaps are in the atlas now; drawing needs only their metrics.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (!ReadAsAlpha(font.Texture.Id))
        {
            // A grey texture would draw opaque boxes: go back to raylib's own atlas for good.
            swizzleMissing = true;
            Raylib.UnloadFont(font);
            return default;
        }
        return font;
    }

    /// <summary>
    /// Lays the glyphs out in rows on the smallest power-of-two sheet (square, or twice as wide
    /// as high) that holds them, each with <see cref="GlyphPadding"/> clear pixels round it.
    /// </summary>
    private static Image Pack(GlyphInfo* glyphs, int count, int size, out Rectangle* recs)
    {
        int row = size + 2 * GlyphPadding;
        int width = 64, height = 32;
        while (!Fits(glyphs, count, row, width, height))
        {
            if (height < width)
            {
                height *= 2;
            }
            else
            {
                width *= 2;
            }
        }
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        // raylib's allocator clears the memory: the sheet starts fully transparent. The smaller
        // levels follow it in the same block, so the texture is made once with all of them
        // (letting the driver make them would copy the whole texture while it does).
        int levels = 1 + (int)Math.Log2(Math.Max(width, height));
        long bytes = 0;
        for (int l = 0; l < levels; l++)
        {
            bytes += (long)Math.Max(1, width >> l) * Math.Max(1, height >> l);
        }
        byte* sheet = (byte*)Raylib.MemAlloc((uint)bytes);
        int x = GlyphPadding, y = GlyphPadding;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + GlyphPadding > width)
            {
                x = GlyphPadding;
                y += row;
            }
            byte* source = (byte*)image.Data;
            for (int r = 0; r < image.Height && y + r < height && source is not null; r++)
            {
                Buffer.MemoryCopy(source + r * image.Width, sheet + (y + r) * width + x, image.Width, image.Width);
            }
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + 2 * GlyphPadding;
        }
        Shrink(sheet, width, height, levels);
        return new Image { Data = sheet, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Fills each level after the first with the 2x2 average of the one before (rounded).</summary>
    private static void Shrink(byte* level, int width, int height, int levels)
    {
        for (int l = 1; l < levels; l++)
        {
            int w = Math.Max(1, width >> 1), h = Math.Max(1, height >> 1);
            byte* next = level + width * height;
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, height - 1) * width, y1 = Math.Min(2 * y + 1, height - 1) * width;
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    next[y * w + x] = (byte)((level[y0 + x0] + level[y0 + x1] + level[y1 + x0] + level[y1 + x1] + 2) >> 2);
                }
            }
            level = next;
            width = w;
            height = h;
        }
    }

    private static bool Fits(GlyphInfo* glyphs, int count, int row, int width, int height)
    {
        int x = GlyphPadding, y = GlyphPadding;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width;
            if (w + 2 * GlyphPadding > width)
            {
                return false;
            }
            if (x + w + GlyphPadding > width)
            {
                x = GlyphPadding;
                y += row;
            }
            x += w + 2 * GlyphPadding;
        }
        return y + row - GlyphPadding <= height;
    }

    /// <summary>Samples the one-channel texture as (1, 1, 1, coverage); false where GL cannot be reached.</summary>
    private static bool ReadAsAlpha(uint texture)
    {
        try
        {
            if (TexParameteriv == IntPtr.Zero)
            {
                return false;
            }
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            Rlgl.EnableTexture(texture);
            ((delegate* unmanaged<int, int, int*, void>)TexParameteriv)(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            Rlgl.DisableTexture();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // glTexParameteriv is OpenGL 1.1, exported by each system's own GL library (no loader needed).
    private static readonly IntPtr TexParameteriv = FindGl("glTexParameteriv");

    /// <summary>The system's OpenGL library, where the GL 1.1 functions are exported.</summary>
    internal static string GlLibrary(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => "opengl32.dll",
        DesktopSystem.MacOS => "/System/Library/Frameworks/OpenGL.framework/OpenGL",
        _ => "libGL.so.1",
    };

    internal static IntPtr FindGl(string name) =>
        NativeLibrary.TryLoad(GlLibrary(DesktopSystems.Current), out var gl) && NativeLibrary.TryGetExport(gl, name, out var f) ? f : IntPtr.Zero;
}
