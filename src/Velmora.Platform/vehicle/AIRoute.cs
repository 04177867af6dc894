using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// A driving route for computer-driven cars: points in driving order (world space) with the
/// speed in km/h the line can be taken at each point (none: the drivers judge the corners
/// from the route's shape alone). A closed route wraps from its last point to its first.
/// Distances along the route are in metres from the first point, measured on the ground plane.
/// </summary>
public sealed class AIRoute : Component
{
    private Vector3[]? cachedFor;
    private int cachedCount;
    private bool cachedClosed;
    private float[] distance = [];
    private float[] radius = [];
    private float[] legs = [];

    // Runs of BlockSize segments from index 0, each with a circle on the ground plane holding
    // all of them, so a projection can pass over a far run at once.
    private Vector2[] blockCentres = [];
    private float[] blockRadii = [];

    /// <summary>The route's points in driving order; assign a new array to change them (tables are built once per array).</summary>
    public Vector3[] points { get; set; } = [];

    /// <summary>
    /// Speed in km/h at each point; empty or shorter than <see cref="points"/> is allowed (the
    /// last speed holds on), and 0 or less means no limit there.
    /// </summary>
    public float[] speeds { get; set; } = [];
    public bool closed { get; set; } = true;

    public int Count => points.Length;

    /// <summary>Length of the route in metres (closed: including the leg back to the start).</summary>
    public float Length
    {
        get
        {
            Prepare();
            return distance.Length == 0 ? 0f : distance[^1];
        }
    }

    /// <summary>The speed limit at point <paramref name="i"/> in km/h (infinity where there is none).</summary>
    public float SpeedAt(int i)
    {
        if (speeds.Length == 0 || points.Length == 0)
        {
            return float.PositiveInfinity;
        }
        float s = speeds[Math.Clamp(Wrap(i), 0, speeds.Length - 1)];
        return s > 0f && float.IsFinite(s) ? s : float.PositiveInfinity;
    }

    public Vector3 PointAt(int i) => points[Wrap(i)];

    public int Wrap(int i) =>
        (uint)i < (uint)points.Length ? i // the usual case, without the divisions
        : closed ? ((i % points.Length) + points.Length) % points.Length : Math.Clamp(i, 0, points.Length - 1);

    /// <summary>Distance along the route of point <paramref name="i"/>.</summary>
    public float DistanceOf(int i)
    {
        Prepare();
        return distance[Wrap(i)];
    }

    /// <summary>Distance along the route of every point, and of the end of the last leg (read only; replaced when the points are).</summary>
    internal float[] Distances
    {
        get
        {
            Prepare();
            return distance;
        }
    }

    /// <summary>Radius of the bend at point <paramref name="i"/> in metres (large on straights).</summary>
    public float RadiusAt(int i)
    {
        Prepare();
        return radius[Wrap(i)];
    }

    /// <summary>Index of the point nearest to a position.</summary>
    public int Nearest(Vector3 position)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(points[i], position);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Wraps a distance onto the route (closed) or clamps it (open).</summary>
    public float WrapDistance(float s)
    {
        float length = Length;
        if (length <= 0f)
        {
            return 0f;
        }
        if (!closed)
        {
            return Math.Clamp(s, 0f, length);
        }
        s %= length;
        return s < 0f ? s + length : s;
    }

    /// <summary>Signed shortest distance from <paramref name="from"/> to <paramref name="to"/> along a closed route.</summary>
    public float Delta(float from, float to)
    {
        float d = to - from;
        float length = Length;
        if (closed && length > 0f)
        {
            d %= length;
            if (d > length / 2f)
            {
                d -= length;
            }
            else if (d < -length / 2f)
            {
                d += length;
            }
        }
        return d;
    }

    /// <summary>The segment (point i to i + 1) holding distance <paramref name="s"/>, and how far along it (0–1).</summary>
    public int SegmentAt(float s, out float t) => SegmentAt(s, -1, out t);

