using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Bench;

/// <summary>The benchmark scenes' meshes, made with the engine's own builder.</summary>
internal static class BenchMeshes
{
    public static Mesh Box(string name, Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size, color);
        return b.ToMesh(name);
    }

    /// <summary>A flat square on the XZ plane centred on the origin, in tiles of two alternating colours.</summary>
    public static Mesh Ground(string name, float size, int tiles, Color a, Color b)
    {
        var builder = new MeshBuilder();
        float step = size / tiles;
        for (int z = 0; z < tiles; z++)
        {
            for (int x = 0; x < tiles; x++)
            {
                float x0 = -size / 2 + x * step, z0 = -size / 2 + z * step;
                builder.Quad(new(x0, 0, z0), new(x0, 0, z0 + step), new(x0 + step, 0, z0 + step), new(x0 + step, 0, z0), Vector3.UnitY, ((x + z) % 2 == 0 ? a : b).ToColor32());
            }
        }
        return builder.ToMesh(name);
    }
}
