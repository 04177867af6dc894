using Raylib_cs;

namespace Velmora.Platform.Backend.UI;

/// <summary>
/// The game's typefaces, shipped in <c>fonts/</c>: DejaVu Sans (regular and bold) for body text
/// and Bebas Neue Bold for titles and big numbers (Latin text only: anything else falls back to
/// DejaVu Sans Bold, as does everything when its file is missing), each rasterised at a
/// few sizes with mipmaps and trilinear filtering; a label uses the nearest size at or above its
/// pixel height, so text is scaled down (crisp) rather than up (blurred). Each size is
/// rasterised when first drawn, so the window shows its first frame without waiting for
/// sizes it does not use yet. The largest size carries printable ASCII alone (big text is
/// titles, numbers and short words; its atlas is then half the size): a big label with any
/// other character is drawn from the largest full set, scaled up.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [24, 48, 96];

    /// <summary>Sizes from this index on carry printable ASCII only.</summary>
    private const int AsciiOnlyFrom = 2;

    private const char FirstAscii = ' ', LastAscii = '~';

    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private readonly bool[] regularLoaded = new bool[Sizes.Length];
    private readonly bool[] boldLoaded = new bool[Sizes.Length];
    private readonly Font[] display = new Font[Sizes.Length];
    private readonly bool[] displayLoaded = new bool[Sizes.Length];
    private readonly bool fromFiles;
    private readonly bool hasDisplay;
    private readonly string regularPath = "", boldPath = "", displayPath = "";
    private readonly int[] codepoints = [];
    private readonly int[] asciiCodepoints = [];

    public FontSet(TextWriter error)
    {
        var dir = FontFolder(AppContext.BaseDirectory, Directory.Exists);
        regularPath = Path.Combine(dir, "DejaVuSans.ttf");
        boldPath = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        displayPath = Path.Combine(dir, DisplayFile);
        fromFiles = File.Exists(regularPath) && File.Exists(boldPath);
        hasDisplay = fromFiles && File.Exists(displayPath);
        if (fromFiles && !hasDisplay)
        {
            error.WriteLine($"{DisplayFile} missing in {dir}: titles use DejaVu Sans Bold");
        }
        if (!fromFiles)
        {
            error.WriteLine($"fonts missing in {dir}: text uses raylib's built-in font");
            var fallback = Raylib.GetFontDefault();
            Array.Fill(regular, fallback);
            Array.Fill(bold, fallback);
            return;
        }
        codepoints = Codepoints();
        asciiCodepoints = [.. codepoints.Where(static c => c is >= FirstAscii and <= LastAscii)];
    }

    /// <summary>
    /// fonts/ beside the program, or in a macOS app, where the program sits in Contents/MacOS,
    /// Contents/Resources/fonts; the one beside the program when neither is there (it is named
    /// in the message then).
    /// </summary>
    internal static string FontFolder(string programFolder, Func<string, bool> exists)
    {
        var beside = Path.Combine(programFolder, "fonts");
        if (exists(beside))
        {
            return beside;
        }
        var bundle = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "fonts"));
        return exists(bundle) ? bundle : beside;
    }

    /// <summary>The display face's file in <c>fonts/</c>.</summary>
    public const string DisplayFile = "BebasNeue-Bold.otf";

    /// <summary>
    /// The font to draw <paramref name="text"/> (null: ASCII) at <paramref name="pixelSize"/>
    /// pixels; with <paramref name="isDisplay"/>, the display face where it can draw the text.
    /// </summary>
    public Font Pick(float pixelSize, bool isBold, string? text = null, bool isDisplay = false)
    {
        int i = SizeIndex(pixelSize, text);
        if (isDisplay && UsesDisplay(text))
        {
            if (!displayLoaded[i])
            {
                display[i] = FontAtlas.Load(displayPath, Sizes[i], i >= AsciiOnlyFrom ? asciiCodepoints : LatinCodepoints());
                displayLoaded[i] = true;
            }
            return display[i];
        }
        if (isDisplay)
        {
            isBold = true;
        }
        var set = isBold ? bold : regular;
        var loaded = isBold ? boldLoaded : regularLoaded;
        if (fromFiles && !loaded[i])
        {
            set[i] = FontAtlas.Load(isBold ? boldPath : regularPath, Sizes[i], i >= AsciiOnlyFrom ? asciiCodepoints : codepoints);
            loaded[i] = true;
        }
        return set[i];
    }

    /// <summary>The nearest size at or above <paramref name="pixelSize"/> whose set has every character of <paramref name="text"/>.</summary>
    internal static int SizeIndex(float pixelSize, string? text)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize * 0.95f)
        {
            i++;
        }
        if (i >= AsciiOnlyFrom && text is not null && !IsAscii(text))
        {
            i = AsciiOnlyFrom - 1;
        }
        return i;
    }

    /// <summary>Whether a display label of <paramref name="text"/> is drawn in the display face.</summary>
    public bool UsesDisplay(string? text) => hasDisplay && (text is null || IsLatin(text));

    private static bool IsLatin(string text)
    {
        foreach (char c in text)
        {
            if (c is < FirstAscii or > '\u00FF' && c != '\n')
            {
                return false;
            }
        }
        return true;
    }

    private int[]? latin;

    /// <summary>The display face's set: printable ASCII and Latin-1, which is all it has.</summary>
    private int[] LatinCodepoints() => latin ??= [.. codepoints.Where(static c => c < 256)];

    private static bool IsAscii(string text)
    {
        foreach (char c in text)
        {
            if (c is < FirstAscii or > LastAscii && c != '\n')
            {
                return false;
            }
        }
        return true;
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
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (regularLoaded[i])
            {
                Raylib.UnloadFont(regular[i]);
            }
            if (boldLoaded[i])
            {
                Raylib.UnloadFont(bold[i]);
            }
            if (displayLoaded[i])
            {
                Raylib.UnloadFont(display[i]);
            }
        }
    }
}
