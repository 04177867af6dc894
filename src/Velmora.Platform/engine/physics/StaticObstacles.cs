using System.Numerics;

namespace Velmora.Platform.Engine.Physics;

/// <summary>
/// Solid things that never move (tree trunks, posts, stands, crate stacks): upright circles and
/// turned boxes standing on the ground, each with a height. Filled once, then <see cref="Seal"/>ed:
/// a grid over the ground plane lists the shapes that reach into each cell, so a query looks at
/// a handful of shapes and allocates nothing. Units: metres, yaw in radians about +Y turning +Z
/// (a box's size X runs along (cos yaw, 0, −sin yaw), its size Z along (sin yaw, 0, cos yaw)).
/// </summary>
public sealed class StaticObstacles
{
    private const float Cell = 8f;

    private readonly record struct Shape(Vector2 Centre, Vector2 Half, float Cos, float Sin, float Radius, float Bottom, float Top, bool Round);

    private readonly List<Shape> shapes = [];

    // Sealed: the shapes, and a dense grid over the cells they reach (x0, z0 its first cell),
    // each cell's shapes at cellItems[cellStart[c]..cellStart[c + 1]] in the order added.
    private Shape[] sealedShapes = [];
    private int gridX0, gridZ0, gridWidth, gridDepth;
    private int[] cellStart = [0];
    private int[] cellItems = [];

    public StaticObstacles()
    {
    }

    /// <summary>A new, open set holding the shapes of <paramref name="from"/>, to add more to.</summary>
    public StaticObstacles(StaticObstacles from) => shapes.AddRange(from.shapes);

    public bool IsSealed { get; private set; }

    public int Count => shapes.Count;

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>.</summary>
    public void AddCircle(Vector3 bottom, float radius, float height)
    {
        Open();
        shapes.Add(new Shape(new Vector2(bottom.X, bottom.Z), new Vector2(radius), 1f, 0f, radius, bottom.Y, bottom.Y + height, true));
    }

    /// <summary>A box standing on <paramref name="bottom"/> (the middle of its base), <paramref name="size"/> wide, high and deep.</summary>
    public void AddBox(Vector3 bottom, Vector3 size, float yaw)
    {
        Open();
        var half = new Vector2(size.X / 2f, size.Z / 2f);
        shapes.Add(new Shape(new Vector2(bottom.X, bottom.Z), half, MathF.Cos(yaw), MathF.Sin(yaw), half.Length(), bottom.Y, bottom.Y + size.Y, false));
    }

    /// <summary>Builds the lookup grid; the set takes no more shapes after this.</summary>
    public StaticObstacles Seal()
    {
        if (IsSealed)
        {
            return this;
        }
        sealedShapes = [.. shapes];
        if (sealedShapes.Length > 0)
        {
            int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
            foreach (var s in sealedShapes)
            {
                minX = Math.Min(minX, CellOf(s.Centre.X - s.Radius));
                maxX = Math.Max(maxX, CellOf(s.Centre.X + s.Radius));
                minZ = Math.Min(minZ, CellOf(s.Centre.Y - s.Radius));
                maxZ = Math.Max(maxZ, CellOf(s.Centre.Y + s.Radius));
            }
            gridX0 = minX;
            gridZ0 = minZ;
            gridWidth = maxX - minX + 1;
            gridDepth = maxZ - minZ + 1;
            // Two passes: count per cell, then fill in shape order.
            var start = new int[gridWidth * gridDepth + 1];
            ForEachCell((cell, _) => start[cell + 1]++);
            for (int c = 0; c < gridWidth * gridDepth; c++)
            {
                start[c + 1] += start[c];
            }
            var items = new int[start[^1]];
            var fill = (int[])start.Clone();
            ForEachCell((cell, i) => items[fill[cell]++] = i);
            cellStart = start;
            cellItems = items;
        }
        IsSealed = true;
        return this;
    }

