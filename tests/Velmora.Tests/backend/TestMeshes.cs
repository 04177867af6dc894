/*
 * Builds vertex, normal, colour and index arrays in code, so that scenes need no model files. Both
 * builders give each quad four vertices of its own and split it into two triangles wound the same
 * way about the normal.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Backend;

/// <summary>Small meshes for scenes that exercise the window: boxes and a chequered ground.</summary>
internal static class TestMeshes
{
    public static Mesh Box(string name, Vector3 size, Color32 color)
    {
        var h = size / 2f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // u is chosen perpendicular to n, so this is a unit vector along the third axis.
            var v = Vector3.Cross(n, u);
            // Corners are not shared between faces, as each face needs its own normal; a box
            // therefore has 24 vertices.
            int b = vertices.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Each component before scaling is -1 or 1, so multiplying by the half size puts
                // the corner on the box's surface.
                vertices.Add((n + u * su + v * sv) * h);
                normals.Add(n);
            }
            indices.AddRange([(ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3)]);
        }
        var colors = Enumerable.Repeat(color, vertices.Count).ToArray();
        return new Mesh(name, [.. vertices], [.. normals], colors, [.. indices]);
    }

    /// <summary>A flat square on the XZ plane centred on the origin, in tiles of two alternating colours.</summary>
    public static Mesh Ground(string name, float size, int tiles, Color32 a, Color32 b)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        // Indices are 16 bits wide and each tile takes four vertices, so tiles can be at most 128
        // (4 * 128 * 128 = 65536).
        var indices = new List<ushort>();
        float step = size / tiles;
        for (int z = 0; z < tiles; z++)
        {
            for (int x = 0; x < tiles; x++)
            {
                // With size 10 and 4 tiles the step is 2.5 and the tiles start at -5, -2.5, 0 and
                // 2.5.
                float x0 = -size / 2 + x * step, z0 = -size / 2 + z * step;
                int i = vertices.Count;
                vertices.AddRange([new(x0, 0, z0), new(x0 + step, 0, z0), new(x0 + step, 0, z0 + step), new(x0, 0, z0 + step)]);
                var c = (x + z) % 2 == 0 ? a : b;
                colors.AddRange([c, c, c, c]);
                indices.AddRange([(ushort)i, (ushort)(i + 2), (ushort)(i + 1), (ushort)i, (ushort)(i + 3), (ushort)(i + 2)]);
            }
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        return new Mesh(name, [.. vertices], normals, [.. colors], [.. indices]);
    }
}
