using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// Draws the meshes one camera sees: every active mesh renderer on a layer in the camera's
/// culling mask whose bounds touch the view volume (and lie nearer than the fog's end, where
/// they would be all fog anyway). The engine's matrices go to raylib unchanged apart from the
/// projection (see <see cref="Projection"/>); faces are drawn from both sides, so the winding of
/// the game's meshes does not matter.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));

    private readonly MeshCache meshes = new();
    private readonly SceneShader shader = new();
    private readonly Frustum frustum = new();
    private DrawItem[] items = new DrawItem[256];

    /// <summary>Draw calls and triangles of the last frame (all cameras), for benchmarks.</summary>
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }
    public int Culled { get; private set; }

    public int CachedMeshes => meshes.Count;

    public void BeginFrame(World world)
    {
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        meshes.BeginFrame();
        // Meshes of hidden renderers stay uploaded: a level root shown again must not stall.
        // Those of active renderers are uploaded now, visible or not, so a mesh coming into
        // view later in the race never stalls (nor allocates) a frame.
        var renderers = world.ComponentsOf<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (r.mesh is not { } m)
            {
                continue;
            }
            if (r.isActiveAndEnabled)
            {
                meshes.TryGet(m, out _, out _);
            }
            else
            {
                meshes.Touch(m);
            }
        }
    }

    /// <summary>
    /// Renders the scene for <paramref name="camera"/> into the current target of
    /// <paramref name="size"/> pixels; returns the view-projection used.
    /// </summary>
    public Matrix4x4 Render(World world, EngineCamera camera, Vector2 size, Light? light, bool drawGizmos)
    {
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        var view = camera.ViewMatrix;
        var projection = Projection.For(camera, aspect);
        var viewProjection = view * projection;

        bool fog = light is not null && !camera.orthographic && light.fogDistance > 0f;
        if (fog && light!.fogDistance < camera.farClipPlane)
        {
            frustum.Set(view * Projection.For(camera, aspect, light.fogDistance));
        }
        else
        {
            frustum.Set(viewProjection);
        }

        Begin3D(projection, view);
        SetLighting(camera, light, fog);

        // Visible meshes first go to a list: opaque ones are drawn nearest first with blending
        // off (the software rasteriser then skips hidden pixels and never reads the target
        // back), translucent ones after them, farthest first, blended.
        int mask = camera.cullingMask;
        var eye = camera.transform.position;
        int count = 0;
        var renderers = world.ComponentsOf<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            var mesh = r.mesh;
            if (mesh is null || !r.isActiveAndEnabled || (mask & (1 << (r.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            var model = r.transform.localToWorldMatrix;
            Frustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, model, out var min, out var max);
            if (!frustum.Intersects(min, max))
            {
                Culled++;
                continue;
            }
            if (!meshes.TryGet(mesh, out var gpu, out bool opaque))
            {
                continue;
            }
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
            }
            opaque &= r.tint.a >= 1f;
            float distance = Vector3.DistanceSquared(eye, (min + max) * 0.5f);
            items[count++] = new DrawItem(opaque ? distance : -distance, opaque, r, gpu, model);
        }
        // A cached comparison: sorting a span with it allocates nothing.
        items.AsSpan(0, count).Sort(DrawOrder);

        Rlgl.DisableColorBlend();
        bool blending = false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.Opaque && !blending)
            {
                Rlgl.EnableColorBlend();
                blending = true;
            }
            var material = item.Renderer.unlit ? shader.UnlitMaterial : shader.LitMaterial;
            SceneShader.SetTint(material, ColorConvert.ToRay(item.Renderer.tint));
            // raylib's matrix layout is the transpose of System.Numerics'.
            Raylib.DrawMesh(item.Gpu, material, Matrix4x4.Transpose(item.Model));
            DrawCalls++;
            Triangles += item.Gpu.TriangleCount;
        }
        Rlgl.EnableColorBlend();
        // Let go of the renderers until the next frame.
        Array.Clear(items, 0, count);

        if (drawGizmos)
        {
            var gizmos = world.Gizmos;
            for (int i = 0; i < gizmos.Count; i++)
            {
                var (from, to, color) = gizmos[i];
                Raylib.DrawLine3D(from, to, ColorConvert.ToRay(color));
            }
        }

        End3D();
        return viewProjection;
    }

    private void SetLighting(EngineCamera camera, Light? light, bool fog)
    {
        Vector3 sun = DefaultSun, sunColor = new(0.75f), ambient = new(0.5f);
        Vector4 fogColor = Vector4.Zero;
        Vector2 fogRange = new(1e9f, 2e9f);
        if (light is not null)
        {
            sun = light.direction;
            sunColor = Rgb(light.color);
            ambient = Rgb(light.ambient);
            if (fog)
            {
                fogColor = light.fogColor.ToVector4();
                fogRange = new Vector2(light.fogDistance * 0.35f, light.fogDistance);
            }
        }
        shader.SetFrame(sun, sunColor, ambient, camera.transform.position, fogColor, fogRange);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);

    private static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics' memory order is the column-major order rlgl reads.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>One visible mesh of this camera's pass, with the key it is drawn in order of.</summary>
    private readonly record struct DrawItem(float Order, bool Opaque, MeshRenderer Renderer, Raylib_cs.Mesh Gpu, Matrix4x4 Model);

    /// <summary>Opaque meshes nearest first, then translucent ones farthest first (their keys say so).</summary>
    private static readonly Comparison<DrawItem> DrawOrder = static (x, y) =>
        x.Opaque != y.Opaque ? (x.Opaque ? -1 : 1) : x.Order.CompareTo(y.Order);

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }
}
