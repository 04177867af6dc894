using System.Runtime.InteropServices;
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

    private readonly UseCache<EngineMesh, Entry> entries = new(KeepFrames, static e =>
    {
        if (e.Drawable)
        {
            var gpu = e.Gpu;
            // The shared marker is not the mesh's to free.
            if (gpu.Indices == IndexedMarker)
            {
                gpu.Indices = null;
            }
            Raylib.UnloadMesh(gpu);
        }
    });

    /// <summary>
    /// Stands in for an uploaded mesh's index array: raylib only asks whether the CPU pointer is
    /// set (to draw indexed), so the array itself goes once the GPU has its copy.
    /// </summary>
    private static readonly ushort* IndexedMarker = (ushort*)NativeMemory.Alloc(sizeof(ushort));

    public int Count => entries.Count;

    /// <summary>Advances the cache's frame counter and, now and then, frees meshes nobody uses.</summary>
    public void BeginFrame() => entries.BeginFrame();

    /// <summary>Notes that a renderer still holds the mesh, drawn this frame or not.</summary>
    public void Touch(EngineMesh mesh) => entries.Touch(mesh);

    /// <summary>
    /// The uploaded mesh, uploading it first if needed (again when its version changed); false
    /// for a mesh with nothing to draw. <paramref name="opaque"/>: every vertex colour is fully opaque.
    /// </summary>
    public bool TryGet(EngineMesh mesh, out RayMesh gpu, out bool opaque)
    {
        if (!entries.TryGet(mesh, out var e))
        {
            e = Upload(mesh);
            entries.Set(mesh, e);
        }
        else if (e.Version != mesh.Version)
        {
            // A mesh that changes its contents but not its size (tyre marks) is rewritten in
            // place: no new buffers, nothing allocated.
            if (e.Drawable && e.Gpu.VertexCount == mesh.Vertices.Length && e.IndexCount == mesh.Indices.Length)
            {
                Update(e, mesh);
            }
            else
            {
                e = Upload(mesh);
                entries.Set(mesh, e);
            }
        }
        gpu = e.Gpu;
        opaque = e.Opaque;
        return e.Drawable;
    }

    // Buffer slots of raylib's mesh: positions, normals, colours, indices.
    private const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    private static void Update(Entry e, EngineMesh mesh)
    {
        int n = mesh.Vertices.Length;
        fixed (System.Numerics.Vector3* v = mesh.Vertices)
        {
            Raylib.UpdateMeshBuffer(e.Gpu, PositionBuffer, v, n * 12, 0);
        }
        fixed (System.Numerics.Vector3* v = mesh.Normals)
        {
            Raylib.UpdateMeshBuffer(e.Gpu, NormalBuffer, v, n * 12, 0);
        }
        fixed (Engine.Color32* c = mesh.Colors)
        {
            Raylib.UpdateMeshBuffer(e.Gpu, ColorBuffer, c, n * 4, 0);
        }
        if (mesh.Indices.Length > 0)
        {
            fixed (ushort* i = mesh.Indices)
            {
                Raylib.UpdateMeshBuffer(e.Gpu, IndexBuffer, i, mesh.Indices.Length * 2, 0);
            }
        }
        e.Version = mesh.Version;
    }

    private static Entry Upload(EngineMesh mesh)
    {
        int n = mesh.Vertices.Length;
        if (n == 0 || (mesh.Indices.Length == 0 && n < 3))
        {
            return new Entry(default, mesh.Version, false, true, 0);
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
        // The GPU has its copy: the CPU arrays go.
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.Colors);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.Colors = null;
        if (gpu.Indices is not null)
        {
            Raylib.MemFree(gpu.Indices);
            gpu.Indices = IndexedMarker;
        }
        bool opaque = true;
        foreach (var c in mesh.Colors)
        {
            opaque &= c.a == 255;
        }
        return new Entry(gpu, mesh.Version, true, opaque, mesh.Indices.Length);
    }

    public void Dispose() => entries.Dispose();

    private sealed class Entry(RayMesh gpu, int version, bool drawable, bool opaque, int indexCount)
    {
        public RayMesh Gpu { get; } = gpu;
        public int Version { get; set; } = version;
        public bool Drawable { get; } = drawable;
        public bool Opaque { get; } = opaque;
        public int IndexCount { get; } = indexCount;
    }
}
