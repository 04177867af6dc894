using System.Numerics;
using Velmora.Generation.Tracks;

namespace Velmora.Minimap;

/// <summary>
/// The track drawn as a thin closed line of (x, z) points for a flat map: the centreline with
/// every point dropped that the line can skip without straying more than the tolerance. The
/// last point joins the first.
/// </summary>
public static class MinimapOutline
{
    /// <summary>Closed outline thinned until no dropped point strays more than <paramref name="tolerance"/> metres.</summary>
    public static Vector2[] Of(IReadOnlyList<CenterlineSample> samples, float tolerance = 1.5f)
    {
        int n = samples.Count;
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            var p = samples[i % n].Position;
            pts[i] = new Vector2(p.X, p.Z);
        }
        var keep = new bool[n + 1];
        keep[0] = keep[n / 2] = keep[n] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, n / 2));
        stack.Push((n / 2, n));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            float worst = 0f;
            int at = -1;
            for (int i = a + 1; i < b; i++)
            {
                float d = DistanceToSegment(pts[i], pts[a], pts[b]);
                if (d > worst)
                {
                    worst = d;
                    at = i;
                }
            }
            if (at >= 0 && worst > tolerance)
            {
                keep[at] = true;
                stack.Push((a, at));
                stack.Push((at, b));
            }
        }
        var result = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            if (keep[i])
            {
                result.Add(pts[i]);
            }
        }
        return [.. result];
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lenSq = ab.LengthSquared();
        float t = lenSq > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
