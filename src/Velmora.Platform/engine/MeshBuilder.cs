using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>
/// Collects vertex-coloured triangles and makes <see cref="Mesh"/>es of them. One winding rule
/// throughout: a triangle a, b, c faces the side (b − a) × (c − a) points to (clockwise as seen
/// from outside in the game's left-handed view). Shapes that take positions compute their flat
/// normals from that rule; shapes that take normals (indexed vertices, <see cref="Facet"/>,
/// <see cref="FacetQuad"/>) are wound to face them, whichever order their corners come in.
/// Angles are radians, as the parameter names say.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<ushort> indices = [];

    public int VertexCount => vertices.Count;
    public int TriangleCount => indices.Count / 3;
    public bool IsEmpty => indices.Count == 0;

    /// <summary>Room for this many more vertices in one mesh.</summary>
    public bool HasRoom(int more) => vertices.Count + more <= Mesh.MaxVertices;

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>Adds a vertex for <see cref="Triangle(int, int, int)"/> and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Color32 color)
    {
        if (vertices.Count >= Mesh.MaxVertices)
        {
            throw new InvalidOperationException("mesh is full; split it before adding more");
        }
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>A triangle over added vertices, wound to face the side its vertex normals point to.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var want = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, want) < 0f)
        {
            (b, c) = (c, b);
        }
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A quad over four added vertices going round its edge.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var c32 = color.ToColor32();
        int i = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        colors.Add(c32);
        colors.Add(c32);
        colors.Add(c32);
        indices.Add((ushort)i);
        indices.Add((ushort)(i + 1));
        indices.Add((ushort)(i + 2));
    }

    /// <summary>A quad a-b-c-d, its two triangles a-b-c and a-c-d.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A quad with its own four vertices sharing <paramref name="normal"/>, corners going round the edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color32 color)
    {
        int i = Vertex(a, normal, color);
        Vertex(b, normal, color);
        Vertex(c, normal, color);
        Vertex(d, normal, color);
        Quad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>A quad whose normal comes from its own corners, turned towards <paramref name="outward"/>.</summary>
    public void FacetQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 color)
    {
        var n = Vector3.Cross(b - a, d - a);
        if (n.LengthSquared() < 1e-12f)
        {
            n = Vector3.Cross(c - b, d - b);
        }
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f)
        {
            n = -n;
        }
        Quad(a, b, c, d, n, color);
    }

    /// <summary>A flat triangle with its own vertices, facing away from <paramref name="inside"/>.</summary>
    public void Facet(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color32 color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, a - inside) < 0f)
        {
            n = -n;
        }
        int i = Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>A closed box centred on <paramref name="center"/>, turned <paramref name="yawRadians"/> about +Y.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float yawRadians = 0f, Color? top = null)
    {
        var h = size / 2f;
        var q = MathUtil.Euler(0, yawRadians * (180f / MathF.PI), 0);
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        var p000 = P(-1, -1, -1);
        var p100 = P(1, -1, -1);
        var p010 = P(-1, 1, -1);
        var p110 = P(1, 1, -1);
        var p001 = P(-1, -1, 1);
        var p101 = P(1, -1, 1);
        var p011 = P(-1, 1, 1);
        var p111 = P(1, 1, 1);
        Quad(p010, p011, p111, p110, top ?? color);   // top
        Quad(p000, p100, p101, p001, color);           // bottom
        Quad(p000, p010, p110, p100, color);           // back (−Z)
        Quad(p101, p111, p011, p001, color);           // front (+Z)
        Quad(p001, p011, p010, p000, color);           // left (−X)
        Quad(p100, p110, p111, p101, color);           // right (+X)
    }

    /// <summary>A closed cylinder along the X axis (a wheel), with <paramref name="sides"/> faces.</summary>
    public void CylinderX(Vector3 center, float radius, float width, int sides, Color tread, Color face)
    {
        float hw = width / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var o0 = new Vector3(0, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            var o1 = new Vector3(0, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            var l0 = center + o0 - Vector3.UnitX * hw;
            var l1 = center + o1 - Vector3.UnitX * hw;
            var r0 = center + o0 + Vector3.UnitX * hw;
            var r1 = center + o1 + Vector3.UnitX * hw;
            Quad(l0, r0, r1, l1, tread);
            Triangle(center - Vector3.UnitX * hw, l0, l1, face);
            Triangle(center + Vector3.UnitX * hw, r1, r0, face);
        }
    }

    /// <summary>A cone standing on the ground (a low-poly tree top or a traffic cone).</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color color)
    {
        var tip = baseCenter + Vector3.UnitY * height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var b0 = baseCenter + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var b1 = baseCenter + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            Triangle(b0, b1, tip, color);
            Triangle(b0, baseCenter, b1, color);
        }
    }

    public Mesh ToMesh(string name) => new(name, [.. vertices], [.. normals], [.. colors], [.. indices]);
}
