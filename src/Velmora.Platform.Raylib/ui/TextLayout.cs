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
    private TextMeasure? byFont;
    private Font measureFont;
    private float measureScale = 1f;

    public string? Source { get; private set; }
    public int PixelSize { get; private set; }
    public bool Bold { get; private set; }

    /// <summary>Laid out in the display face (set by whoever built it with that face).</summary>
    public bool Display { get; set; }
    public int WrapWidth { get; private set; }
    public int LineCount { get; private set; }
    public int LastUsed { get; set; }

    /// <summary>Widest line in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>True when this layout already shows <paramref name="text"/> (by content: a label set to an equal new string keeps its layout).</summary>
    public bool Matches(string text, int pixelSize, bool bold, int wrapWidth) =>
        pixelSize == PixelSize && bold == Bold && wrapWidth == WrapWidth && string.Equals(text, Source, StringComparison.Ordinal);

    public int LineStart(int line) => starts[line];
    public float LineWidth(int line) => widths[line];
    public ReadOnlySpan<byte> Bytes => bytes;

    /// <summary>Lays out <paramref name="text"/> in <paramref name="font"/> at <paramref name="pixelSize"/>.</summary>
    public void Build(string text, Font font, int pixelSize, bool bold, int wrapWidth)
    {
        measureFont = font;
        measureScale = font.BaseSize > 0 ? (float)pixelSize / font.BaseSize : 1f;
        Build(text, pixelSize, bold, wrapWidth, byFont ??= MeasureByFont);
    }

    /// <summary>
    /// Lays out <paramref name="text"/>: explicit line breaks, and breaks at spaces where a line
    /// would pass <paramref name="wrapWidth"/> pixels (0: no wrapping). A word wider than the
    /// box keeps a line of its own; spaces before a line's first word are dropped. Works on
    /// slices of the text, so a rebuild allocates nothing once the buffers are large enough.
    /// </summary>
    public void Build(string text, int pixelSize, bool bold, int wrapWidth, TextMeasure measure)
    {
        Source = text;
        PixelSize = pixelSize;
        Bold = bold;
        WrapWidth = wrapWidth;
        LineCount = 0;
        Width = 0;
        int used = 0;
        int from = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', from);
            var paragraph = text.AsSpan(from, (newline < 0 ? text.Length : newline) - from);
            // The line so far is always one slice of the paragraph: words joined by their single spaces.
            int lineStart = 0, lineEnd = 0, word = 0;
            while (true)
            {
                int space = paragraph[word..].IndexOf(' ');
                int wordEnd = space < 0 ? paragraph.Length : word + space;
                if (lineEnd == lineStart)
                {
                    lineStart = word;
                    lineEnd = wordEnd;
                }
                else if (wrapWidth > 0 && measure(paragraph[lineStart..wordEnd]) > wrapWidth)
                {
                    Add(paragraph[lineStart..lineEnd], measure, ref used);
                    lineStart = word;
                    lineEnd = wordEnd;
                }
                else
                {
                    lineEnd = wordEnd;
                }
                if (space < 0)
                {
                    break;
                }
                word = wordEnd + 1;
            }
            Add(paragraph[lineStart..lineEnd], measure, ref used);
            if (newline < 0)
            {
                break;
            }
            from = newline + 1;
        }
    }

    private void Add(ReadOnlySpan<char> line, TextMeasure measure, ref int used)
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
        used += Encoding.UTF8.GetBytes(line, bytes.AsSpan(used));
        bytes[used++] = 0;
        float w = measure(line);
        widths[LineCount] = w;
        Width = MathF.Max(Width, w);
        LineCount++;
    }

    private float MeasureByFont(ReadOnlySpan<char> text) => Measure(measureFont, text, measureScale);

    /// <summary>Width in pixels as raylib advances the pen (no extra spacing between glyphs).</summary>
    public static unsafe float Measure(Font font, ReadOnlySpan<char> text, float scale)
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
