using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The mesh shader: vertex colours times the renderer's tint, lit by one sun (ambient plus
/// Lambert diffuse) and faded into distance fog. The unlit variant skips the sun.
/// Positions, normals and the light are all in the engine's world space.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    // Lighting and fog are worked out per vertex: on flat-shaded low-poly meshes that looks the
    // same as per-pixel work and leaves the software rasteriser one blend per pixel.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 rgb = base.rgb;
        #ifdef LIT
            vec3 n = vec3(matNormal * vec4(vertexNormal, 0.0));
            float len = length(n);
            n = len > 0.0001 ? n / len : vec3(0.0, 1.0, 0.0);
            rgb *= ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
        #endif
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragFog = clamp((length(world - viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragColor = vec4(rgb, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor.rgb, fragFog * fogColor.a), fragColor.a);
        }
        """;

    private readonly Variant lit;
    private readonly Variant unlit;

    public SceneShader()
    {
        lit = new Variant(FragmentSource, "#version 330\n#define LIT\n" + VertexSource);
        unlit = new Variant(FragmentSource, "#version 330\n" + VertexSource);
    }

    public Material LitMaterial => lit.Material;
    public Material UnlitMaterial => unlit.Material;

    /// <summary>Sets the sun, fog and eye for the next camera's draws.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector4 fogColor, Vector2 fogRange)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        foreach (var v in (ReadOnlySpan<Variant>)[lit, unlit])
        {
            v.Set(v.LightDirection, dir);
            v.Set(v.LightColor, lightColor);
            v.Set(v.Ambient, ambient);
            v.Set(v.ViewPosition, viewPosition);
            Raylib.SetShaderValue(v.Material.Shader, v.FogColor, &fogColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(v.Material.Shader, v.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>Sets the tint the next draw with this material multiplies its vertex colours by.</summary>
    public static void SetTint(Material material, Raylib_cs.Color tint) => material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;

    public void Dispose()
    {
        lit.Dispose();
        unlit.Dispose();
    }

    private sealed class Variant : IDisposable
    {
        public Variant(string fragment, string vertex)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        }

        public Material Material;
        public int LightDirection { get; }
        public int LightColor { get; }
        public int Ambient { get; }
        public int ViewPosition { get; }
        public int FogColor { get; }
        public int FogRange { get; }

        public void Set(int location, Vector3 value) =>
            Raylib.SetShaderValue(Material.Shader, location, &value, ShaderUniformDataType.Vec3);

        // Frees the shader and the maps array; the default texture in the maps is not freed.
        public void Dispose() => Raylib.UnloadMaterial(Material);
    }
}
