using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The low level's mesh shader (<c>flat.vs</c>): vertex colours times the renderer's tint, lit
/// per vertex by one sun (ambient plus Lambert diffuse) and faded into distance fog. The unlit
/// variant skips the sun.
/// Positions, normals and the light are all in the engine's world space.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private readonly Variant lit;
    private readonly Variant unlit;

    public SceneShader()
    {
        lit = new Variant(ShaderFiles.Load("flat.vs", "flat.fs", "#define LIT\n"));
        unlit = new Variant(ShaderFiles.Load("flat.vs", "flat.fs"));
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
        public Variant(Shader shader)
        {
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
