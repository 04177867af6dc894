using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace Velmora.Platform.Backend.UI;

/// <summary>
/// Layouts of the labels on screen, one per label object, rebuilt only when its text, size or
/// wrap width changes, and drawn without allocating.
/// </summary>
internal sealed unsafe class TextCache
{
    public const int KeepFrames = 300;

    /// <summary>Line advance as a multiple of the pixel size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>
    /// Keyed by reference, so two labels with equal text keep separate entries and an owner's own
    /// Equals plays no part.
    /// </summary>
    private readonly Dictionary<object, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    private readonly FontSet fonts;
    private int frame;

    public TextCache(FontSet fonts) => this.fonts = fonts;

    public int Count => layouts.Count;

    /// <summary>Layouts built so far (tests watch it stay still while labels do not change).</summary>
    public int Builds { get; private set; }

    public void BeginFrame()
    {
        // Sweeping only on multiples of 60 lets an idle entry outlive KeepFrames a little: last
        // used at frame 10, it is 290 frames old at frame 300 and stays, then goes at frame 360.
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }
        foreach (var (owner, layout) in layouts)
        {
            if (frame - layout.LastUsed > KeepFrames)
            {
                // Removing during the enumeration is allowed here: Dictionary.Remove does not
                // invalidate a running enumerator in modern .NET.
                layouts.Remove(owner);
            }
        }
    }

    public TextLayout Layout(object owner, string text, int pixelSize, bool bold, int wrapWidth, out Font font, bool display = false)
    {
        font = fonts.Pick(pixelSize, bold, text, display);
        // A display label the display face cannot draw is laid out in the bold body face.
        display &= fonts.UsesDisplay(text);
        bold |= display;
        if (!layouts.TryGetValue(owner, out var layout))
        {
            layout = new TextLayout();
            layouts[owner] = layout;
        }
        if (!layout.Matches(text, pixelSize, bold, wrapWidth) || layout.Display != display)
        {
            layout.Build(text, font, pixelSize, bold, wrapWidth);
            layout.Display = display;
            Builds++;
        }
        layout.LastUsed = frame;
        return layout;
    }

    /// <summary>Draws a laid-out label aligned inside <paramref name="box"/> (pixels).</summary>
    public static void Draw(TextLayout layout, Font font, Rectangle box, TextAnchor anchor, RayColor color, bool outline)
    {
        int px = layout.PixelSize;
        float lineHeight = px * LineSpacing;
        // The last line counts only its pixel size, without the line gap: three lines at 20 px
        // take 2 × 23 + 20 = 66 px.
        float blockHeight = (layout.LineCount - 1) * lineHeight + px;
        // Anchors count row by row, three to a row: value 5 gives column 2 and row 1,
        // right-aligned and vertically centred.
        int column = (int)anchor % 3;
        int row = (int)anchor / 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight) / 2f,
            _ => box.Y + box.Height - blockHeight,
        };
        var shadow = new RayColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.85f));
        float o = MathF.Max(1f, MathF.Round(px / 18f));
        fixed (byte* bytes = layout.Bytes)
        {
            for (int i = 0; i < layout.LineCount; i++)
            {
                float w = layout.LineWidth(i);
                float x = column switch
                {
                    0 => box.X,
                    1 => box.X + (box.Width - w) / 2f,
                    _ => box.X + box.Width - w,
                };
                // Whole pixels keep the glyphs sharp.
                var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
                var line = (sbyte*)(bytes + layout.LineStart(i));
                if (outline)
                {
                    // Eight dark copies around the centre form the outline; they go first so the
                    // coloured line lands on top.
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        for (int dy = -1; dy <= 1; dy++)
                        {
                            if (dx != 0 || dy != 0)
                            {
                                Raylib.DrawTextEx(font, line, at + new Vector2(dx * o, dy * o), px, 0f, shadow);
                            }
                        }
                    }
                }
                Raylib.DrawTextEx(font, line, at, px, 0f, color);
            }
        }
    }
}
