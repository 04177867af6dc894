using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine;
using RayMaterial = Raylib_cs.Material;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The per-pixel mesh shader (<c>lit.vs</c>, <c>lit.fs</c>), compiled at start: the high level
/// draws what moves and shines (paint, glass) with it, so the sun's highlight and the lamps
/// move across a face instead of lighting it whole. Per frame it takes the sun, sky, fog and
/// lamps; per draw the surface's glow, gloss and grain. Its shadow-map lookup is kept for
/// views that have a sun depth image; the levels draw none now (see <see cref="GroundLight"/>).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <param name="grain">The surface grain texture.</param>
    public LitShader(Texture2D grain)
    {
        Glossy = new Variant(ShaderFiles.Load("lit.vs", "lit.fs", "#define MAX_LIGHTS 8\n"), grain, 8);
    }

    public Variant Glossy { get; }

    public void Dispose() => Glossy.Dispose();

    internal sealed class Variant : IDisposable
    {
        private readonly int lightDirection, lightColor, ambient, ground, viewPosition, fogColor, fogRange;
        private readonly int emissive, gloss, pattern, shadowMatrix, shadowStrength, shadowTexel;
        private readonly int lightCount, lightPositions, lightTints, lightAims;

        public Variant(Shader shader, Texture2D grain, int maxLights)
        {
            MaxLights = maxLights;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = grain;
            lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            ground = Raylib.GetShaderLocation(shader, "groundColor");
            viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            emissive = Raylib.GetShaderLocation(shader, "emissive");
            gloss = Raylib.GetShaderLocation(shader, "gloss");
            pattern = Raylib.GetShaderLocation(shader, "pattern");
            shadowMatrix = Raylib.GetShaderLocation(shader, "shadowMatrix");
            shadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
            shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
            lightCount = Raylib.GetShaderLocation(shader, "lightCount");
            lightPositions = Raylib.GetShaderLocation(shader, "lightPosition");
            lightTints = Raylib.GetShaderLocation(shader, "lightTint");
            lightAims = Raylib.GetShaderLocation(shader, "lightAim");
        }

        public RayMaterial Material;
        public int MaxLights { get; }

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

        public void SetLights(LightList lights)
        {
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

        /// <summary>The sun's depth image for this view, or none (strength 0).</summary>
        public void SetShadow(ShadowMap? map, float strength)
        {
            float s = map is null ? 0f : strength;
            Raylib.SetShaderValue(Material.Shader, shadowStrength, &s, ShaderUniformDataType.Float);
            if (map is null)
            {
                return;
            }
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = map.Depth;
            Raylib.SetShaderValueMatrix(Material.Shader, shadowMatrix, Matrix4x4.Transpose(map.ViewProjection));
            float texel = 1f / map.Size;
            Raylib.SetShaderValue(Material.Shader, shadowTexel, &texel, ShaderUniformDataType.Float);
        }

        /// <summary>The surface of the next draw.</summary>
        public void SetSurface(SurfaceMaterial? surface)
        {
            Vector3 glow = Vector3.Zero;
            float shine = 0f;
            int kind = 0;
            if (surface is not null)
            {
                var e = surface.emissive;
                glow = new Vector3(e.r, e.g, e.b) * surface.emissiveStrength;
                shine = Math.Clamp(surface.gloss, 0f, 1f);
                kind = (int)surface.pattern;
            }
            Set(emissive, glow);
            Raylib.SetShaderValue(Material.Shader, gloss, &shine, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Material.Shader, pattern, &kind, ShaderUniformDataType.Int);
        }

        private void Set(int location, Vector3 value) =>
            Raylib.SetShaderValue(Material.Shader, location, &value, ShaderUniformDataType.Vec3);

        // Frees the shader and the maps array; the textures in the maps are the renderer's.
        public void Dispose()
        {
            Raylib.UnloadShader(Material.Shader);
            Raylib.MemFree(Material.Maps);
        }
    }
}
