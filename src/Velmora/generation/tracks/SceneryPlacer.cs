/*
 * Fills a list of scenery items by drawing candidates from a seeded random stream and passing each
 * through TryAdd, which appends it or silently drops it. The roadside, backdrop, lamp and cone
 * passes run in that order, so an earlier item keeps its spot against a later one. KeepOut
 * rectangles must be registered before Place, because a candidate is tested once, against what is
 * known at that moment. The instance list and the spatial hash grow together, the hash holding
 * indices into the list. Adding, removing or reordering random draws changes everything placed
 * after them.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>Scatters themed dressing round the track: where each item stands, its kind, size and yaw (<see cref="SceneryMesher"/> builds the meshes).</summary>
internal sealed class SceneryPlacer
{
    /// <summary>Dressing keeps at least this far outside the barrier line.</summary>
    public const float BarrierClearance = 2f;

    /// <summary>
    /// Edge of a square hash cell in metres; an item at X = 20 falls in column floor(20 / 8) = 2.
    /// </summary>
    private const float HashCell = 8f;

    private readonly Centerline centerline;
    private readonly float barrier;
    private readonly TrackSurface surface;
    private readonly GroundField ground;
    private readonly ThemePalette palette;
    private readonly SeededRandom random;
    private readonly List<(Vector2 Centre, Vector2 Half, float Yaw)> keepOut = [];
    /// <summary>
    /// Maps a cell to indices into Instances. An item is listed only under the cell of its centre,
    /// so lookups must search neighbouring cells too.
    /// </summary>
    private readonly Dictionary<(int, int), List<int>> hash = [];
    /// <summary>
    /// Both bounds are horizontal: their Y component holds world Z.
    /// </summary>
    private readonly Vector2 min;
    private readonly Vector2 max;

    public SceneryPlacer(Centerline centerline, TrackSurface surface, GroundField ground,
        ThemePalette palette, SeededRandom random, Vector2 min, Vector2 max)
    {
        this.centerline = centerline;
        this.surface = surface;
        this.ground = ground;
        this.palette = palette;
        this.random = random;
        this.min = min;
        this.max = max;
        barrier = surface.BarrierOffset;
    }

    /// <summary>
    /// Append only: the hash stores positions in this list, so removing or reordering items would
    /// make the overlap test read the wrong ones.
    /// </summary>
    public List<SceneryInstance> Instances { get; } = [];

    /// <summary>Marks a rectangle (centre, half extents, yaw) where nothing may stand.</summary>
    public void KeepOut(Vector3 centre, Vector2 halfExtents, float yaw) =>
        keepOut.Add((new Vector2(centre.X, centre.Z), halfExtents, yaw));

    public void Place()
    {
        Roadside();
        Backdrop();
        if (palette.StreetLamps)
        {
            Lamps();
        }
        Cones();
    }

    private void Roadside()
    {
        // Density 9 gives a step of about 11.1 m. The loop stretches each step by 0.6 to 1.4,
        // which averages 1, so spacing varies while the density of attempts holds.
        float step = 100f / palette.Density;
        for (float d = step * random.NextSingle(); d < centerline.Length; d += step * (0.6f + 0.8f * random.NextSingle()))
        {
            var kind = PickKind();
            var size = SizeOf(kind, false);
            float side = random.NextSingle() < 0.5f ? -1f : 1f;
            // Multiplying two random numbers crowds items towards the track: the gap runs from 3
            // to 48 m but averages about 14 m.
            float gap = BarrierClearance + 1f + 45f * random.NextSingle() * random.NextSingle();
            var s = centerline.At(d);
            // Half the larger side is added so that the gap is measured to the item's edge and not
            // its centre.
            var p = s.At(side * (barrier + gap + MathF.Max(size.X, size.Z) / 2f));
            TryAdd(kind, p, random.NextSingle() * MathF.Tau, size, BarrierClearance);
        }
    }

    private void Backdrop()
    {
        // These are attempts, not items: density 9 makes 108, and a rejected one is not retried.
        int count = (int)(palette.Density * 12f);
        for (int k = 0; k < count; k++)
        {
            var kind = PickKind();
            var size = SizeOf(kind, true);
            // Candidates fall up to 200 m outside the bounds. The zero height is a placeholder
            // that TryAdd replaces, and the 25 m clearance keeps large backdrop items back from
            // the barrier.
            var p = new Vector3(
                min.X - 200f + (max.X - min.X + 400f) * random.NextSingle(),
                0f,
                min.Y - 200f + (max.Y - min.Y + 400f) * random.NextSingle());
            TryAdd(kind, p, random.NextSingle() * MathF.Tau, size, 25f);
        }
    }

    private void Lamps()
    {
        var size = SizeOf(SceneryKind.Lamp, false);
        int index = 0;
        // Lamps stand at 20, 56, 92 m and so on, alternating sides, so those on one side are 72 m
        // apart.
        for (float d = 20f; d < centerline.Length - 10f; d += 36f, index++)
        {
            var s = centerline.At(d);
            float side = index % 2 == 0 ? -1f : 1f;
            var p = s.At(side * (barrier + 2.2f));
            // Lamps lean over the road: yaw faces the arm back across the barrier.
            TryAdd(SceneryKind.Lamp, p, TrackMath.YawOf(s.Right * -side), size, 1.5f);
        }
    }

    private void Cones()
    {
        var size = SizeOf(SceneryKind.TrafficCone, false);
        int n = centerline.Count;
        for (int i = 0; i < n; i++)
        {
            float k = MathF.Abs(centerline[i].Curvature);
            // Keeps only local peaks of curvature tighter than a 45 m radius. The test is strict
            // towards the next sample but not the previous one, so a run of equal values yields
            // one row, at its last sample.
            if (k < 1f / 45f || k < MathF.Abs(centerline[(i + n - 1) % n].Curvature) || k <= MathF.Abs(centerline[(i + 1) % n].Curvature))
            {
                continue;
            }
            // A short row against the wall on the outside of tight corners.
            float outside = -MathF.Sign(centerline[i].Curvature);
            for (int c = -1; c <= 1; c++)
            {
                var s = centerline.At(centerline[i].Distance + c * 4f);
                // Cones stand inside the barrier, so the clearance is negative: the near edge is
                // at barrier - 0.5 - 0.25 = barrier - 0.75, which just passes the limit of barrier
                // - 0.8.
                TryAdd(SceneryKind.TrafficCone, s.At(outside * (barrier - 0.5f)), 0f, size, -0.8f);
            }
        }
    }

    /// <summary>
    /// Weighted draw; the weights need not sum to 1. With Meadow's 5, 3, 1, 1 a pick of 6.2 drops
    /// to 1.2 after Tree and below zero at Bush, so Bush is returned. The last entry covers a
    /// remainder left by rounding, so Mix must not be empty.
    /// </summary>
    private SceneryKind PickKind()
    {
        float total = 0f;
        foreach (var m in palette.Mix)
        {
            total += m.Weight;
        }
        float pick = random.NextSingle() * total;
        foreach (var m in palette.Mix)
        {
            pick -= m.Weight;
            if (pick <= 0f)
            {
                return m.Kind;
            }
        }
        return palette.Mix[^1].Kind;
    }

    /// <summary>
    /// X and Z are the footprint and Y the height. One draw shared by the axes keeps proportions
    /// alike, as in a 5 x 8 x 5 tree at r = 0.5, while rocks and buildings draw again for
    /// independent sides. Fixed-size kinds use up a draw too.
    /// </summary>
    private Vector3 SizeOf(SceneryKind kind, bool far)
    {
        float r = random.NextSingle();
        return kind switch
        {
            SceneryKind.Tree => new Vector3(4f + 2f * r, 6f + 4f * r, 4f + 2f * r),
            SceneryKind.Pine or SceneryKind.SnowPine => new Vector3(3.5f + 2f * r, 8f + 7f * r, 3.5f + 2f * r),
            SceneryKind.AutumnTree => new Vector3(4.5f + 2f * r, 6f + 5f * r, 4.5f + 2f * r),
            SceneryKind.Palm => new Vector3(5f, 7f + 4f * r, 5f),
            SceneryKind.Cactus => new Vector3(2f, 3f + 3f * r, 2f),
            SceneryKind.Bush => new Vector3(1.6f + 1.4f * r, 1f + 0.8f * r, 1.6f + 1.4f * r),
            SceneryKind.Rock => new Vector3(2f + 4f * r, 1.2f + 2.5f * r, 2f + 3f * random.NextSingle()),
            SceneryKind.Building => far
                ? new Vector3(16f + 14f * r, 20f + 45f * random.NextSingle(), 16f + 14f * random.NextSingle())
                : new Vector3(10f + 10f * r, 8f + 22f * random.NextSingle(), 10f + 10f * random.NextSingle()),
            SceneryKind.Lamp => new Vector3(0.5f, 8f, 0.5f),
            SceneryKind.TrafficCone => new Vector3(0.5f, 0.75f, 0.5f),
            _ => Vector3.One,
        };
    }

    private void TryAdd(SceneryKind kind, Vector3 p, float yaw, Vector3 size, float clearance)
    {
        // Footprints are tested as circles. A building takes half its diagonal so its corners are
        // covered at any yaw: 20 x 20 m gives 14.1 m, not 10.
        float radius = kind == SceneryKind.Building ? MathF.Sqrt(size.X * size.X + size.Z * size.Z) / 2f : MathF.Max(size.X, size.Z) / 2f;
        // Keeps items at least 30 m inside the outer edge of the ground margin.
        if (p.X < min.X - GroundField.Margin + 30f || p.X > max.X + GroundField.Margin - 30f ||
            p.Z < min.Y - GroundField.Margin + 30f || p.Z > max.Y + GroundField.Margin - 30f)
        {
            return;
        }
        // Clear of every part of the track, not just the stretch we started from.
        if (surface.DistanceToCentreline(p) - radius < barrier + clearance)
        {
            return;
        }
        var flat = new Vector2(p.X, p.Z);
        foreach (var (centre, half, rectYaw) in keepOut)
        {
            var local = flat - centre;
            float c = MathF.Cos(rectYaw), s = MathF.Sin(rectYaw);
            // Turns the offset into the rectangle's own frame, where a heading of (sin yaw, cos
            // yaw) becomes +Z; half.Y is therefore the extent along the yaw direction and half.X
            // the one across it.
            float lx = local.X * c - local.Y * s, lz = local.X * s + local.Y * c;
            if (MathF.Abs(lx) < half.X + radius && MathF.Abs(lz) < half.Y + radius)
            {
                return;
            }
        }
        if (ground.IsWater(p.X, p.Z))
        {
            return;
        }
        int hx = (int)MathF.Floor(p.X / HashCell), hz = (int)MathF.Floor(p.Z / HashCell);
        // The search reaches 16 m past this item's own radius to allow for the neighbour's: radius
        // 3 gives ceil(19 / 8) = 3 cells each way.
        int span = (int)MathF.Ceiling((radius + 16f) / HashCell);
        for (int z = hz - span; z <= hz + span; z++)
        {
            for (int x = hx - span; x <= hx + span; x++)
            {
                if (!hash.TryGetValue((x, z), out var list))
                {
                    continue;
                }
                foreach (int other in list)
                {
                    var o = Instances[other];
                    if (Vector2.Distance(flat, new Vector2(o.Position.X, o.Position.Z)) < radius + o.Radius + 0.5f)
                    {
                        return;
                    }
                }
            }
        }
        // Height is settled only after the tests pass; whatever Y the caller gave is overwritten.
        p.Y = ground.Height(p.X, p.Z);
        if (kind is SceneryKind.Lamp or SceneryKind.TrafficCone)
        {
            // Roadside furniture stands on the verge, level with the road.
            p.Y = surface.Locate(p).Height;
        }
        if (!hash.TryGetValue((hx, hz), out var cell))
        {
            hash[(hx, hz)] = cell = [];
        }
        // Count is the index the new item is about to take, so this must come before the Add
        // below.
        cell.Add(Instances.Count);
        Instances.Add(new SceneryInstance(kind, p, yaw, size));
    }
}
