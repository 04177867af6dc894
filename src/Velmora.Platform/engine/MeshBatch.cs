namespace Velmora.Platform.Engine;

/// <summary>Fills meshes one after another so no single mesh outgrows 16-bit indices.</summary>
public sealed class MeshBatch(string name)
{
    // Room for the largest single prop we add in one go.
    private const int Headroom = 512;

    private readonly MeshBuilder current = new();
    private readonly List<Mesh> done = [];

    /// <summary>The builder to add the next shape to: a fresh one when the current mesh is nearly full.</summary>
    public MeshBuilder Writer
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

    /// <summary>The meshes filled, named "name-0", "name-1"…</summary>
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