    /// <summary>
    /// <see cref="SegmentAt(float, out float)"/> with a guess at the segment (−1: none): the
    /// guess and the one after it are looked at before searching, with the same answer.
    /// </summary>
    internal int SegmentAt(float s, int guess, out float t)
    {
        Prepare();
        s = WrapDistance(s);
        int segments = SegmentCount;
        int lo = -1;
        // The answer is the last segment starting at or before s.
        for (int g = guess; g >= 0 && g <= guess + 1 && g < segments; g++)
        {
            if (distance[g] <= s && (g == segments - 1 || distance[g + 1] > s))
            {
                lo = g;
                break;
            }
        }
        if (lo < 0)
        {
            lo = 0;
            int hi = segments - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (distance[mid] <= s)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }
        float len = distance[lo + 1] - distance[lo];
        t = len > 1e-6f ? Math.Clamp((s - distance[lo]) / len, 0f, 1f) : 0f;
        return lo;
    }

    /// <summary>The point at distance <paramref name="s"/> along the route.</summary>
    public Vector3 PositionAt(float s)
    {
        int i = SegmentAt(s, out float t);
        return Vector3.Lerp(points[i], points[Wrap(i + 1)], t);
    }

    /// <summary>
    /// The point at distance <paramref name="s"/> and the unit direction of travel there, from
    /// one search (started at <paramref name="segment"/>, which is set to the segment found).
    /// </summary>
    internal Vector3 PositionAt(float s, ref int segment, out Vector3 direction)
    {
        int i = SegmentAt(s, segment, out float t);
        segment = i;
        var a = points[i];
        var b = points[Wrap(i + 1)];
        direction = FlatDirection(a, b);
        return Vector3.Lerp(a, b, t);
    }

    /// <summary>Unit direction of travel (on the ground plane) at distance <paramref name="s"/>.</summary>
    public Vector3 DirectionAt(float s)
    {
        int i = SegmentAt(s, out _);
        return FlatDirection(points[i], points[Wrap(i + 1)]);
    }

    /// <summary>
    /// Projects a position onto the route: the distance along it of the nearest point, and the
    /// signed sideways offset (positive to the right of the direction of travel). With a
    /// segment hint only the segments near it are searched (cheap, and a route that passes
    /// close to itself is not confused); a hint of −1 searches the whole route.
    /// </summary>
    public float Project(Vector3 position, int hint, int window, out int segment, out float lateral) =>
        Project(position, hint, window, hint, out segment, out lateral);

    /// <summary>
    /// <see cref="Project(Vector3, int, int, out int, out float)"/> with a guess at the segment
    /// the position is nearest to (−1: none). A good guess only makes the search quicker: the
    /// answer is the same whatever the guess.
    /// </summary>
    public float Project(Vector3 position, int hint, int window, int guess, out int segment, out float lateral)
    {
        Prepare();
        int segments = SegmentCount;
        segment = 0;
        lateral = 0f;
        if (segments <= 0)
        {
            return 0f;
        }
        int from, to;
        if (hint < 0 || window * 2 + 1 >= segments)
        {
            from = 0;
            to = segments - 1;
        }
        else
        {
            from = hint - window;
            to = hint + window;
        }
        if (!closed)
        {
            return ProjectOpen(position, from, to, segments, out segment, out lateral);
        }

        // The answer is the first segment in window order (from..to) at the least distance.
        // Closed, the segments from..to run round the lap one after another: step the index
        // instead of wrapping each one.
        int first = ((from % segments) + segments) % segments;
        var best = new Candidate { D2 = float.MaxValue, Reach = float.PositiveInfinity, Order = int.MaxValue };
        if (guess >= 0 && guess < segments)
        {
            // Start from the guess, when it is in the window, so that most of the rest is
            // ruled out at a glance.
            int order = guess - first;
            if (order < 0)
            {
                order += segments;
            }
            if (order <= to - from)
            {
                Consider(position, guess, order, ref best);
            }
        }
        int last = to - from;
        int i = first;
        for (int k = 0; k <= last;)
        {
            // A whole block of segments farther than the best so far cannot hold the answer.
            if ((i & (BlockSize - 1)) == 0)
            {
                int block = i >> BlockShift;
                int size = Math.Min(BlockSize, segments - i);
                if (k + size - 1 <= last)
                {
                    var c = blockCentres[block];
                    float dx = position.X - c.X, dz = position.Z - c.Y;
                    float reach = (best.Reach + blockRadii[block]) * 1.0001f + 0.01f;
                    if (dx * dx + dz * dz > reach * reach)
                    {
                        k += size;
                        i += size;
                        if (i == segments)
                        {
                            i = 0;
                        }
                        continue;
                    }
                }
            }
            Consider(position, i, k, ref best);
            k++;
            i = i + 1 == segments ? 0 : i + 1;
        }
        segment = best.Segment;
        lateral = best.Lateral;
        return best.S;
    }

