using Raylib_cs;

namespace Velmora.Platform.Backend.UI;

/// <summary>
/// The game's typeface (DejaVu Sans, regular and bold, shipped in <c>fonts/</c>) rasterised at a
/// few sizes with mipmaps and trilinear filtering; a label uses the nearest size at or above its
/// pixel height, so text is scaled down (crisp) rather than up (blurred).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [24, 48, 96];

    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private readonly bool fromFiles;

    public FontSet(TextWriter error)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "fonts");
        var regularPath = Path.Combine(dir, "DejaVuSans.ttf");
        var boldPath = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        fromFiles = File.Exists(regularPath) && File.Exists(boldPath);
        if (!fromFiles)
        {
            error.WriteLine($"fonts missing in {dir}: text uses raylib's built-in font");
            var fallback = Raylib.GetFontDefault();
            Array.Fill(regular, fallback);
            Array.Fill(bold, fallback);
            return;
        }
        var codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Load(regularPath, Sizes[i], codepoints);
            bold[i] = Load(boldPath, Sizes[i], codepoints);
        }
    }

    /// <summary>The font to draw at <paramref name="pixelSize"/> pixels.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.95f)
            {
                return set[i];
            }
        }
        return set[^1];
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1, and the punctuation and symbols the menus use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x25A0, 0x25CF, 0x2212]);
        return [.. list];
    }

    public void Dispose()
    {
        if (!fromFiles)
        {
            return;
        }
        foreach (var f in regular)
        {
            Raylib.UnloadFont(f);
        }
        foreach (var f in bold)
        {
            Raylib.UnloadFont(f);
        }
    }
}