    /// <summary>
    /// The deepest overlap of an upright cylinder (a circle of <paramref name="radius"/> round
    /// <paramref name="centre"/>, from its height up by <paramref name="height"/>) with any shape:
    /// the horizontal unit direction that pushes it out, and how far.
    /// </summary>
    public bool Deepest(Vector3 centre, float radius, float height, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = 0f;
        if (!IsSealed)
        {
            return false;
        }
        var p = new Vector2(centre.X, centre.Z);
        bool found = false;
        int x0 = CellOf(p.X - radius), x1 = CellOf(p.X + radius);
        int z0 = CellOf(p.Y - radius), z1 = CellOf(p.Y + radius);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int gx = x - gridX0, gz = z - gridZ0;
                if ((uint)gx >= (uint)gridWidth || (uint)gz >= (uint)gridDepth)
                {
                    continue;
                }
                int cell = gz * gridWidth + gx;
                for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    ref readonly var s = ref sealedShapes[cellItems[k]];
                    if (s.Top < centre.Y || s.Bottom > centre.Y + height)
                    {
                        continue;
                    }
                    if (Overlap(s, p, radius, out var n, out float d) && d > depth)
                    {
                        found = true;
                        depth = d;
                        normal = new Vector3(n.X, 0f, n.Y);
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// How far a ball of <paramref name="radius"/> gets from <paramref name="from"/> towards
    /// <paramref name="to"/> before it touches a shape, as a share of the way (1: all the way).
    /// Sampled every half metre or so, which is fine for a camera boom.
    /// </summary>
    public float Cast(Vector3 from, Vector3 to, float radius)
    {
        if (!IsSealed || shapes.Count == 0)
        {
            return 1f;
        }
        float length = Vector3.Distance(from, to);
        int samples = Math.Clamp((int)MathF.Ceiling(length / 0.5f), 1, 64);
        for (int k = 1; k <= samples; k++)
        {
            float t = (float)k / samples;
            var p = Vector3.Lerp(from, to, t);
            if (Deepest(p - Vector3.UnitY * radius, radius, 2f * radius, out _, out _))
            {
                return (float)(k - 1) / samples;
            }
        }
        return 1f;
    }

    private static bool Overlap(in Shape s, Vector2 p, float radius, out Vector2 normal, out float depth)
    {
        var d = p - s.Centre;
        if (s.Round)
        {
            float dist = d.Length();
            depth = s.Radius + radius - dist;
            normal = dist > 1e-5f ? d / dist : Vector2.UnitX;
            return depth > 0f;
        }
        // Into the box's frame: x along its width, z along its depth.
        float lx = d.X * s.Cos - d.Y * s.Sin;
        float lz = d.X * s.Sin + d.Y * s.Cos;
        var ax = new Vector2(s.Cos, -s.Sin);
        var az = new Vector2(s.Sin, s.Cos);
        float qx = Math.Clamp(lx, -s.Half.X, s.Half.X);
        float qz = Math.Clamp(lz, -s.Half.Y, s.Half.Y);
        float ox = lx - qx, oz = lz - qz;
        float outside = MathF.Sqrt(ox * ox + oz * oz);
        if (outside > 1e-5f)
        {
            depth = radius - outside;
            normal = (ax * ox + az * oz) / outside;
            return depth > 0f;
        }
        // The centre is inside: out through the nearest face.
        float fx = s.Half.X - MathF.Abs(lx);
        float fz = s.Half.Y - MathF.Abs(lz);
        if (fx < fz)
        {
            depth = fx + radius;
            normal = ax * (lx >= 0f ? 1f : -1f);
        }
        else
        {
            depth = fz + radius;
            normal = az * (lz >= 0f ? 1f : -1f);
        }
        return true;
    }

    private void Open()
    {
        if (IsSealed)
        {
            throw new InvalidOperationException("the obstacle set is sealed; copy it to add shapes");
        }
    }

    private void ForEachCell(Action<int, int> visit)
    {
        for (int i = 0; i < sealedShapes.Length; i++)
        {
            var s = sealedShapes[i];
            int x0 = CellOf(s.Centre.X - s.Radius), x1 = CellOf(s.Centre.X + s.Radius);
            int z0 = CellOf(s.Centre.Y - s.Radius), z1 = CellOf(s.Centre.Y + s.Radius);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    visit((z - gridZ0) * gridWidth + (x - gridX0), i);
                }
            }
        }
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);
}
