using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Generation.Sprites;

/// <summary>
/// The window's icon, drawn in code like the other pictures: a rounded orange tile with a
/// chequered band across the top and a white V below it, soft-edged at 64 × 64 (and drawn afresh
/// at any other size for the systems' icon files, not scaled from the small one).
/// </summary>
public static class GameIcon
{
    public const int Size = 64;

    private static readonly Lazy<Sprite> sprite = new(() => At(Size));

    public static Sprite Sprite => sprite.Value;

    /// <summary>The icon drawn at <paramref name="size"/> × <paramref name="size"/> pixels; at <see cref="Size"/> it is <see cref="Sprite"/>.</summary>
    public static Sprite At(int size)
    {
        // The shapes are laid out on the 64-unit grid; edges stay one output pixel soft.
        float unit = Size / (float)size;
        var orange = new Color(1f, 0.55f, 0.1f);
        var deep = new Color(0.78f, 0.28f, 0.05f);
        var dark = new Color(0.1f, 0.1f, 0.16f);
        return Sprite.Create("velmora-icon", size, size, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) * unit;
            float tile = RoundedBox(p, new Vector2(3, 3), new Vector2(61, 61), 12f, unit);
            // Top to bottom: a chequered band, then the tile's colour darkening downwards.
            var c = Color.Lerp(orange, deep, Math.Clamp((p.Y - 20f) / 40f, 0f, 1f));
            if (p.Y > 8f && p.Y < 20f)
            {
                bool light = ((int)((p.X - 3f) / 6f) + (int)((p.Y - 8f) / 6f)) % 2 == 0;
                c = light ? Color.white : dark;
            }
            float v = MathF.Max(Line(p, new Vector2(17, 26), new Vector2(32, 54), 5f, unit), Line(p, new Vector2(47, 26), new Vector2(32, 54), 5f, unit));
            c = Color.Lerp(c, Color.white, v);
            return c.WithAlpha(tile).ToColor32();
        });
    }

    private static float Edge(float distance, float unit) => Math.Clamp(0.5f - distance / unit, 0f, 1f);

    private static float RoundedBox(Vector2 p, Vector2 min, Vector2 max, float r, float unit)
    {
        var c = (min + max) / 2f;
        var half = (max - min) / 2f - new Vector2(r);
        var q = Vector2.Abs(p - c) - half;
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return Edge(outside - r, unit);
    }

    private static float Line(Vector2 p, Vector2 a, Vector2 b, float half, float unit)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Edge(Vector2.Distance(p, a + ab * t) - half, unit);
    }
}
