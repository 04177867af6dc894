using System.Numerics;
using Velmora.Platform.Vehicle;

namespace Velmora.Generation.Tracks;

/// <summary>Where a point is relative to the track.</summary>
/// <param name="Index">Centreline sample the point projects from (start of its segment).</param>
/// <param name="Distance">Metres along the lap from the finish line, in [0, length).</param>
/// <param name="Lateral">Metres right of the centreline (negative is left).</param>
/// <param name="Height">Road height at the projection.</param>
public readonly record struct TrackLocation(int Index, float Distance, float Lateral, float Height, Vector3 Normal, Vector3 Right, bool OnKerb);

/// <summary>
/// Answers ground queries from the centreline: the road cross-section is flat, so height and
/// normal come from the nearest point on the centreline and the rest from the lateral offset.
/// A coarse grid lists, per cell, the samples that could be nearest, keeping lookups cheap.
/// </summary>
public sealed class TrackSurface : ITrackSurface
{
    public const float RoadGrip = 1f;
    public const float KerbGrip = 0.85f;

    private const float Cell = 8f;

    private readonly Vector2[] points;
    private readonly float[] heights;
    private readonly Vector3[] rights;
    private readonly Vector3[] ups;
    private readonly bool[] kerbs;
    private readonly float step;
    private readonly float length;
    private readonly float halfWidth;
    private readonly float kerbEdge;
    private readonly float runOffGrip;
    private readonly float runOffDrag;

    // Every sample is listed in each cell within this reach, so a nearest hit closer than the
    // reach is exact; beyond it we fall back to a scan.
    private readonly float reach;
    private readonly Vector2 origin;
    private readonly int cellsX;
    private readonly int cellsZ;
    private readonly int[] cellStart;
    private readonly int[] cellItems;

    // A finer grid of how far every point of a cell is from the nearest barrier at least, in
    // whole tenths of a metre plus one (0: not measured yet). Filled in as cars reach the
    // cells, so the barrier checks of a car in the middle of the road cost one look-up. Races
    // sharing the track may fill it side by side: a cell only ever gets the one value.
    private const float ClearCell = 2f;
    private readonly int clearX;
    private readonly int clearZ;
    private readonly byte[] clearance;

    internal TrackSurface(Centerline centerline, float roadWidth, float runOff, float kerbWidth, bool[] kerbs, ThemePalette palette)
    {
        var samples = centerline.Samples;
        int n = samples.Count;
        points = new Vector2[n];
        heights = new float[n];
        rights = new Vector3[n];
        ups = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var s = samples[i];
            points[i] = new Vector2(s.Position.X, s.Position.Z);
            heights[i] = s.Position.Y;
            rights[i] = s.Right;
            ups[i] = s.Up;
        }
        this.kerbs = kerbs;
        length = centerline.Length;
        step = length / n;
        halfWidth = roadWidth / 2f;
        kerbEdge = halfWidth + kerbWidth;
        BarrierOffset = halfWidth + runOff;
        runOffGrip = palette.RunOffGrip;
        runOffDrag = palette.RunOffDrag;
        reach = BarrierOffset + 2f * Cell;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        origin = min - new Vector2(reach + Cell);
        cellsX = (int)MathF.Ceiling((max.X - origin.X + reach + Cell) / Cell);
        cellsZ = (int)MathF.Ceiling((max.Y - origin.Y + reach + Cell) / Cell);

