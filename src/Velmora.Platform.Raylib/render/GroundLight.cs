using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Velmora.Platform.Engine;
using RayMaterial = Raylib_cs.Material;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The light on the ground that never moves, drawn once into a texture seen from straight
/// above: the sun with the soft shadows of every still thing that throws one (trees, buildings,
/// barriers, the gantry), the sky's light, and the pools of the lamps that stand still. The
/// medium and high levels read it with one texture fetch a pixel instead of working out
/// shadows and lamps each frame, which the software rasteriser pays for per pixel.
/// <para>
/// It is baked again whenever the still part of the scene changes (another track, another
/// sun); the sun's depth image it needs lives only while baking.
/// </para>
/// </summary>
internal sealed unsafe class GroundLight : IDisposable
{
    /// <summary>
    /// Ground per texel, in world units, when the track is small enough for it. The shadows are
    /// soft and the light changes slowly: half a metre looked the same as 0.3 m in screenshots of
    /// a desert and a snow track (mean difference under 0.1 of 255), for a third of the memory
    /// (about 4 MB on a typical track) and of the bake.
    /// </summary>
    public const float TargetTexel = 0.5f;
    public const int MaxSize = 2048;
    /// <summary>The sun's depth image: about one depth texel per light texel on a typical track.</summary>
    private const int DepthSize = 1536;

    /// <summary>How far past the road the baked light reaches, in world units.</summary>
    private const float RoadMargin = 45f;

    private readonly RayMaterial sunMaterial;
    private readonly RayMaterial lampMaterial;
    private readonly RayMaterial depthMaterial;
    private readonly int shadowMatrix, shadowTexel, shadowStrength, lightDirection, lightColor, ambient, ground, coldShade;
    private readonly int lampPosition, lampTint, lampAim;
    private Texture2D texture;
    private long signature;

    public GroundLight(bool comparingShadow)
    {
        sunMaterial = Raylib.LoadMaterialDefault();
        sunMaterial.Shader = ShaderFiles.Load("bake.vs", "bake.fs", comparingShadow ? "#define COMPARE_SAMPLER\n" : "");
        lampMaterial = Raylib.LoadMaterialDefault();
        lampMaterial.Shader = ShaderFiles.Load("bake.vs", "bakelamp.fs");
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = ShaderFiles.Load("depth.vs", "depth.fs");
        var s = sunMaterial.Shader;
        shadowMatrix = Raylib.GetShaderLocation(s, "shadowMatrix");
        shadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        shadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        lightDirection = Raylib.GetShaderLocation(s, "lightDirection");
        lightColor = Raylib.GetShaderLocation(s, "lightColor");
        ambient = Raylib.GetShaderLocation(s, "ambientColor");
        ground = Raylib.GetShaderLocation(s, "groundColor");
        coldShade = Raylib.GetShaderLocation(s, "coldShade");
        lampPosition = Raylib.GetShaderLocation(lampMaterial.Shader, "lampPosition");
        lampTint = Raylib.GetShaderLocation(lampMaterial.Shader, "lampTint");
        lampAim = Raylib.GetShaderLocation(lampMaterial.Shader, "lampAim");
    }

    /// <summary>Whether the ground's light is baked for the scene now drawn.</summary>
    public bool Ready { get; private set; }

    public Texture2D Texture => texture;

    /// <summary>The top-down projection the texture was drawn with: world to its coordinates.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Times baked since the window opened, for tests.</summary>
    public int Bakes { get; private set; }

    /// <summary>What the last bake took, for benchmarks.</summary>
    public TimeSpan LastBake { get; private set; }

    /// <summary>Shadow strength: the part of the sun a full shadow takes away.</summary>
    public const float Strength = 0.62f;

    /// <summary>A mesh lit from this texture: still, flat ground that throws no shadow of its own.</summary>
    public static bool IsBakedGround(MeshRenderer r) =>
        r.gameObject.isStatic && !r.castShadows && !r.unlit && r.tint.a >= 1f && r.material is not { IsEmissive: true };

    private static bool IsStillCaster(MeshRenderer r) =>
        r.gameObject.isStatic && r.castShadows && !r.unlit && r.tint.a >= 1f;

