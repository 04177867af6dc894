using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine;
using RayMaterial = Raylib_cs.Material;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The mesh shaders of the medium and high levels. Everything but the still ground is lit per
/// vertex (<c>world.vs</c>: sun, sky and ground ambient, lamps, the sun's highlight); the still
/// ground reads its light from <see cref="GroundLight"/>'s baked texture (<c>ground.vs</c>) and
/// its grain from the surface texture. A pixel of either costs about what the flat look does.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private readonly Lit medium;
    private readonly Lit high;
    private readonly Lit unlamped;

    public WorldShader(Texture2D grain)
    {
        medium = new Lit(ShaderFiles.Load("world.vs", "world.fs", "#define MAX_LIGHTS 4\n"), 4);
        high = new Lit(ShaderFiles.Load("world.vs", "world.fs", "#define MAX_LIGHTS 8\n"), 8);
        unlamped = new Lit(ShaderFiles.Load("world.vs", "world.fs", "#define MAX_LIGHTS 0\n"), 0);
        Ground = new GroundVariant(ShaderFiles.Load("ground.vs", "ground.fs"), grain);
    }

    /// <summary>The per-vertex variant for a level above low, with room for its lamps.</summary>
    public Lit For(RenderQuality quality) => quality == RenderQuality.High ? high : medium;

    /// <summary>The per-vertex variant for a view no lamp or headlight reaches (most daytime views).</summary>
    public Lit Unlamped => unlamped;

    public GroundVariant Ground { get; }

    public void Dispose()
    {
        medium.Dispose();
        high.Dispose();
        unlamped.Dispose();
        Ground.Dispose();
    }

    /// <summary>Uniforms every variant shares: the sun, the sky light, the eye and the fog.</summary>
    internal abstract class Variant : IDisposable
    {
        private readonly int lightDirection, lightColor, ambient, ground, viewPosition, fogColor, fogRange;

        protected Variant(Shader shader)
        {
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            lightDirection = Location("lightDirection");
            lightColor = Location("lightColor");
            ambient = Location("ambientColor");
            ground = Location("groundColor");
            viewPosition = Location("viewPosition");
            fogColor = Location("fogColor");
            fogRange = Location("fogRange");
        }

        public RayMaterial Material;

        protected int Location(string name) => Raylib.GetShaderLocation(Material.Shader, name);

        public void SetFrame(Vector3 sun, Vector3 sunColor, Vector3 sky, Vector3 groundLight, Vector3 eye, Vector4 fog, Vector2 range)
        {
            Set(lightDirection, sun);
            Set(lightColor, sunColor);
            Set(ambient, sky);
            Set(ground, groundLight);
            Set(viewPosition, eye);
            Raylib.SetShaderValue(Material.Shader, fogColor, &fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Material.Shader, fogRange, &range, ShaderUniformDataType.Vec2);
        }

        protected void Set(int location, Vector3 value) =>
            Raylib.SetShaderValue(Material.Shader, location, &value, ShaderUniformDataType.Vec3);

        protected void Set(int location, Vector2 value) =>
            Raylib.SetShaderValue(Material.Shader, location, &value, ShaderUniformDataType.Vec2);

        protected void Set(int location, float value) =>
            Raylib.SetShaderValue(Material.Shader, location, &value, ShaderUniformDataType.Float);

        // Frees the shader and the maps array; the textures in the maps are the renderer's.
        public void Dispose()
        {
            Raylib.UnloadShader(Material.Shader);
            Raylib.MemFree(Material.Maps);
        }
    }

    internal class Lit : Variant
    {
        private readonly int emissive, gloss, lightCount, lightPositions, lightTints, lightAims;

        public Lit(Shader shader, int maxLights) : base(shader)
        {
            MaxLights = maxLights;
            emissive = Location("emissive");
            gloss = Location("gloss");
            lightCount = Location("lightCount");
            lightPositions = Location("lightPosition");
            lightTints = Location("lightTint");
            lightAims = Location("lightAim");
        }

        public int MaxLights { get; }

        public void SetLights(LightList lights)
        {
            if (MaxLights == 0)
            {
                return;
            }
            int n = Math.Min(lights.Count, MaxLights);
            Raylib.SetShaderValue(Material.Shader, lightCount, &n, ShaderUniformDataType.Int);
            if (n == 0)
            {
                return;
            }
            fixed (Vector4* p = lights.Positions)
            fixed (Vector4* t = lights.Tints)
            fixed (Vector3* a = lights.Aims)
            {
                Raylib.SetShaderValueV(Material.Shader, lightPositions, p, ShaderUniformDataType.Vec4, n);
                Raylib.SetShaderValueV(Material.Shader, lightTints, t, ShaderUniformDataType.Vec4, n);
                Raylib.SetShaderValueV(Material.Shader, lightAims, a, ShaderUniformDataType.Vec3, n);
            }
        }

        /// <summary>The surface of the next draw.</summary>
        public virtual void SetSurface(SurfaceMaterial? surface)
        {
            Vector3 glow = Vector3.Zero;
            float shine = 0f;
            if (surface is not null)
            {
                var e = surface.emissive;
                glow = new Vector3(e.r, e.g, e.b) * surface.emissiveStrength;
                shine = Math.Clamp(surface.gloss, 0f, 1f);
            }
            Set(emissive, glow);
            Set(gloss, shine);
        }
    }

    internal sealed class GroundVariant : Variant
    {
        private readonly int bakeMatrix, tintLow, tintHigh, patchWeights, patchEdges, fineGrain;
        private SurfacePattern current = (SurfacePattern)(-1);

        public GroundVariant(Shader shader, Texture2D grain) : base(shader)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = grain;
            bakeMatrix = Location("bakeMatrix");
            tintLow = Location("tintLow");
            tintHigh = Location("tintHigh");
            patchWeights = Location("patchWeights");
            patchEdges = Location("patchEdges");
            fineGrain = Location("fineGrain");
        }

        /// <summary>The baked light and the projection it was baked with.</summary>
        public void SetBaked(Texture2D light, in Matrix4x4 viewProjection)
        {
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = light;
            Raylib.SetShaderValueMatrix(Material.Shader, bakeMatrix, Matrix4x4.Transpose(viewProjection));
        }

        /// <summary>The grain of the next draw's surface (set only when it changes).</summary>
        public void SetPattern(SurfacePattern pattern)
        {
            if (pattern == current)
            {
                return;
            }
            current = pattern;
            var look = Look(pattern);
            Set(tintLow, look.Low);
            Set(tintHigh, look.High);
            Set(patchWeights, look.Weights);
            Set(patchEdges, look.Edges);
            Set(fineGrain, look.Fine);
        }

        private static GrainLook Look(SurfacePattern pattern) => pattern switch
        {
            // Fine grain, darker worn patches.
            SurfacePattern.Asphalt => new(new(0.92f), new(1.05f), new(0f, 0f, 1f), new(0f, 1f), new(0.9f, 0.2f)),
            // Patches of lighter, yellower and of darker green.
            SurfacePattern.Grass => new(new(0.8f, 0.93f, 0.8f), new(1.16f, 1.1f, 0.8f), new(0f, 0.3f, 0.7f), new(0.3f, 0.72f), new(0.93f, 0.14f)),
            // Wind-laid streaks and speckle.
            SurfacePattern.Sand => new(new(0.92f, 0.91f, 0.9f), new(1.06f, 1.05f, 1.02f), new(0f, 0.6f, 0.4f), new(0.25f, 0.75f), new(0.92f, 0.1f)),
            // Soft drifts.
            SurfacePattern.Snow => new(new(0.94f), new(1f), new(0f, 0f, 1f), new(0f, 1f), new(1f, 0.03f)),
            SurfacePattern.Paint => new(new(1f), new(1f), new(0f, 0f, 1f), new(0f, 1f), new(0.95f, 0.08f)),
            _ => new(new(1f), new(1f), new(0f, 0f, 1f), new(0f, 1f), new(1f, 0f)),
        };

        private readonly record struct GrainLook(Vector3 Low, Vector3 High, Vector3 Weights, Vector2 Edges, Vector2 Fine);
    }
}