        // Two passes: count per cell, then fill a flat array.
        cellStart = new int[cellsX * cellsZ + 1];
        ForEachCellInReach((cell, _) => cellStart[cell + 1]++);
        for (int c = 0; c < cellsX * cellsZ; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }
        cellItems = new int[cellStart[^1]];
        var fill = (int[])cellStart.Clone();
        ForEachCellInReach((cell, sample) => cellItems[fill[cell]++] = sample);
        (cellStart, cellItems) = Pruned(cellStart, cellItems);
        clearX = (int)MathF.Ceiling(cellsX * Cell / ClearCell);
        clearZ = (int)MathF.Ceiling(cellsZ * Cell / ClearCell);
        clearance = new byte[clearX * clearZ];
    }

    /// <summary>
    /// Drops from each cell the samples that cannot be nearest to any point in it: every point
    /// of a cell is within its centre's nearest distance plus half the cell's diagonal of some
    /// sample, so samples farther than that from the cell never win. Only where that bound is
    /// inside the reach (where a lookup never falls back to the scan), and in the same order,
    /// so every lookup finds the same sample as with the full lists.
    /// </summary>
    private (int[] Start, int[] Items) Pruned(int[] start, int[] items)
    {
        int cells = cellsX * cellsZ;
        var keptStart = new int[cells + 1];
        var kept = new List<int>(items.Length / 2);
        float halfDiagonal = Cell * 0.70711f;
        for (int cell = 0; cell < cells; cell++)
        {
            float minX = origin.X + cell % cellsX * Cell, minZ = origin.Y + cell / cellsX * Cell;
            var centre = new Vector2(minX + Cell / 2f, minZ + Cell / 2f);
            float nearest = float.MaxValue;
            for (int k = start[cell]; k < start[cell + 1]; k++)
            {
                nearest = MathF.Min(nearest, Vector2.Distance(centre, points[items[k]]));
            }
            float bound = nearest + halfDiagonal;
            // Room for rounding in the sums on either side.
            float keep = bound * 1.001f + 0.05f;
            for (int k = start[cell]; k < start[cell + 1]; k++)
            {
                var p = points[items[k]];
                float dx = MathF.Max(0f, MathF.Max(minX - p.X, p.X - (minX + Cell)));
                float dz = MathF.Max(0f, MathF.Max(minZ - p.Y, p.Y - (minZ + Cell)));
                if (keep >= reach || dx * dx + dz * dz <= keep * keep)
                {
                    kept.Add(items[k]);
                }
            }
            keptStart[cell + 1] = kept.Count;
        }
        return (keptStart, [.. kept]);
    }

    /// <summary>Distance from the centreline to the barrier face.</summary>
    public float BarrierOffset { get; }

    public float Length => length;

    public SurfaceSample Sample(Vector3 position)
    {
        var loc = Locate(position);
        float side = MathF.Abs(loc.Lateral);
        float grip, drag;
        if (side <= halfWidth)
        {
            grip = RoadGrip;
            drag = 0f;
        }
        else if (side <= kerbEdge && loc.OnKerb)
        {
            grip = KerbGrip;
            drag = 0f;
        }
        else
        {
            grip = runOffGrip;
            drag = runOffDrag;
        }
        float depth = side - BarrierOffset;
        bool inBarrier = depth > 0f;
        var back = inBarrier ? loc.Right * -MathF.Sign(loc.Lateral) : Vector3.Zero;
        return new SurfaceSample(loc.Height, loc.Normal, grip, drag, inBarrier, back, inBarrier ? depth : 0f);
    }

    public bool ClearOfBarriers(Vector3 position, float radius)
    {
        int cx = (int)MathF.Floor((position.X - origin.X) / ClearCell);
        int cz = (int)MathF.Floor((position.Z - origin.Y) / ClearCell);
        if (cx < 0 || cz < 0 || cx >= clearX || cz >= clearZ)
        {
            return false;
        }
        int cell = cz * clearX + cx;
        int room = clearance[cell];
        if (room == 0)
        {
            room = clearance[cell] = MeasureClearance(cx, cz);
        }
        return (room - 1) * 0.1f > radius;
    }

    /// <summary>
    /// A point's offset from the centreline is never more than its distance to the nearest
    /// sample, which for any point of a cell is at most the cell centre's plus half the cell's
    /// diagonal: the barrier is at least the rest of the barrier offset away.
    /// </summary>
    private byte MeasureClearance(int cx, int cz)
    {
        var centre = new Vector2(origin.X + (cx + 0.5f) * ClearCell, origin.Y + (cz + 0.5f) * ClearCell);
        Nearest(centre, out float d2);
        if (d2 > reach * reach)
        {
            return 1;
        }
        // Room for rounding in the sums on either side.
        float room = (BarrierOffset - MathF.Sqrt(d2) - ClearCell * 0.70711f) * 0.999f - 0.05f;
        return room <= 0f ? (byte)1 : (byte)Math.Min(254, 1 + (int)(room * 10f));
    }

    /// <summary>Projects a point onto the nearest stretch of centreline.</summary>
    public TrackLocation Locate(Vector3 position)
    {
        var p = new Vector2(position.X, position.Z);
        int n = points.Length;
        int i = Nearest(p, out _);
        int prev = (i - 1 + n) % n;
        int next = (i + 1) % n;

        // Pick whichever neighbouring segment the point lies closer to.
        float tNext = Project(p, points[i], points[next], out float dNext);
        float tPrev = Project(p, points[prev], points[i], out float dPrev);
        int a, b;
        float t;
        if (dNext <= dPrev)
        {
            a = i;
            b = next;
            t = tNext;
        }
        else
        {
            a = prev;
            b = i;
            t = tPrev;
        }

        var centre = Vector2.Lerp(points[a], points[b], t);
        var right = Vector3.Normalize(Vector3.Lerp(rights[a], rights[b], t));
        var offset = p - centre;
        float lateral = offset.X * right.X + offset.Y * right.Z;
        float distance = (a + t) * step;
        if (distance >= length)
        {
            distance -= length;
        }
        return new TrackLocation(
            a,
            distance,
            lateral,
            heights[a] + (heights[b] - heights[a]) * t,
            Vector3.Normalize(Vector3.Lerp(ups[a], ups[b], t)),
            right,
            t < 0.5f ? kerbs[a] : kerbs[b]);
    }

    /// <summary>Horizontal distance from a point to the nearest centreline sample.</summary>
    public float DistanceToCentreline(Vector3 position)
    {
        Nearest(new Vector2(position.X, position.Z), out float d2);
        return MathF.Sqrt(d2);
    }

    /// <summary>Index of the nearest centreline sample and the horizontal distance to it.</summary>
    internal int NearestSample(Vector3 position, out float distance)
    {
        int i = Nearest(new Vector2(position.X, position.Z), out float d2);
        distance = MathF.Sqrt(d2);
        return i;
    }

    private int Nearest(Vector2 p, out float bestSq)
    {
        int best = -1;
        bestSq = float.MaxValue;
        int cx = (int)MathF.Floor((p.X - origin.X) / Cell);
        int cz = (int)MathF.Floor((p.Y - origin.Y) / Cell);
        if (cx >= 0 && cz >= 0 && cx < cellsX && cz < cellsZ)
        {
            int cell = cz * cellsX + cx;
            for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
            {
                int s = cellItems[k];
                float d = Vector2.DistanceSquared(p, points[s]);
                if (d < bestSq)
                {
                    bestSq = d;
                    best = s;
                }
            }
            if (bestSq <= reach * reach)
            {
                return best;
            }
        }

        // Far from the road: a coarse scan, then polish around the winner. Out here a few
        // metres of error cannot matter.
        const int Stride = 8;
        for (int s = 0; s < points.Length; s += Stride)
        {
            float d = Vector2.DistanceSquared(p, points[s]);
            if (d < bestSq)
            {
                bestSq = d;
                best = s;
            }
        }
        int around = best;
        for (int k = -Stride; k <= Stride; k++)
        {
            int s = (around + k + points.Length) % points.Length;
            float d = Vector2.DistanceSquared(p, points[s]);
            if (d < bestSq)
            {
                bestSq = d;
                best = s;
            }
        }
        return best;
    }

    private static float Project(Vector2 p, Vector2 a, Vector2 b, out float distSq)
    {
        var ab = b - a;
        float lenSq = ab.LengthSquared();
        float t = lenSq > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
        distSq = Vector2.DistanceSquared(p, a + ab * t);
        return t;
    }

    private void ForEachCellInReach(Action<int, int> visit)
    {
        for (int s = 0; s < points.Length; s++)
        {
            var p = points[s];
            int x0 = Math.Max(0, (int)MathF.Floor((p.X - reach - origin.X) / Cell));
            int x1 = Math.Min(cellsX - 1, (int)MathF.Floor((p.X + reach - origin.X) / Cell));
            int z0 = Math.Max(0, (int)MathF.Floor((p.Y - reach - origin.Y) / Cell));
            int z1 = Math.Min(cellsZ - 1, (int)MathF.Floor((p.Y + reach - origin.Y) / Cell));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // Closest point of the cell to the sample.
                    float minX = origin.X + x * Cell, minZ = origin.Y + z * Cell;
                    float dx = MathF.Max(0f, MathF.Max(minX - p.X, p.X - (minX + Cell)));
                    float dz = MathF.Max(0f, MathF.Max(minZ - p.Y, p.Y - (minZ + Cell)));
                    if (dx * dx + dz * dz <= reach * reach)
                    {
                        visit(z * cellsX + x, s);
                    }
                }
            }
        }
    }
}
