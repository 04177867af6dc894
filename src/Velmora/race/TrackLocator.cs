using System.Numerics;

namespace Velmora.Race;

/// <summary>
/// Finds how far along a closed track a point lies: the nearest piece of the track's centre line
/// (a ring of evenly spaced points, the first on the finish line), searched near the last answer
/// for the same car, or everywhere for its first. Distances in metres, 0 at the finish line.
/// </summary>
public sealed class TrackLocator
{
    private const int Window = 24;
    private readonly Vector3[] points;

    /// <param name="points">The centre line's points in order of travel; the last joins back to the first.</param>
    /// <param name="length">The lap's length in metres.</param>
    public TrackLocator(IReadOnlyList<Vector3> points, float length)
    {
        if (points.Count < 3)
        {
            throw new ArgumentException("a closed track needs at least three points", nameof(points));
        }
        this.points = [.. points];
        Length = length;
    }

    public float Length { get; }

    /// <summary>Distance along the track of <paramref name="position"/>; <paramref name="hint"/> is the car's last segment (−1 for none) and is updated.</summary>
    public float Locate(Vector3 position, ref int hint)
    {
        int n = points.Length;
        int from = 0, count = n;
        if (hint >= 0 && hint < n)
        {
            from = hint - Window;
            count = 2 * Window + 1;
        }
        float best = float.MaxValue;
        int bestSegment = 0;
        float bestT = 0f;
        for (int k = 0; k < count; k++)
        {
            int i = ((from + k) % n + n) % n;
            var a = points[i];
            var b = points[(i + 1) % n];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(position.X - a.X, position.Z - a.Z);
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            float d2 = (ap - ab * t).LengthSquared();
            if (d2 < best)
            {
                best = d2;
                bestSegment = i;
                bestT = t;
            }
        }
        hint = bestSegment;
        return (bestSegment + bestT) * Length / n;
    }
}
