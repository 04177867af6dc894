using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Velmora.Platform.Backend.UI;

/// <summary>
/// A plain panel whose first child is a plain face inset on every side by the same whole
/// pixels (the look of every framed HUD box). The software renderer pays for every pixel it
/// blends, so the panel need not be painted where the face lies over it: under an opaque
/// rectangular face it is painted only in the four bands round it (clipped, so exactly the
/// pixels it showed); under a translucent face with the matching inner corners it is painted
/// as the ring between the two outlines, and the face takes the colour the two layers made
/// together. The same pixels, about half the blending.
/// </summary>
internal static class CoveredPanel
{
    public enum Kind
    {
        /// <summary>Draw both as they are.</summary>
        None,

        /// <summary>The face is opaque and square-cornered: the panel shows only round it.</summary>
        Bands,

        /// <summary>The face is translucent and its corners follow the panel's: ring plus blended face.</summary>
        Ring,
    }

    /// <summary>
    /// How to draw <paramref name="panel"/> (radius <paramref name="panelRadius"/> pixels) with
    /// <paramref name="face"/> over it; <paramref name="inset"/> is the face's margin then.
    /// </summary>
    public static Kind Plan(Rectangle panel, float panelRadius, Rectangle face, float faceRadius, byte faceAlpha, out float inset)
    {
        inset = face.X - panel.X;
        if (inset < 2f || face.Width <= 0 || face.Height <= 0
            || face.Y - panel.Y != inset
            || panel.X + panel.Width - (face.X + face.Width) != inset
            || panel.Y + panel.Height - (face.Y + face.Height) != inset)
        {
            return Kind.None;
        }
        float pr = Radius(panel, panelRadius), fr = Radius(face, faceRadius);
        if (faceAlpha == 255 && fr == 0f)
        {
            return Kind.Bands;
        }
        if (pr == 0f && fr == 0f)
        {
            return Kind.Ring;
        }
        // The ring's outer edge is the face's corner grown by the inset: it must be the panel's.
        return fr > 0f && MathF.Abs(pr - (fr + inset)) < 1e-3f ? Kind.Ring : Kind.None;
    }

    /// <summary>The corner radius raylib draws for <paramref name="radius"/> (0: a square rectangle), as <see cref="ImageDrawer.Plain"/> asks.</summary>
    public static float Radius(Rectangle dest, float radius)
    {
        if (radius <= 0.5f)
        {
            return 0f;
        }
        float shortSide = MathF.Min(dest.Width, dest.Height);
        return shortSide > 0 ? shortSide * MathF.Min(1f, 2f * radius / shortSide) / 2f : 0f;
    }

    /// <summary><paramref name="top"/> blended over <paramref name="under"/>, as one colour that blends over anything the same way.</summary>
    public static RayColor Over(RayColor top, RayColor under)
    {
        float ta = top.A / 255f, ua = under.A / 255f;
        float a = ta + ua * (1f - ta);
        if (a <= 0f)
        {
            return new RayColor(0, 0, 0, 0);
        }
        float wu = ua * (1f - ta);
        return new RayColor(
            Channel((top.R * ta + under.R * wu) / a),
            Channel((top.G * ta + under.G * wu) / a),
            Channel((top.B * ta + under.B * wu) / a),
            Channel(a * 255f));
    }

    private static byte Channel(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>The four bands of <paramref name="panel"/> outside <paramref name="face"/> (whole pixels), top, bottom, left, right.</summary>
    public static void Bands(Rectangle panel, Rectangle face, Span<Rectangle> bands)
    {
        float right = face.X + face.Width, bottom = face.Y + face.Height;
        bands[0] = new Rectangle(panel.X, panel.Y, panel.Width, face.Y - panel.Y);
        bands[1] = new Rectangle(panel.X, bottom, panel.Width, panel.Y + panel.Height - bottom);
        bands[2] = new Rectangle(panel.X, face.Y, face.X - panel.X, face.Height);
        bands[3] = new Rectangle(right, face.Y, panel.X + panel.Width - right, face.Height);
    }

    /// <summary>
    /// The ring between <paramref name="face"/> and the panel round it: raylib's outline of the
    /// face's rounded rectangle, as thick as the inset, shares the face's corner points inside
    /// and the panel's outside; square corners are four strips.
    /// </summary>
    public static void DrawRing(Rectangle face, float faceRadius, float inset, RayColor color)
    {
        if (Radius(face, faceRadius) == 0f)
        {
            Span<Rectangle> bands = stackalloc Rectangle[4];
            Bands(new Rectangle(face.X - inset, face.Y - inset, face.Width + 2 * inset, face.Height + 2 * inset), face, bands);
            foreach (var band in bands)
            {
                Raylib.DrawRectangleRec(band, color);
            }
            return;
        }
        float shortSide = MathF.Min(face.Width, face.Height);
        float roundness = MathF.Min(1f, 2f * faceRadius / shortSide);
        Raylib.DrawRectangleRoundedLinesEx(face, roundness, ImageDrawer.CornerSegments, inset, color);
    }
}
