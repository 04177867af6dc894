/*
 * Gathers coloured boxes and turns them into one mesh: Add appends to four growing lists and
 * ToMesh hands over what they hold. Faces share no vertices, so shading stays flat, at 24 vertices
 * and 36 indices a box. Triangle reads positions back from the vertex list, so the four Vertex
 * calls of a face must come first.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Content.Cars;

/// <summary>Collects axis-aligned boxes into one flat-shaded mesh, each face wound towards its normal.</summary>
internal sealed class BoxMeshWriter
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<ushort> indices = [];

    private static readonly Vector3[] FaceNormals =
    [
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    ];

    /// <summary>A box centred on <paramref name="center"/> with the given full size.</summary>
    public void Add(Vector3 center, Vector3 size, Color32 color)
    {
        var h = size / 2f;
        foreach (var n in FaceNormals)
        {
            // Two axes spanning the face, chosen so u × v points along the normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            // For center 0, size (2, 4, 6) and n = +X, h is (1, 2, 3), c is (1, 0, 0) and the
            // first corner is (1, -2, -3).
            var c = center + n * h;
            var du = u * h;
            var dv = v * h;
            int start = vertices.Count;
            Vertex(c - du - dv, n, color);
            Vertex(c + du - dv, n, color);
            Vertex(c + du + dv, n, color);
            Vertex(c - du + dv, n, color);
            Triangle(start, start + 1, start + 2, n);
            Triangle(start, start + 2, start + 3, n);
        }
    }

    private void Vertex(Vector3 p, Vector3 n, Color32 c)
    {
        vertices.Add(p);
        normals.Add(n);
        colors.Add(c);
    }

    private void Triangle(int a, int b, int c, Vector3 normal)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, normal) < 0f)
        {
            (b, c) = (c, b);
        }
        // Indices are 16-bit, so one writer must stay within 65536 vertices, which is 2730 boxes.
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>
    /// The spreads copy the lists without clearing them, so a later mesh also holds the earlier
    /// boxes.
    /// </summary>
    public Mesh ToMesh(string name) => new(name, [.. vertices], [.. normals], [.. colors], [.. indices]);
}
