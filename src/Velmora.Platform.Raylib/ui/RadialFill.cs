using System.Numerics;

namespace Velmora.Platform.Backend.UI;

/// <summary>
/// The outline of a radially filled rectangle: the centre plus points on the border from the
/// start angle, clockwise on screen, through every corner passed, to the end angle. Triangles
/// (centre, p[i], p[i+1]) cover exactly the filled part.
/// </summary>
internal static class RadialFill
{
    /// <summary>Room needed for the border points: start, four corners, end (and one spare).</summary>
    public const int MaxPoints = 7;

    /// <summary>
    /// Fills <paramref name="points"/> with border points for a fill of <paramref name="amount"/>
    /// (0…1) starting at the top (origin 0), right (1), bottom (2) or left (3); returns how many.
    /// </summary>
    public static int Build(Vector2 min, Vector2 max, float amount, int origin, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return 0;
        }
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // Angles grow clockwise on a y-down screen; 0 points right, −90° up.
        float start = (-90f + 90f * (origin & 3)) * MathF.PI / 180f;
        float sweep = amount * MathF.Tau;
        int n = 0;
        points[n++] = Border(center, half, start);
        // Corner angles, measured from the start and wrapped into 0…2π.
        Span<float> corners = stackalloc float[4];
        corners[0] = Wrap(MathF.Atan2(-half.Y, half.X) - start);
        corners[1] = Wrap(MathF.Atan2(half.Y, half.X) - start);
        corners[2] = Wrap(MathF.Atan2(half.Y, -half.X) - start);
        corners[3] = Wrap(MathF.Atan2(-half.Y, -half.X) - start);
        corners.Sort();
        foreach (var c in corners)
        {
            if (c > 1e-5f && c < sweep - 1e-5f)
            {
                points[n++] = Border(center, half, start + c);
            }
        }
        points[n++] = Border(center, half, start + sweep);
        return n;
    }

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    private static Vector2 Border(Vector2 center, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }
}
