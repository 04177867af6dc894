using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>Collects flat-coloured triangles and hands them out as engine meshes.</summary>
internal sealed class MeshWriter
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<ushort> indices = [];

    public int VertexCount => vertices.Count;
    public bool IsEmpty => indices.Count == 0;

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

    /// <summary>Adds a triangle, wound so it faces the side its vertex normals point to.</summary>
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

    /// <summary>Quad from four vertex indices going round its edge.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Flat quad with its own four vertices, corners going round the edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color32 color)
    {
        int i = Vertex(a, normal, color);
        Vertex(b, normal, color);
        Vertex(c, normal, color);
        Vertex(d, normal, color);
        Quad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>Quad whose normal comes from its own corners, turned towards <paramref name="outward"/>.</summary>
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

    /// <summary>Flat triangle with its own vertices, facing away from <paramref name="inside"/>.</summary>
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

    public Mesh ToMesh(string name) =>
        new(name, [.. vertices], [.. normals], [.. colors], [.. indices]);

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }
}

/// <summary>Fills meshes one after another so no single mesh outgrows 16-bit indices.</summary>
internal sealed class MeshBatch(string name)
{
    // Room for the largest single prop we add in one go.
    private const int Headroom = 512;

    private readonly MeshWriter current = new();
    private readonly List<Mesh> done = [];

    public MeshWriter Writer
    {
        get
        {
            if (current.VertexCount > Mesh.MaxVertices - Headroom)
            {
                Flush();
            }
            return current;
        }
    }

    public List<Mesh> Finish()
    {
        Flush();
        return done;
    }

    private void Flush()
    {
        if (!current.IsEmpty)
        {
            done.Add(current.ToMesh($"{name}-{done.Count}"));
        }
        current.Clear();
    }
}
