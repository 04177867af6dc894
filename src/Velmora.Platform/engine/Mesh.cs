using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>
/// Triangle mesh data in local space. Indices are 16-bit, so a mesh holds at most 65,535
/// vertices; split larger geometry into several meshes. The window backend uploads a mesh
/// once and keeps it until the mesh is released; <see cref="Version"/> tells it to re-upload.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;
    private static int nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color32[] colors, ushort[] indices)
    {
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} fit 16-bit indices");
        }
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh '{name}': normals and colours must match the vertex count");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{name}': index count must be a multiple of 3");
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Id = Interlocked.Increment(ref nextId);
        RecalculateBounds();
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Color32[] Colors { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Axis-aligned bounds in local space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend re-uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
