using Raylib_cs;
using EngineMesh = Velmora.Platform.Engine.Mesh;
using RayMesh = Raylib_cs.Mesh;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// GPU copies of engine meshes: each uploaded once (again only when its version changes) and
/// dropped a few seconds after no renderer refers to it any more.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go unreferenced before its GPU copy is freed.</summary>
    public const int KeepFrames = 300;

    private readonly Dictionary<EngineMesh, Entry> entries = [];
    private int frame;

    public int Count => entries.Count;

    /// <summary>Advances the cache's frame counter and, now and then, frees meshes nobody uses.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastSeen > KeepFrames)
            {
                Raylib.UnloadMesh(entry.Gpu);
                entries.Remove(mesh);
            }
        }
    }

    /// <summary>Notes that a renderer still holds the mesh, drawn this frame or not.</summary>
    public void Touch(EngineMesh mesh)
    {
        if (entries.TryGetValue(mesh, out var e))
        {
            e.LastSeen = frame;
        }
    }

    /// <summary>The uploaded mesh, uploading it first if needed; false for a mesh with nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out RayMesh gpu)
    {
        if (entries.TryGetValue(mesh, out var e))
        {
            e.LastSeen = frame;
            if (e.Version == mesh.Version)
            {
                gpu = e.Gpu;
                return e.Drawable;
            }
            Raylib.UnloadMesh(e.Gpu);
            entries.Remove(mesh);
        }
        e = Upload(mesh);
        e.LastSeen = frame;
        entries[mesh] = e;
        gpu = e.Gpu;
        return e.Drawable;
    }

    private static Entry Upload(EngineMesh mesh)
    {
        int n = mesh.Vertices.Length;
        if (n == 0 || (mesh.Indices.Length == 0 && n < 3))
        {
            return new Entry(default, mesh.Version, false);
        }
        var gpu = new RayMesh
        {
            VertexCount = n,
            TriangleCount = mesh.Indices.Length > 0 ? mesh.Indices.Length / 3 : n / 3,
        };
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        fixed (System.Numerics.Vector3* v = mesh.Vertices)
        {
            Buffer.MemoryCopy(v, gpu.Vertices, n * 12L, n * 12L);
        }
        fixed (System.Numerics.Vector3* v = mesh.Normals)
        {
            Buffer.MemoryCopy(v, gpu.Normals, n * 12L, n * 12L);
        }
        fixed (Engine.Color32* c = mesh.Colors)
        {
            Buffer.MemoryCopy(c, gpu.Colors, n * 4L, n * 4L);
        }
        if (mesh.Indices.Length > 0)
        {
            long bytes = mesh.Indices.Length * 2L;
            gpu.Indices = (ushort*)Raylib.MemAlloc((uint)bytes);
            fixed (ushort* i = mesh.Indices)
            {
                Buffer.MemoryCopy(i, gpu.Indices, bytes, bytes);
            }
        }
        Raylib.UploadMesh(&gpu, false);
        // The GPU has its copy. raylib only looks at the CPU index pointer (to choose indexed
        // drawing), so that array stays and the others go.
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.Colors);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.Colors = null;
        return new Entry(gpu, mesh.Version, true);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            if (e.Drawable)
            {
                Raylib.UnloadMesh(e.Gpu);
            }
        }
        entries.Clear();
    }

    private sealed class Entry(RayMesh gpu, int version, bool drawable)
    {
        public RayMesh Gpu { get; } = gpu;
        public int Version { get; } = version;
        public bool Drawable { get; } = drawable;
        public int LastSeen { get; set; }
    }
}