    /// <summary>
    /// Bakes again if the still part of the scene differs from the last bake's; call outside
    /// any render target. False when there is no still ground to light.
    /// </summary>
    public bool Update(World world, Light? sun, MeshCache meshes)
    {
        long key = Signature(world, sun);
        if (key == signature)
        {
            return Ready;
        }
        signature = key;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Ready = sun is not null && Bake(world, sun, meshes);
        LastBake = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        if (Ready)
        {
            Bakes++;
        }
        return Ready;
    }

    private static long Signature(World world, Light? sun)
    {
        if (sun is null)
        {
            return 0;
        }
        var hash = new HashCode();
        hash.Add(RuntimeHelpers.GetHashCode(sun));
        hash.Add(sun.direction);
        hash.Add(sun.color);
        hash.Add(sun.ambient);
        int count = 0;
        var renderers = world.ComponentsOf<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (r.gameObject.isStatic && r.isActiveAndEnabled && r.mesh is { } m)
            {
                hash.Add(RuntimeHelpers.GetHashCode(m));
                hash.Add(m.Version);
                count++;
            }
        }
        var lights = world.ComponentsOf<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = (Light)lights[i];
            if (l.gameObject.isStatic && l.type != LightType.Directional && l.isActiveAndEnabled)
            {
                hash.Add(RuntimeHelpers.GetHashCode(l));
                count++;
            }
        }
        return count == 0 ? 0 : ((long)hash.ToHashCode() << 20) ^ count ^ 1L << 62;
    }

    private bool Bake(World world, Light sun, MeshCache meshes)
    {
        // What the texture must cover: the ground the race is seen on (the road and what stands
        // near it); ground farther off is lit per vertex, unshadowed, and mostly in the haze.
        var groundMin = new Vector3(float.MaxValue);
        var groundMax = new Vector3(float.MinValue);
        var roadMin = new Vector3(float.MaxValue);
        var roadMax = new Vector3(float.MinValue);
        float casterTop = float.MinValue;
        var renderers = world.ComponentsOf<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (!r.isActiveAndEnabled || r.mesh is not { } mesh || !r.gameObject.isStatic)
            {
                continue;
            }
            bool isGround = IsBakedGround(r);
            if (!isGround && !IsStillCaster(r))
            {
                continue;
            }
            Frustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, r.transform.localToWorldMatrix, out var min, out var max);
            if (isGround)
            {
                groundMin = Vector3.Min(groundMin, min);
                groundMax = Vector3.Max(groundMax, max);
                if (r.material?.pattern == SurfacePattern.Asphalt)
                {
                    roadMin = Vector3.Min(roadMin, min);
                    roadMax = Vector3.Max(roadMax, max);
                }
            }
            else
            {
                casterTop = MathF.Max(casterTop, max.Y);
            }
        }
        if (groundMin.X > groundMax.X)
        {
            return false;
        }
        var toSun = sun.direction.LengthSquared() > 1e-8f ? Vector3.Normalize(sun.direction) : -Vector3.UnitY;
        Vector3 areaMin = groundMin, areaMax = groundMax;
        if (roadMin.X <= roadMax.X)
        {
            areaMin = Vector3.Max(groundMin, roadMin - new Vector3(RoadMargin, 0f, RoadMargin));
            areaMax = Vector3.Min(groundMax, roadMax + new Vector3(RoadMargin, 0f, RoadMargin));
        }
        casterTop = MathF.Max(casterTop, groundMax.Y);
        areaMin.Y = groundMin.Y - 1f;
        areaMax.Y = MathF.Max(groundMax.Y, casterTop) + 1f;
        // Square texels over a rectangle, with a clear texel round the edge.
        float texel = MathF.Max(TargetTexel, MathF.Max(areaMax.X - areaMin.X, areaMax.Z - areaMin.Z) / (MaxSize - 2));
        int width = Math.Min(MaxSize, (int)MathF.Ceiling((areaMax.X - areaMin.X) / texel) + 2);
        int height = Math.Min(MaxSize, (int)MathF.Ceiling((areaMax.Z - areaMin.Z) / texel) + 2);
        var centre = (areaMin + areaMax) * 0.5f;
        var boxMin = new Vector3(centre.X - width * texel * 0.5f, areaMin.Y, centre.Z - height * texel * 0.5f);
        var boxMax = new Vector3(centre.X + width * texel * 0.5f, areaMax.Y, centre.Z + height * texel * 0.5f);

        using var depth = new ShadowMap(DepthSize, compact: true);
        if (toSun.Y < -0.05f)
        {
            DrawDepth(world, depth, toSun, boxMin, boxMax, meshes);
        }

        EnsureTexture(width, height);
        // No depth buffer: the layers are drawn bottom first, each over the one below.
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        var target = new RenderTexture2D { Id = fbo, Texture = texture };
        ShadowMap.Enclose(-Vector3.UnitY, boxMin, boxMax, out var view, out var projection);
        ViewProjection = view * projection;

        layers.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (r.isActiveAndEnabled && IsBakedGround(r) && r.mesh is { } mesh && meshes.TryGet(mesh, out _, out bool opaque) && opaque)
            {
                layers.Add(r);
            }
        }
        SortLayers();

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        SceneRenderer.Begin3D(projection, view);
        Rlgl.DisableDepthTest();
        // The outermost texels stay clear: past the edge the ground falls back to its own light.
        Rlgl.EnableScissorTest();
        SetSun(sun, toSun, depth);
        foreach (var r in layers)
        {
            var model = r.transform.localToWorldMatrix;
            meshes.TryGet(r.mesh!, out var gpu, out _);
            Rlgl.Scissor(1, 1, width - 2, height - 2);
            Rlgl.DisableColorBlend();
            float cold = r.material?.pattern == SurfacePattern.Snow ? 1f : 0f;
            Raylib.SetShaderValue(sunMaterial.Shader, coldShade, &cold, ShaderUniformDataType.Float);
            Raylib.DrawMesh(gpu, sunMaterial, Matrix4x4.Transpose(model));
            Rlgl.DrawRenderBatchActive();
            DrawLamps(world, r, gpu, model, width, height);
        }
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        SceneRenderer.End3D();
        Raylib.EndTextureMode();
        Rlgl.UnloadFramebuffer(fbo);
        layers.Clear();

        // No smaller levels: the light changes slowly over the ground, and a chain of them
        // costs memory and the driver's time.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return true;
    }

    private readonly List<MeshRenderer> layers = [];

    /// <summary>
    /// Bottom layer first: the widest ground (the land round the track), then the road, then
    /// what is painted on or beside it.
    /// </summary>
    private void SortLayers()
    {
        int widest = -1;
        float area = -1f;
        for (int i = 0; i < layers.Count; i++)
        {
            var m = layers[i].mesh!;
            Frustum.TransformBounds(m.BoundsMin, m.BoundsMax, layers[i].transform.localToWorldMatrix, out var min, out var max);
            float a = (max.X - min.X) * (max.Z - min.Z);
            if (a > area)
            {
                area = a;
                widest = i;
            }
        }
        var first = layers[widest];
        // A stable sort: the order the scene lists them in stays within each layer.
        var sorted = layers.Select((r, i) => (r, i)).OrderBy(x => x.r == first ? 0 : x.r.material?.pattern == SurfacePattern.Asphalt ? 1 : 2).ThenBy(x => x.i).Select(x => x.r).ToList();
        layers.Clear();
        layers.AddRange(sorted);
    }

    private static bool IsStillLamp(Light l) =>
        l.gameObject.isStatic && l.type != LightType.Directional && l.isActiveAndEnabled && l.range > 0f && l.intensity > 0f;

    private void DrawDepth(World world, ShadowMap depth, Vector3 toSun, Vector3 boxMin, Vector3 boxMax, MeshCache meshes)
    {
        depth.Enclose(toSun, boxMin, boxMax);
        Raylib.BeginTextureMode(depth.Target);
        Rlgl.ClearScreenBuffers();
        SceneRenderer.Begin3D(depth.Projection, depth.View);
        Rlgl.DisableColorBlend();
        var renderers = world.ComponentsOf<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (r.isActiveAndEnabled && IsStillCaster(r) && r.mesh is { } mesh && meshes.TryGet(mesh, out var gpu, out bool opaque) && opaque)
            {
                Raylib.DrawMesh(gpu, depthMaterial, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
            }
        }
        Rlgl.EnableColorBlend();
        SceneRenderer.End3D();
        Raylib.EndTextureMode();
    }

    private void SetSun(Light sun, Vector3 toSun, ShadowMap depth)
    {
        var shader = sunMaterial.Shader;
        var sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b);
        var sky = new Vector3(sun.ambient.r, sun.ambient.g, sun.ambient.b);
        var skyLight = sky * SceneRenderer.SkyLight;
        var groundLight = sky * SceneRenderer.GroundBounce;
        float strength = toSun.Y < -0.05f ? Strength : 0f;
        float texel = 1f / depth.Size;
        Raylib.SetShaderValue(shader, lightDirection, &toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColor, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambient, &skyLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ground, &groundLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, shadowStrength, &strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, shadowTexel, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(shader, shadowMatrix, Matrix4x4.Transpose(depth.ViewProjection));
        sunMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = depth.Depth;
    }

    /// <summary>Each still lamp adds its pool to one layer, drawn only inside the square it reaches.</summary>
    private void DrawLamps(World world, MeshRenderer layer, Raylib_cs.Mesh gpu, in Matrix4x4 model, int width, int height)
    {
        var lights = world.ComponentsOf<Light>();
        var mesh = layer.mesh!;
        Frustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, model, out var min, out var max);
        bool any = false;
        for (int li = 0; li < lights.Count; li++)
        {
            var l = (Light)lights[li];
            if (!IsStillLamp(l))
            {
                continue;
            }
            var p = l.transform.position;
            if (max.X < p.X - l.range || min.X > p.X + l.range || max.Z < p.Z - l.range || min.Z > p.Z + l.range)
            {
                continue;
            }
            var reach = new Vector3(l.range);
            if (!TexelRect(p - reach, p + reach, width, height, out int x, out int y, out int w, out int h))
            {
                continue;
            }
            if (!any)
            {
                any = true;
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactors(1, 1, 0x8006);
                Rlgl.SetBlendMode(BlendMode.Custom);
            }
            Rlgl.Scissor(x, y, w, h);
            var position = new Vector4(p, l.range);
            var c = l.color;
            float cone = l.type == LightType.Spot ? MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * MathUtil.Deg2Rad / 2f) : -2f;
            var tint = new Vector4(c.r * l.intensity, c.g * l.intensity, c.b * l.intensity, cone);
            var aim = l.direction;
            Raylib.SetShaderValue(lampMaterial.Shader, lampPosition, &position, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(lampMaterial.Shader, lampTint, &tint, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(lampMaterial.Shader, lampAim, &aim, ShaderUniformDataType.Vec3);
            Raylib.DrawMesh(gpu, lampMaterial, Matrix4x4.Transpose(model));
            Rlgl.DrawRenderBatchActive();
        }
        if (any)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableColorBlend();
        }
    }

    /// <summary>The texels a world box covers, inside the clear border; false if none.</summary>
    private bool TexelRect(Vector3 min, Vector3 max, int width, int height, out int x, out int y, out int w, out int h)
    {
        var a = Vector4.Transform(new Vector4(min.X, 0f, min.Z, 1f), ViewProjection);
        var b = Vector4.Transform(new Vector4(max.X, 0f, max.Z, 1f), ViewProjection);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        int left = Math.Max(1, (int)MathF.Floor((x0 * 0.5f + 0.5f) * width));
        int right = Math.Min(width - 1, (int)MathF.Ceiling((x1 * 0.5f + 0.5f) * width));
        int bottom = Math.Max(1, (int)MathF.Floor((y0 * 0.5f + 0.5f) * height));
        int top = Math.Min(height - 1, (int)MathF.Ceiling((y1 * 0.5f + 0.5f) * height));
        x = left;
        y = bottom;
        w = right - left;
        h = top - bottom;
        return w > 0 && h > 0;
    }

    private void EnsureTexture(int width, int height)
    {
        if (texture.Id != 0 && texture.Width == width && texture.Height == height)
        {
            return;
        }
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
        }
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
        }
        Raylib.UnloadShader(sunMaterial.Shader);
        Raylib.MemFree(sunMaterial.Maps);
        Raylib.UnloadShader(lampMaterial.Shader);
        Raylib.MemFree(lampMaterial.Maps);
        Raylib.UnloadShader(depthMaterial.Shader);
        Raylib.MemFree(depthMaterial.Maps);
    }
}
