using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Showroom;

/// <summary>
/// The menu showroom's meshes, centred on the turntable: a round floor whose colour falls off
/// from a pool of light under the car, rising in a curved cove to a backdrop wall all round; the
/// wall's glowing light strips; the turntable with its glowing rim; and a soft shadow on the
/// turntable under the car. Built once; the floor's gradient is in its vertex colours.
/// </summary>
public static class ShowroomMeshes
{
    /// <summary>Radius of the floor before it curves up into the backdrop, metres.</summary>
    public const float FloorRadius = 15f;

    private const float CoveRadius = 3f, WallHeight = 14f;
    private const int Segments = 48;

    private static readonly Color Pool = new(0.36f, 0.37f, 0.44f);
    private static readonly Color FloorEdge = new(0.12f, 0.13f, 0.18f);
    private static readonly Color WallTop = new(0.04f, 0.045f, 0.08f);
    private static readonly Color StandTop = new(0.3f, 0.31f, 0.37f);
    private static readonly Color StandSide = new(0.12f, 0.12f, 0.15f);

    public static Mesh Room()
    {
        var b = new MeshBuilder();
        // Rings from the middle out: (radius, height, normal's tilt towards the middle, colour).
        var rings = new List<(float R, float Y, float Tilt, Color C)> { (0f, 0f, 0f, Pool) };
        foreach (float r in (ReadOnlySpan<float>)[2.5f, 4.5f, 7f, 10f, 13f, FloorRadius])
        {
            float k = r / FloorRadius;
            rings.Add((r, 0f, 0f, Color.Lerp(Pool, FloorEdge, MathF.Sqrt(k))));
        }
        for (int i = 1; i <= 4; i++)
        {
            float a = i / 4f * MathF.PI / 2f;
            rings.Add((FloorRadius + MathF.Sin(a) * CoveRadius, CoveRadius - MathF.Cos(a) * CoveRadius, a, Color.Lerp(FloorEdge, new Color(0.1f, 0.11f, 0.16f), i / 4f)));
        }
        rings.Add((FloorRadius + CoveRadius, CoveRadius + WallHeight * 0.45f, MathF.PI / 2f, new Color(0.07f, 0.075f, 0.12f)));
        rings.Add((FloorRadius + CoveRadius, CoveRadius + WallHeight, MathF.PI / 2f, WallTop));

        int first = b.VertexCount;
        for (int ring = 0; ring < rings.Count; ring++)
        {
            var (r, y, tilt, c) = rings[ring];
            int around = ring == 0 ? 1 : Segments;
            for (int s = 0; s < around; s++)
            {
                float a = MathF.Tau * s / Segments;
                var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var normal = Vector3.Normalize(Vector3.UnitY * MathF.Cos(tilt) - outward * MathF.Sin(tilt));
                b.Vertex(outward * r + Vector3.UnitY * y, normal, c.ToColor32());
            }
        }
        for (int s = 0; s < Segments; s++)
        {
            b.Triangle(first, first + 1 + (s + 1) % Segments, first + 1 + s);
        }
        for (int ring = 1; ring + 1 < rings.Count; ring++)
        {
            int inner = first + 1 + (ring - 1) * Segments, outer = inner + Segments;
            for (int s = 0; s < Segments; s++)
            {
                int s1 = (s + 1) % Segments;
                b.Quad(inner + s, inner + s1, outer + s1, outer + s);
            }
        }
        return b.ToMesh("showroom-room");
    }

    /// <summary>Tall glowing strips standing on the backdrop wall, evenly round the room.</summary>
    public static Mesh LightStrips()
    {
        var b = new MeshBuilder();
        const int Count = 12;
        // Well off the wall, so the two never fight over depth from across the room.
        float r = FloorRadius + CoveRadius - 0.4f;
        for (int i = 0; i < Count; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / Count;
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var along = new Vector3(-outward.Z, 0f, outward.X) * 0.35f;
            var foot = outward * r + Vector3.UnitY * (CoveRadius + 0.6f);
            var head = foot + Vector3.UnitY * (WallHeight * 0.6f);
            b.Quad(foot - along, head - along, head + along, foot + along, -outward, new Color(1f, 0.86f, 0.66f).ToColor32());
        }
        return b.ToMesh("showroom-strips");
    }

