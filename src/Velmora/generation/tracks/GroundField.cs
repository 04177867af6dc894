/*
 * Builds a square-celled grid of land heights around the track and answers height and water
 * queries on it. The constructor does the sampling: each grid vertex takes its height from the
 * nearest centreline sample, blended down to a base level with distance, or drops to sea level
 * beyond the shore. Height, IsWater and ToMesh then only read those arrays, so objects placed by
 * Height agree with the drawn ground. Height and ToMesh must split cells along the same diagonal.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>
/// The land around the track as a coarse height grid: it sits just under the road level near
/// the track and settles to a flat base further out. Scenery is stood on it.
/// </summary>
internal sealed class GroundField
{
    /// <summary>How far the ground stretches past the track on every side.</summary>
    public const float Margin = 320f;

    private const int MaxCells = 64;
    private const float BelowRoad = 0.25f;

    private readonly Vector2 origin;
    private readonly float cell;
    private readonly int cellsX;
    private readonly int cellsZ;
    private readonly float[] heights;
    private readonly bool[] water;

    public GroundField(TrackSurface surface, IReadOnlyList<CenterlineSample> samples, Vector2 min, Vector2 max, ThemePalette palette)
    {
        origin = min - new Vector2(Margin);
        var size = max - min + new Vector2(2f * Margin);
        // The longer side is divided into 64 cells and the shorter side uses the same cell size,
        // so larger tracks get coarser ground rather than more vertices.
        cell = MathF.Max(size.X, size.Y) / MaxCells;
        cellsX = (int)MathF.Ceiling(size.X / cell);
        cellsZ = (int)MathF.Ceiling(size.Y / cell);
        // One more vertex than cells in each direction, stored row by row along X.
        heights = new float[(cellsX + 1) * (cellsZ + 1)];
        water = new bool[heights.Length];

        float low = samples.Min(s => s.Position.Y) - BelowRoad;
        // Derived from the lowest road sample: with that at 10 m, the land base is 9.75 m and the
        // sea 8.25 m.
        SeaLevel = low - 1.5f;
        float near = surface.BarrierOffset + 30f;
        float far = surface.BarrierOffset + 250f;
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                var p = new Vector3(origin.X + x * cell, 0f, origin.Y + z * cell);
                int nearest = surface.NearestSample(p, out float d);
                float road = samples[nearest].Position.Y - BelowRoad;
                // Follows the nearby road up to 30 m past the barrier offset, then eases to the
                // base level, reached at 250 m.
                float h = road + (low - road) * SmoothStep(near, far, d);
                int i = z * (cellsX + 1) + x;
                // A palette with no shore distance gives no water at all.
                if (palette.WaterBeyond is { } shore && d > shore)
                {
                    water[i] = true;
                    h = SeaLevel;
                }
                heights[i] = h;
            }
        }
    }

    public float SeaLevel { get; }

    /// <summary>Ground height under a point, matching the mesh triangles exactly.</summary>
    public float Height(float x, float z)
    {
        // Points outside take the edge height. Staying just under cellsX keeps cx + 1 on the last
        // vertex column.
        float gx = Math.Clamp((x - origin.X) / cell, 0f, cellsX - 1e-4f);
        float gz = Math.Clamp((z - origin.Y) / cell, 0f, cellsZ - 1e-4f);
        int cx = (int)gx, cz = (int)gz;
        float fx = gx - cx, fz = gz - cz;
        float h00 = H(cx, cz), h10 = H(cx + 1, cz), h01 = H(cx, cz + 1), h11 = H(cx + 1, cz + 1);
        // Each cell is split along its 00-11 diagonal.
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h01 - h00) * fz + (h11 - h01) * fx;
    }

    /// <summary>True where the point is out at sea (or on the shore slope into it).</summary>
    public bool IsWater(float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Round((x - origin.X) / cell), 0, cellsX);
        int cz = Math.Clamp((int)MathF.Round((z - origin.Y) / cell), 0, cellsZ);
        // The nearest vertex decides first. The height test also catches land sloping down to a
        // water vertex, up to 0.6 m above the sea.
        return water[cz * (cellsX + 1) + cx] || Height(x, z) < SeaLevel + 0.6f;
    }

    public Mesh ToMesh(ThemePalette palette, SeededRandom random)
    {
        var w = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                var p = new Vector3(origin.X + x * cell, H(x, z), origin.Y + z * cell);
                float dx = H(Math.Min(x + 1, cellsX), z) - H(Math.Max(x - 1, 0), z);
                float dz = H(x, Math.Min(z + 1, cellsZ)) - H(x, Math.Max(z - 1, 0));
                // Central differences span two cells, hence 2 * cell as the upward part.
                var n = Vector3.Normalize(new Vector3(-dx, 2f * cell, -dz));
                var color = water[z * (cellsX + 1) + x] ? ThemePalette.Water : palette.Ground;
                // Takes one random number per vertex, so grid size affects later draws from this
                // generator.
                w.Vertex(p, n, Props.Shade(color, 0.94f + 0.12f * random.NextSingle()));
            }
        }
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int i00 = z * (cellsX + 1) + x;
                int i10 = i00 + 1, i01 = i00 + cellsX + 1, i11 = i01 + 1;
                w.Triangle(i00, i10, i11);
                w.Triangle(i00, i11, i01);
            }
        }
        return w.ToMesh("ground");
    }

    private float H(int x, int z) => heights[z * (cellsX + 1) + x];

    private static float SmoothStep(float a, float b, float x)
    {
        // Requires a and b to differ. A quarter of the way gives 0.156, halfway 0.5.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
