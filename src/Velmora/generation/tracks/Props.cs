/*
 * Emits boxes, cones and crowns into a mesh that the caller owns, as faces with their own vertices
 * and normals so that edges stay hard. The shape methods work out corner positions in world space
 * and pass each sloping or turned face a reference direction or point that tells which side is
 * outside. Frustum closes its open ends through Cap. Nothing is kept between calls, and only
 * Frustum can draw random numbers, when it is given a generator.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>Low-poly building blocks for dressing, all flat shaded.</summary>
internal static class Props
{
    /// <summary>
    /// Scales the colour channels and leaves alpha alone; k may be above 1 to brighten.
    /// </summary>
    public static Color32 Shade(Color c, float k) => new Color(c.r * k, c.g * k, c.b * k, c.a).ToColor32();

    /// <summary>Upright box standing on <paramref name="bottom"/>, no floor.</summary>
    public static void Box(MeshBuilder w, Vector3 bottom, Vector3 size, float yawRadians, Color32 side, Color32 top)
    {
        // Half-edges of the footprint, turned about the vertical. At yaw 0 they lie along +X and
        // +Z; callers that attach parts use these same two directions.
        var fx = new Vector3(MathF.Cos(yawRadians), 0f, -MathF.Sin(yawRadians)) * (size.X / 2f);
        var fz = new Vector3(MathF.Sin(yawRadians), 0f, MathF.Cos(yawRadians)) * (size.Z / 2f);
        var up = new Vector3(0f, size.Y, 0f);
        Vector3 c0 = bottom - fx - fz, c1 = bottom + fx - fz, c2 = bottom + fx + fz, c3 = bottom - fx + fz;
        // The corner sum minus twice the centre leaves -2 * fz here, which points straight out of
        // this wall.
        w.FacetQuad(c0, c1, c1 + up, c0 + up, c0 + c1 - 2f * bottom, side);
        w.FacetQuad(c1, c2, c2 + up, c1 + up, c1 + c2 - 2f * bottom, side);
        w.FacetQuad(c2, c3, c3 + up, c2 + up, c2 + c3 - 2f * bottom, side);
        w.FacetQuad(c3, c0, c0 + up, c3 + up, c3 + c0 - 2f * bottom, side);
        w.FacetQuad(c0 + up, c1 + up, c2 + up, c3 + up, Vector3.UnitY, top);
    }

    /// <summary>Closed box centred on <paramref name="centre"/>, axis aligned.</summary>
    public static void Cube(MeshBuilder w, Vector3 centre, Vector3 size, Color32 color)
    {
        var h = size / 2f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                // The other two axes follow cyclically: for axis 0 and sign 1 the face centre is
                // shifted by half the X size, and u and v span half of Y and Z.
                n[axis] = sign;
                var u = Vector3.Zero;
                u[(axis + 1) % 3] = 1f;
                var v = Vector3.Zero;
                v[(axis + 2) % 3] = 1f;
                var c = centre + n * h;
                u *= h;
                v *= h;
                w.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n, color);
            }
        }
    }

    /// <summary>Cone or truncated cone; <paramref name="jitter"/> roughs up the rim for rocks.</summary>
    public static void Frustum(MeshBuilder w, Vector3 bottom, float rBottom, float rTop, float height, int sides, float yawRadians,
        Color32 side, Color32 cap, bool floor, SeededRandom? jitter = null)
    {
        // These rings live on the stack, so sides should stay small.
        Span<Vector3> lo = stackalloc Vector3[sides];
        Span<Vector3> hi = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = yawRadians + i * MathF.Tau / sides;
            // The same factor, 0.75 to 1.25, scales the bottom and top radius, so both ends of an
            // edge stay in one vertical plane. With jitter each side takes two draws, this one and
            // then the rim height.
            float k = jitter is null ? 1f : 0.75f + 0.5f * jitter.NextSingle();
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            lo[i] = bottom + dir * (rBottom * k);
            hi[i] = bottom + dir * (rTop * k) + new Vector3(0f, height * (jitter is null ? 1f : 0.8f + 0.4f * jitter.NextSingle()), 0f);
        }
        var axisMid = bottom + new Vector3(0f, height / 2f, 0f);
        var top = bottom + new Vector3(0f, height, 0f);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (rTop <= 0f)
            {
                // A cone ignores the hi ring and its jittered heights and meets at the exact top.
                // The reference point works out to the bottom centre.
                w.Facet(lo[i], lo[j], top, axisMid - new Vector3(0f, height / 2f, 0f), side);
            }
            else
            {
                // The direction points outwards and down by about half the height. It still agrees
                // with an inward-leaning wall, because its outward part outweighs the downward
                // one.
                w.FacetQuad(lo[i], lo[j], hi[j], hi[i], (lo[i] + lo[j]) / 2f - axisMid + new Vector3(0f, 0.01f, 0f), side);
            }
        }
        if (rTop > 0f)
        {
            // A cone has no upper cap, so its cap colour goes unused.
            Cap(w, hi, Vector3.UnitY, cap);
        }
        if (floor)
        {
            Cap(w, lo, -Vector3.UnitY, side);
        }
    }

    /// <summary>A faceted blob for a broadleaf crown: a short cone under a tapering band under a cone.</summary>
    public static void Crown(MeshBuilder w, Vector3 centre, float radius, float height, int sides, float yawRadians, Color32 upper, Color32 lower)
    {
        // Centre is the widest level, not the middle: the blob reaches 0.3 of the height below it
        // and 0.7 above, which adds up to the full height.
        var up = Vector3.UnitY;
        var bottomPoint = centre - up * (height * 0.3f);
        var bandTop = centre + up * (height * 0.3f);
        var topPoint = centre + up * (height * 0.7f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = yawRadians + i * MathF.Tau / sides, a1 = yawRadians + (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 p0 = centre + d0 * radius, p1 = centre + d1 * radius;
            Vector3 q0 = bandTop + d0 * (radius * 0.8f), q1 = bandTop + d1 * (radius * 0.8f);
            // The inside point lies well above for the lower cone and well below for the upper
            // one, so their facets face down and up respectively.
            w.Facet(p0, p1, bottomPoint, centre + up * height, lower);
            w.FacetQuad(p0, p1, q1, q0, (d0 + d1) / 2f, upper);
            w.Facet(q0, q1, topPoint, centre - up * height, upper);
        }
    }

    /// <summary>
    /// Closes a ring with a triangle fan from its first point. The given normal is used throughout,
    /// so a jittered rim is still shaded as if level.
    /// </summary>
    private static void Cap(MeshBuilder w, ReadOnlySpan<Vector3> ring, Vector3 normal, Color32 color)
    {
        int first = w.VertexCount;
        foreach (var p in ring)
        {
            w.Vertex(p, normal, color);
        }
        for (int i = 1; i + 1 < ring.Length; i++)
        {
            w.Triangle(first, first + i, first + i + 1);
        }
    }
}