    private struct Candidate
    {
        public float D2;
        public float Reach;
        public int Order;
        public int Segment;
        public float S;
        public float Lateral;
    }

    /// <summary>Takes segment <paramref name="i"/>, the <paramref name="order"/>-th of the window, if it is nearer than the best so far (or as near and earlier).</summary>
    private void Consider(Vector3 position, int i, int order, ref Candidate best)
    {
        var a = points[i];
        var ap = new Vector2(position.X - a.X, position.Z - a.Z);
        // No point of a segment is nearer than its start less its length: a segment that
        // far away cannot win, so skip its sums (with room to spare for rounding).
        float reach = (best.Reach + legs[i]) * 1.0001f + 0.01f;
        if (ap.LengthSquared() > reach * reach)
        {
            return;
        }
        var b = points[i + 1 == points.Length ? 0 : i + 1];
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        var off = ap - ab * t;
        float d2 = off.LengthSquared();
        if (d2 < best.D2 || (d2 == best.D2 && order < best.Order))
        {
            best.D2 = d2;
            best.Reach = MathF.Sqrt(d2);
            best.Order = order;
            best.Segment = i;
            best.S = distance[i] + (distance[i + 1] - distance[i]) * t;
            // Right of travel: (dir.z, −dir.x) on the ground plane.
            float len = MathF.Sqrt(len2);
            best.Lateral = len > 1e-6f ? (off.X * ab.Y - off.Y * ab.X) / len : 0f;
        }
    }

    private float ProjectOpen(Vector3 position, int from, int to, int segments, out int segment, out float lateral)
    {
        var best = new Candidate { D2 = float.MaxValue, Reach = float.PositiveInfinity };
        for (int k = from; k <= to; k++)
        {
            // Order 0 for all: the first found of equals is kept.
            Consider(position, Math.Clamp(k, 0, segments - 1), 0, ref best);
        }
        segment = best.Segment;
        lateral = best.Lateral;
        return best.S;
    }

    private const int BlockShift = 3;
    private const int BlockSize = 1 << BlockShift;

    private int SegmentCount => points.Length < 2 ? 0 : closed ? points.Length : points.Length - 1;

    /// <summary>Builds the distance and bend tables once per set of points.</summary>
    private void Prepare()
    {
        if (ReferenceEquals(cachedFor, points) && cachedCount == points.Length && cachedClosed == closed)
        {
            return;
        }
        cachedFor = points;
        cachedCount = points.Length;
        cachedClosed = closed;
        int n = points.Length;
        distance = new float[n + 1];
        legs = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool last = i == n - 1;
            float leg = last && !closed ? 0f : FlatDistance(points[i], points[(i + 1) % n]);
            legs[i] = leg;
            distance[i + 1] = distance[i] + leg;
        }
        int segments = SegmentCount;
        int blocks = (segments + BlockSize - 1) / BlockSize;
        blockCentres = new Vector2[blocks];
        blockRadii = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int end = Math.Min(segments, (b + 1) * BlockSize);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = b * BlockSize; i <= end; i++)
            {
                var p = points[i % n];
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
            var centre = (min + max) * 0.5f;
            float r = 0f;
            for (int i = b * BlockSize; i <= end; i++)
            {
                var p = points[i % n];
                r = MathF.Max(r, Vector2.Distance(centre, new Vector2(p.X, p.Z)));
            }
            blockCentres[b] = centre;
            // Room for rounding: every point of the run's segments lies inside.
            blockRadii[b] = r * 1.0001f + 0.01f;
        }
        radius = new float[n];
        const float Span = 10f;
        for (int i = 0; i < n; i++)
        {
            var a = PositionAt(distance[i] - Span);
            var b = PositionAt(distance[i] + Span);
            radius[i] = CircumRadius(a, points[i], b);
        }
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();

    private static Vector3 FlatDirection(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector3.UnitZ;
    }

    private static float CircumRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        var p = new Vector2(a.X, a.Z);
        var q = new Vector2(b.X, b.Z);
        var r = new Vector2(c.X, c.Z);
        float ab = (q - p).Length(), bc = (r - q).Length(), ca = (p - r).Length();
        float cross = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X));
        if (cross < 1e-4f)
        {
            return 10000f;
        }
        return MathF.Min(10000f, ab * bc * ca / (2f * cross));
    }
}
