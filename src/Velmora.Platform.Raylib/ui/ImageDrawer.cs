using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace Velmora.Platform.Backend.UI;

/// <summary>Draws one image's pixels: plain or rounded colour, sprite, nine-slice, and the three fills.</summary>
internal static unsafe class ImageDrawer
{
    /// <summary>Segments in each rounded corner.</summary>
    public const int CornerSegments = 8;

    public static void Plain(Rectangle dest, float radiusPixels, RayColor color)
    {
        if (radiusPixels > 0.5f)
        {
            float shortSide = MathF.Min(dest.Width, dest.Height);
            float roundness = shortSide > 0 ? MathF.Min(1f, 2f * radiusPixels / shortSide) : 0f;
            Raylib.DrawRectangleRounded(dest, roundness, CornerSegments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color);
        }
    }

    public static void Textured(Texture2D texture, Rectangle source, Rectangle dest, RayColor color) =>
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);

    /// <summary>A sprite turned by <paramref name="degrees"/> about its pivot (see <see cref="Turned"/>).</summary>
    public static void Textured(Texture2D texture, Rectangle source, Rectangle dest, Vector2 pivot, float degrees, RayColor color)
    {
        var (placed, origin, rotation) = Turned(dest, pivot, degrees);
        Raylib.DrawTexturePro(texture, source, placed, origin, rotation, color);
    }

    /// <summary>
    /// Where raylib wants a turned sprite: the destination moved to the pivot point, the pivot as
    /// the origin inside it, and the angle. The element's angle turns counter-clockwise as seen
    /// on screen (the scene's convention); raylib's turns clockwise on its y-down screen.
    /// </summary>
    public static (Rectangle Placed, Vector2 Origin, float Rotation) Turned(Rectangle dest, Vector2 pivot, float degrees)
    {
        var origin = new Vector2(pivot.X * dest.Width, pivot.Y * dest.Height);
        var placed = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        return (placed, origin, -degrees);
    }

    /// <summary>Nine-slice: corners keep their size (border texels × canvas scale), edges and centre stretch.</summary>
    public static void Sliced(Texture2D texture, float border, Rectangle dest, float scale, RayColor color)
    {
        float w = texture.Width, h = texture.Height;
        float b = MathF.Min(border, MathF.Min(w, h) / 2f);
        float bd = MathF.Min(b * scale, MathF.Min(dest.Width, dest.Height) / 2f);
        Span<float> sx = [0, b, w - b, w];
        Span<float> sy = [0, b, h - b, h];
        Span<float> dx = [dest.X, dest.X + bd, dest.X + dest.Width - bd, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + bd, dest.Y + dest.Height - bd, dest.Y + dest.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dst = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (src.Width > 0 && src.Height > 0 && dst.Width > 0 && dst.Height > 0)
                {
                    Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
                }
            }
        }
    }

    /// <summary>
    /// A fill of <paramref name="amount"/>: horizontal (origin 0 from the left, 1 from the right),
    /// vertical (0 from the bottom, 1 from the top) or radial (clockwise from the top, right,
    /// bottom or left). With no texture the fill is plain colour.
    /// </summary>
    public static void Filled(Texture2D? texture, Rectangle source, Rectangle dest, FillMethod method, int origin, float amount, float radiusPixels, RayColor color)
    {
        if (amount <= 0f)
        {
            return;
        }
        if (method == FillMethod.Radial360)
        {
            Radial(texture, source, dest, origin, amount, color);
            return;
        }
        if (method == FillMethod.Horizontal)
        {
            float cut = 1f - amount;
            if (origin == 1)
            {
                dest.X += dest.Width * cut;
                source.X += source.Width * cut;
            }
            dest.Width *= amount;
            source.Width *= amount;
        }
        else
        {
            float cut = 1f - amount;
            if (origin != 1)
            {
                dest.Y += dest.Height * cut;
                source.Y += source.Height * cut;
            }
            dest.Height *= amount;
            source.Height *= amount;
        }
        if (texture is { } t)
        {
            Textured(t, source, dest, color);
        }
        else
        {
            Plain(dest, radiusPixels, color);
        }
    }

    private static void Radial(Texture2D? texture, Rectangle source, Rectangle dest, int origin, float amount, RayColor color)
    {
        var min = new Vector2(dest.X, dest.Y);
        var max = min + new Vector2(dest.Width, dest.Height);
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(min, max, amount, origin, points);
        if (n < 2)
        {
            return;
        }
        float tw = texture?.Width ?? 1, th = texture?.Height ?? 1;
        var center = (min + max) * 0.5f;
        // rlgl resets the texture when the primitive kind changes, so pick it after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(center, min, dest, source, tw, th);
            Vertex(points[i], min, dest, source, tw, th);
            Vertex(points[i + 1], min, dest, source, tw, th);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, Vector2 min, Rectangle dest, Rectangle source, float tw, float th)
    {
        float u = dest.Width > 0 ? (p.X - min.X) / dest.Width : 0f;
        float v = dest.Height > 0 ? (p.Y - min.Y) / dest.Height : 0f;
        Rlgl.TexCoord2f((source.X + u * source.Width) / tw, (source.Y + v * source.Height) / th);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