    /// <summary>The turntable: a low many-sided drum, its top <paramref name="height"/> above the floor.</summary>
    public static Mesh Stand(float height)
    {
        var b = new MeshBuilder();
        const int Sides = 32;
        const float Radius = 3.6f;
        var top = Vector3.UnitY * height;
        int centre = b.Vertex(top, Vector3.UnitY, StandTop.ToColor32());
        for (int i = 0; i < Sides; i++)
        {
            float a = MathF.Tau * i / Sides;
            var p = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // The top lightens towards its edge, a brushed ring round the car.
            b.Vertex(top + p * (Radius - 0.05f), Vector3.UnitY, Color.Lerp(StandTop, new Color(0.42f, 0.43f, 0.5f), 0.7f).ToColor32());
        }
        for (int i = 0; i < Sides; i++)
        {
            b.Triangle(centre, centre + 1 + (i + 1) % Sides, centre + 1 + i);
        }
        for (int i = 0; i < Sides; i++)
        {
            float a0 = MathF.Tau * i / Sides, a1 = MathF.Tau * (i + 1) / Sides;
            var p0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * Radius;
            var p1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * Radius;
            var mid = Vector3.Normalize(p0 + p1);
            b.Quad(p0, p0 + top, p1 + top, p1, mid, StandSide.ToColor32());
            b.Quad(p0 * 0.986f + top, p1 * 0.986f + top, p1 + top, p0 + top, Vector3.UnitY, StandSide.ToColor32());
        }
        return b.ToMesh("showroom-stand");
    }

    /// <summary>A thin glowing band round the turntable's foot.</summary>
    public static Mesh StandRim(float height)
    {
        var b = new MeshBuilder();
        const int Sides = 32;
        const float Radius = 3.62f;
        var c = new Color(1f, 0.66f, 0.2f).ToColor32();
        for (int i = 0; i < Sides; i++)
        {
            float a0 = MathF.Tau * i / Sides, a1 = MathF.Tau * (i + 1) / Sides;
            var p0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * Radius;
            var p1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * Radius;
            var up = Vector3.UnitY * (height * 0.3f);
            b.Quad(p0 + up, p0 + up * 1.6f, p1 + up * 1.6f, p1 + up, Vector3.Normalize(p0 + p1), c);
        }
        return b.ToMesh("showroom-rim");
    }

    /// <summary>
    /// A soft dark patch on the turntable under the car: darkest under the body, fading to
    /// nothing past its footprint (a rounded rectangle of rings, transparent at the edge).
    /// </summary>
    public static Mesh ContactShadow(float height)
    {
        var b = new MeshBuilder();
        const int Around = 24;
        var y = Vector3.UnitY * (height + 0.01f);
        // Half extents of the footprint (x, z) and how dark each ring is.
        ReadOnlySpan<float> scale = [0f, 0.7f, 1f, 1.35f];
        ReadOnlySpan<byte> alpha = [200, 170, 110, 0];
        var half = new Vector2(1.05f, 2.35f);
        int first = b.VertexCount;
        for (int ring = 0; ring < scale.Length; ring++)
        {
            for (int i = 0; i < Around; i++)
            {
                float a = MathF.Tau * i / Around;
                // A superellipse: a box with round corners.
                float cx = MathF.Cos(a), sz = MathF.Sin(a);
                float x = MathF.Sign(cx) * MathF.Pow(MathF.Abs(cx), 0.5f), z = MathF.Sign(sz) * MathF.Pow(MathF.Abs(sz), 0.5f);
                var at = y + new Vector3(x * half.X, 0f, z * half.Y) * scale[ring];
                b.Vertex(at, Vector3.UnitY, new Color32(0, 0, 0, alpha[ring]));
            }
        }
        for (int ring = 0; ring + 1 < scale.Length; ring++)
        {
            int inner = first + ring * Around, outer = inner + Around;
            for (int i = 0; i < Around; i++)
            {
                int i1 = (i + 1) % Around;
                b.Quad(inner + i, inner + i1, outer + i1, outer + i);
            }
        }
        return b.ToMesh("showroom-shadow");
    }
}
