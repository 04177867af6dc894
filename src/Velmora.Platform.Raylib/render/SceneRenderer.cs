using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;
using RayMaterial = Raylib_cs.Material;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// Draws the meshes one camera sees: every active mesh renderer on a layer in the camera's
/// culling mask whose bounds touch the view volume (and lie nearer than the fog's end, where
/// they would be all fog anyway). The engine's matrices go to raylib unchanged apart from the
/// projection (see <see cref="Projection"/>); faces are drawn from both sides, so the winding of
/// the game's meshes does not matter.
/// <para>
/// A view is drawn in passes: the still ground's light, baked once per scene before the view's
/// target is bound (<see cref="PrepareLight"/>, medium and high), then opaque meshes nearest
/// first, what lies on the ground (contact patches under cars on every level; above low the
/// sun's shadows of what moves and the pools of headlights), the sky dome (medium and high)
/// where nothing was drawn, and translucent meshes farthest first. Above low, the still ground
/// reads its baked light and everything else is lit per vertex, so a pixel costs about what it
/// does on low; high adds a per-pixel highlight on what moves and shines. The low level draws
/// exactly the flat look: per-vertex sun, no shadows.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));

    private readonly MeshCache meshes = new();
    private readonly SceneShader shader = new();
    private readonly SurfaceTextures textures = new();
    private readonly WorldShader worldShader;
    private readonly LitShader lit;
    private readonly SkyDome skyDome;
    private readonly GroundLight groundLight;
    private readonly CastShadows castShadows = new();
    private readonly LightPools pools = new();
    private readonly GlowHalos halos = new();
    private readonly LightList lamps = new();
    private readonly Frustum frustum = new();
    private DrawItem[] items = new DrawItem[256];

    /// <summary>Sky light from above and the darker bounce from the ground, as parts of the sun's ambient.</summary>
    internal const float SkyLight = 1.08f, GroundBounce = 0.62f;

    public SceneRenderer()
    {
        worldShader = new WorldShader(textures.Grain);
        lit = new LitShader(textures.Grain);
        skyDome = new SkyDome(textures.Grain);
        groundLight = new GroundLight(ShadowMap.CanCompare);
    }

    /// <summary>Draw calls and triangles of the last frame (all cameras), for benchmarks.</summary>
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Passes of the last frame, for tests and benchmarks: sun shadow maps drawn, sky domes drawn.</summary>
    public int ShadowPasses { get; private set; }
    public int SkyPasses { get; private set; }

    /// <summary>Lamps and headlights lighting the last screen view.</summary>
    public int LightsUsed => lamps.Count;

    public int CachedMeshes => meshes.Count;

    public void BeginFrame(World world)
    {
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        ShadowPasses = 0;
        SkyPasses = 0;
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
    public Matrix4x4 Render(World world, EngineCamera camera, Vector2 size, Light? light, bool drawGizmos) =>
        Render(world, camera, size, light, drawGizmos, new ViewLook(RenderQuality.Low, 0f));

    /// <summary>
    /// Work the view of <paramref name="camera"/> needs before its own target is bound: on the
    /// levels above low, the still ground's light is baked again if the still scene changed.
    /// </summary>
    public void PrepareLight(World world, EngineCamera camera, Light? light, RenderQuality quality)
    {
        if (quality == RenderQuality.Low || light is null || camera.orthographic)
        {
            return;
        }
        groundLight.Update(world, light, meshes);
    }

    /// <summary>Ground light bakes since the window opened, and what the last one took.</summary>
    public int GroundBakes => groundLight.Bakes;
    public TimeSpan LastGroundBake => groundLight.LastBake;

    /// <summary>
    /// Renders the scene for <paramref name="camera"/> into the current target of
    /// <paramref name="size"/> pixels at the level and with the shadow of <paramref name="look"/>;
    /// returns the view-projection used.
    /// </summary>
    public Matrix4x4 Render(World world, EngineCamera camera, Vector2 size, Light? light, bool drawGizmos, in ViewLook look)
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
        bool perPixel = look.Quality != RenderQuality.Low;
        bool high = look.Quality == RenderQuality.High;
        bool baked = perPixel && light is not null && !camera.orthographic && groundLight.Ready;
        var vertexLit = worldShader.For(look.Quality);
        var glossy = lit.Glossy;
        if (perPixel)
        {
            lamps.Gather(world, camera.transform.position, vertexLit.MaxLights, 60f);
            if (lamps.Count == 0)
            {
                vertexLit = worldShader.Unlamped;
            }
            SetLitFrame(vertexLit, glossy, high, camera, light, fog, baked);
        }
        else
        {
            SetLighting(camera, light, fog);
        }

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
        int unflushed = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.Opaque && !blending)
            {
                // Between the opaque and the translucent meshes: what lies on the ground, then the sky.
                DrawGround(world, mask, camera, light, perPixel, baked, look.Seconds, viewProjection);
                Rlgl.EnableColorBlend();
                blending = true;
            }
            var r = item.Renderer;
            RayMaterial material;
            // A glowing unlit part (a lamp) goes through the lit shaders on the levels that bloom,
            // which add its emissive colour and mark it for the glow.
            if ((r.unlit && r.material is not { IsEmissive: true }) || !perPixel)
            {
                material = r.unlit ? shader.UnlitMaterial : shader.LitMaterial;
            }
            else if (baked && item.Opaque && GroundLight.IsBakedGround(r))
            {
                worldShader.Ground.SetPattern(r.material?.pattern ?? SurfacePattern.None);
                material = worldShader.Ground.Material;
            }
            else if (high && !r.gameObject.isStatic && r.material is { gloss: > 0f })
            {
                // High: what moves and shines (paint, glass) takes its highlight per pixel; it
                // covers little of the picture.
                glossy.SetSurface(r.material);
                material = glossy.Material;
            }
            else
            {
                vertexLit.SetSurface(r.material);
                material = vertexLit.Material;
            }
            // Low keeps the flat look: vertex colours and tint only, whatever the material.
            var tint = perPixel && r.material is { } m ? Multiply(r.tint, m.baseColor) : r.tint;
            SceneShader.SetTint(material, ColorConvert.ToRay(tint));
            // raylib's matrix layout is the transpose of System.Numerics'.
            Raylib.DrawMesh(item.Gpu, material, Matrix4x4.Transpose(item.Model));
            DrawCalls++;
            Triangles += item.Gpu.TriangleCount;
            unflushed += item.Gpu.TriangleCount;
            if (unflushed >= DriverQueue.FlushTriangles)
            {
                DriverQueue.Flush();
                unflushed = 0;
            }
        }
        if (!blending)
        {
            DrawGround(world, mask, camera, light, perPixel, baked, look.Seconds, viewProjection);
        }
        Rlgl.EnableColorBlend();
        if (high && !camera.orthographic)
        {
            DrawHalos(world, mask, camera, light);
            Rlgl.EnableColorBlend();
        }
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

    private static Engine.Color Multiply(Engine.Color a, Engine.Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private void SetLitFrame(WorldShader.Lit vertexLit, LitShader.Variant glossy, bool high, EngineCamera camera, Light? light, bool fog, bool baked)
    {
        Vector3 sun = DefaultSun, sunColor = new(0.75f), ambient = new(0.5f);
        Vector4 fogColor = Vector4.Zero;
        Vector2 fogRange = new(1e9f, 2e9f);
        if (light is not null)
        {
            sun = light.direction.LengthSquared() > 1e-8f ? Vector3.Normalize(light.direction) : DefaultSun;
            sunColor = Rgb(light.color);
            ambient = Rgb(light.ambient);
            if (fog)
            {
                fogColor = light.fogColor.ToVector4();
                fogRange = new Vector2(light.fogDistance * 0.3f, light.fogDistance);
            }
        }
        // Sky light from above, a darker bounce from the ground below: faces facing down are
        // not as bright as faces facing up, which the flat look cannot show.
        var skyLight = ambient * SkyLight;
        var groundLight = ambient * GroundBounce;
        var eye = camera.transform.position;
        vertexLit.SetFrame(sun, sunColor, skyLight, groundLight, eye, fogColor, fogRange);
        vertexLit.SetLights(lamps);
        if (baked)
        {
            worldShader.Ground.SetFrame(sun, sunColor, skyLight, groundLight, eye, fogColor, fogRange);
            worldShader.Ground.SetBaked(this.groundLight.Texture, this.groundLight.ViewProjection);
        }
        if (high)
        {
            glossy.SetFrame(sun, sunColor, skyLight, groundLight, eye, fogColor, fogRange);
            glossy.SetLights(lamps);
        }
    }

    /// <summary>
    /// After the opaque meshes: the soft patches under cars on every level; above low, the
    /// sun's shadows of what moves, the pools of its headlights and the sky dome.
    /// </summary>
    private void DrawGround(World world, int mask, EngineCamera camera, Light? light, bool perPixel, bool baked, float seconds, in Matrix4x4 viewProjection)
    {
        DrawContactShadows(world, mask);
        if (!perPixel || light is null || camera.orthographic)
        {
            return;
        }
        castShadows.Draw(world, mask, light.direction, CastDarkness(light));
        pools.Draw(world, mask, camera.transform.position, 60f, textures.Pool);
        if (baked || castShadows.Drawn > 0)
        {
            ShadowPasses++;
        }
        skyDome.Draw(viewProjection, light, light.GetComponent<Sky>(), seconds);
        SkyPasses++;
        // The sky fills much of the picture: its pixels start while the rest is submitted.
        DriverQueue.Flush();
    }

    /// <summary>Drawn last in the view, over the translucent meshes: the high level's halos.</summary>
    private void DrawHalos(World world, int mask, EngineCamera camera, Light? light) =>
        halos.Draw(world, mask, camera, light, textures.Blob);

    /// <summary>Halos drawn in the last view (high only).</summary>
    public int HalosDrawn => halos.Drawn;

    /// <summary>Moving things' shadows and headlight pools drawn in the last view above low.</summary>
    public int CastShadowsDrawn => castShadows.Drawn;
    public int PoolsDrawn => pools.Drawn;

    /// <summary>
    /// How much a moving thing's shadow darkens flat ground: what the baked shadows take away,
    /// the shadow's share of the sun over the sun and sky together.
    /// </summary>
    private static float CastDarkness(Light light)
    {
        var d = light.direction.LengthSquared() > 1e-8f ? Vector3.Normalize(light.direction) : DefaultSun;
        float facing = MathF.Max(0f, -d.Y);
        float sun = Luma(light.color) * facing;
        float sky = Luma(light.ambient) * SkyLight;
        return sun + sky > 1e-4f ? GroundLight.Strength * sun / (sun + sky) : 0f;
    }

    private static float Luma(Engine.Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>The soft patches under cars: white blob texture tinted dark, blended, no depth writes.</summary>
    private void DrawContactShadows(World world, int mask)
    {
        var shadows = world.ComponentsOf<ContactShadow>();
        if (shadows.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(textures.Blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            var c = (ContactShadow)shadows[i];
            if (!c.isActiveAndEnabled || (mask & (1 << (c.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            var t = c.transform;
            var f = t.forward;
            var fwd = new Vector3(f.X, 0f, f.Z);
            fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
            var right = new Vector3(fwd.Z, 0f, -fwd.X);
            var p = t.position + new Vector3(0f, c.height + 0.04f, 0f);
            var a = fwd * (c.length * 0.5f);
            var b = right * (c.width * 0.5f);
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp((int)(c.darkness * 255f), 0, 255));
            ScreenQuads.Corner(p - a - b, 0f, 0f);
            ScreenQuads.Corner(p - a + b, 1f, 0f);
            ScreenQuads.Corner(p + a + b, 1f, 1f);
            ScreenQuads.Corner(p + a - b, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }


    /// <summary>rlgl's matrices set to a camera's, depth tested, no face culling; undone by <see cref="End3D"/>.</summary>
    internal static void Begin3D(Matrix4x4 projection, Matrix4x4 view)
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

    internal static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>How a view is drawn: its level and the game clock (clouds drift).</summary>
    internal readonly record struct ViewLook(RenderQuality Quality, float Seconds);

    /// <summary>One visible mesh of this camera's pass, with the key it is drawn in order of.</summary>
    private readonly record struct DrawItem(float Order, bool Opaque, MeshRenderer Renderer, Raylib_cs.Mesh Gpu, Matrix4x4 Model);

    /// <summary>Opaque meshes nearest first, then translucent ones farthest first (their keys say so).</summary>
    private static readonly Comparison<DrawItem> DrawOrder = static (x, y) =>
        x.Opaque != y.Opaque ? (x.Opaque ? -1 : 1) : x.Order.CompareTo(y.Order);

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
        worldShader.Dispose();
        lit.Dispose();
        skyDome.Dispose();
        groundLight.Dispose();
        textures.Dispose();
    }
}
