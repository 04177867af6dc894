using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Cars;

/// <summary>
/// Builds a closed low-poly shape from cross-sections along Z: each section is the same number
/// of (x, y) points going round; neighbouring sections are joined edge by edge with flat faces,
/// each lit from its own outward normal, so the facets show.
/// </summary>
internal static class CarLoft
{
    /// <summary>
    /// Joins the sections <paramref name="points"/>[k] placed at <paramref name="z"/>[k].
    /// <paramref name="edgeColour"/> gives the colour of the face between sections k and k+1 on
    /// edge e (point e to e+1, the last edge closing the ring), or null to leave that face out (an
    /// underside no camera sees). The first and last sections are capped with
    /// <paramref name="rearCap"/> and <paramref name="frontCap"/> when those are given.
    /// </summary>
    public static void Build(MeshBuilder b, float[] z, Vector2[][] points, Func<int, int, Color?> edgeColour, Color? rearCap, Color? frontCap)
    {
        int n = points[0].Length;
        for (int k = 0; k + 1 < z.Length; k++)
        {
            var c0 = Centre(points[k], z[k]);
            var c1 = Centre(points[k + 1], z[k + 1]);
            for (int e = 0; e < n; e++)
            {
                if (edgeColour(k, e) is not { } colour)
                {
                    continue;
                }
                int e1 = (e + 1) % n;
                var a = At(points[k][e], z[k]);
                var bb = At(points[k][e1], z[k]);
                var c = At(points[k + 1][e1], z[k + 1]);
                var d = At(points[k + 1][e], z[k + 1]);
                if (Vector3.DistanceSquared(a, bb) < 1e-8f && Vector3.DistanceSquared(c, d) < 1e-8f)
                {
                    continue;
                }
                var mid = (a + bb + c + d) * 0.25f;
                var axis = (c0 + c1) * 0.5f;
                b.FacetQuad(a, bb, c, d, mid - axis, colour.ToColor32());
            }
        }
        if (rearCap is { } rear)
        {
            Cap(b, points[0], z[0], -1f, rear);
        }
        if (frontCap is { } front)
        {
            Cap(b, points[^1], z[^1], 1f, front);
        }
    }

    private static void Cap(MeshBuilder b, Vector2[] ring, float z, float facing, Color colour)
    {
        var centre = Centre(ring, z);
        var inside = centre - Vector3.UnitZ * facing;
        var c32 = colour.ToColor32();
        for (int e = 0; e < ring.Length; e++)
        {
            var p0 = At(ring[e], z);
            var p1 = At(ring[(e + 1) % ring.Length], z);
            if (Vector3.DistanceSquared(p0, p1) < 1e-8f)
            {
                continue;
            }
            b.Facet(centre, p0, p1, inside, c32);
        }
    }

    private static Vector3 At(Vector2 p, float z) => new(p.X, p.Y, z);

    private static Vector3 Centre(Vector2[] ring, float z)
    {
        var sum = Vector2.Zero;
        foreach (var p in ring)
        {
            sum += p;
        }
        return At(sum / ring.Length, z);
    }
}
