using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The sky pass of the medium and high levels (<c>sky.vs</c>, <c>sky.fs</c>): one quad at the
/// far plane drawn after the opaque meshes, so only the pixels no mesh covers run the sky's
/// gradient, sun, clouds and stars.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    private readonly Shader shader;
    private readonly Texture2D noise;
    private readonly int inverse, top, horizon, haze, sunDirection, sunColor, sunSize, clouds, cloudColor, stars, time;

    public SkyDome(Texture2D noise)
    {
        this.noise = noise;
        shader = ShaderFiles.Load("sky.vs", "sky.fs");
        inverse = Raylib.GetShaderLocation(shader, "inverseViewProjection");
        top = Raylib.GetShaderLocation(shader, "skyTop");
        horizon = Raylib.GetShaderLocation(shader, "skyHorizon");
        haze = Raylib.GetShaderLocation(shader, "hazeColor");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        sunSize = Raylib.GetShaderLocation(shader, "sunSize");
        clouds = Raylib.GetShaderLocation(shader, "clouds");
        cloudColor = Raylib.GetShaderLocation(shader, "cloudColor");
        stars = Raylib.GetShaderLocation(shader, "stars");
        time = Raylib.GetShaderLocation(shader, "time");
    }

    /// <summary>
    /// Draws the sky behind what the opaque pass left uncovered, inside that view's 3D pass
    /// (depth test on).
    /// </summary>
    public void Draw(in Matrix4x4 viewProjection, Light light, Sky? sky, float seconds)
    {
        Matrix4x4.Invert(viewProjection, out var inv);
        Raylib.SetShaderValueMatrix(shader, inverse, Matrix4x4.Transpose(inv));
        Set3(top, light.skyTop);
        Set3(horizon, light.skyHorizon);
        Set3(haze, light.fogColor);
        var toSun = -light.direction;
        toSun = toSun.LengthSquared() > 1e-8f ? Vector3.Normalize(toSun) : Vector3.UnitY;
        Raylib.SetShaderValue(shader, sunDirection, &toSun, ShaderUniformDataType.Vec3);
        Set3(sunColor, sky?.sunDiscColor ?? light.color);
        float size = MathF.Cos((sky?.sunSize ?? 1.6f) * MathUtil.Deg2Rad);
        if (sky is not null && sky.sunSize <= 0f)
        {
            size = 2f;
        }
        Set1(sunSize, size);
        Set1(clouds, Math.Clamp(sky?.clouds ?? 0f, 0f, 1f));
        Set3(cloudColor, sky?.cloudColor ?? Engine.Color.white);
        Set1(stars, Math.Clamp(sky?.stars ?? 0f, 0f, 1f));
        Set1(time, seconds);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        // The batch binds its own texture to the first sampler: the noise goes in as that texture.
        Rlgl.SetTexture(noise.Id);
        // Positions are clip space already: the vertex shader ignores the matrices.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private void Set1(int loc, float v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);

    private void Set3(int loc, Engine.Color c)
    {
        var v = new Vector3(c.r, c.g, c.b);
        Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
