using System.Text;
using Raylib_cs;

namespace Velmora.Platform.Backend.UI;

/// <summary>
/// A label broken into lines for one font and pixel size: each line's UTF-8 bytes (zero
/// terminated, ready for raylib) and width. Built only when the text, size or wrap width
/// changes; drawing then allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private byte[] bytes = new byte[64];
    private int[] starts = new int[4];
    private float[] widths = new float[4];

    public string? Source { get; private set; }
    public int PixelSize { get; private set; }
    public bool Bold { get; private set; }
    public int WrapWidth { get; private set; }
    public int LineCount { get; private set; }
    public int LastUsed { get; set; }

    /// <summary>Widest line in pixels.</summary>
    public float Width { get; private set; }

    public bool Matches(string text, int pixelSize, bool bold, int wrapWidth) =>
        ReferenceEquals(text, Source) && pixelSize == PixelSize && bold == Bold && wrapWidth == WrapWidth;

    public int LineStart(int line) => starts[line];
    public float LineWidth(int line) => widths[line];
    public ReadOnlySpan<byte> Bytes => bytes;

    /// <summary>Lays out <paramref name="text"/> in <paramref name="font"/> at <paramref name="pixelSize"/>.</summary>
    public void Build(string text, Font font, int pixelSize, bool bold, int wrapWidth)
    {
        float scale = font.BaseSize > 0 ? (float)pixelSize / font.BaseSize : 1f;
        Build(text, pixelSize, bold, wrapWidth, line => Measure(font, line, scale));
    }

    /// <summary>
    /// Lays out <paramref name="text"/>: explicit line breaks, and breaks at spaces where a line
    /// would pass <paramref name="wrapWidth"/> pixels (0: no wrapping). A word wider than the
    /// box keeps a line of its own.
    /// </summary>
    public void Build(string text, int pixelSize, bool bold, int wrapWidth, Func<string, float> measure)
    {
        Source = text;
        PixelSize = pixelSize;
        Bold = bold;
        WrapWidth = wrapWidth;
        LineCount = 0;
        Width = 0;
        int used = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length == 0)
                {
                    line.Append(word);
                    continue;
                }
                var candidate = line + " " + word;
                if (wrapWidth > 0 && measure(candidate) > wrapWidth)
                {
                    Add(line.ToString(), measure, ref used);
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            Add(line.ToString(), measure, ref used);
        }
    }

    private void Add(string line, Func<string, float> measure, ref int used)
    {
        line = line.TrimEnd('\r');
        int need = used + Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (need > bytes.Length)
        {
            Array.Resize(ref bytes, Math.Max(need, bytes.Length * 2));
        }
        if (LineCount == starts.Length)
        {
            Array.Resize(ref starts, starts.Length * 2);
            Array.Resize(ref widths, widths.Length * 2);
        }
        starts[LineCount] = used;
        used += Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, used);
        bytes[used++] = 0;
        float w = measure(line);
        widths[LineCount] = w;
        Width = MathF.Max(Width, w);
        LineCount++;
    }

    /// <summary>Width in pixels as raylib advances the pen (no extra spacing between glyphs).</summary>
    public static unsafe float Measure(Font font, string text, float scale)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            w += glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        }
        return w * scale;
    }
}
