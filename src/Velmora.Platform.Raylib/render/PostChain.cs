using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The post pass: the screen view is drawn into an image of the window's size; bloom takes
/// its glowing pixels (marked in alpha by the opaque pass) to a quarter size and blurs them;
/// the picture goes to the screen with its edges smoothed and the bloom added. Images are
/// remade only when the window's size changes.
/// </summary>
internal sealed unsafe class PostChain : IDisposable
{
    private readonly Shader bright, blur, compose;
    private readonly int brightTexel, blurDirection, composeTexel, composeSmoothing, composeBloom, composeBloomSampler;
    private RenderTexture2D scene, bloomA, bloomB;
    private int width, height;

    public PostChain()
    {
        bright = ShaderFiles.Load(null, "bright.fs");
        blur = ShaderFiles.Load(null, "blur.fs");
        compose = ShaderFiles.Load(null, "compose.fs");
        brightTexel = Raylib.GetShaderLocation(bright, "texel");
        blurDirection = Raylib.GetShaderLocation(blur, "direction");
        composeTexel = Raylib.GetShaderLocation(compose, "texel");
        composeSmoothing = Raylib.GetShaderLocation(compose, "smoothing");
        composeBloom = Raylib.GetShaderLocation(compose, "bloom");
        composeBloomSampler = Raylib.GetShaderLocation(compose, "texture1");
    }

    /// <summary>The image the screen view draws into this frame.</summary>
    public RenderTexture2D Begin(int w, int h)
    {
        if (w != width || h != height)
        {
            Unload();
            width = w;
            height = h;
            scene = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
            bloomA = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
            bloomB = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
            Raylib.SetTextureFilter(bloomA.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(bloomB.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(bloomA.Texture, TextureWrap.Clamp);
            Raylib.SetTextureWrap(bloomB.Texture, TextureWrap.Clamp);
        }
        return scene;
    }

    /// <summary>Blooms and smooths the scene image onto the current target (the screen).</summary>
    public void Finish(bool bloom, bool smooth)
    {
        if (bloom)
        {
            int bw = bloomA.Texture.Width, bh = bloomA.Texture.Height;
            var texel = new Vector2(1f / width, 1f / height);
            Raylib.BeginTextureMode(bloomA);
            Raylib.BeginShaderMode(bright);
            Raylib.SetShaderValue(bright, brightTexel, &texel, ShaderUniformDataType.Vec2);
            Blit(scene.Texture, bw, bh);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            for (int pass = 0; pass < 1; pass++)
            {
                Blur(bloomA, bloomB, new Vector2(1f / bw, 0f));
                Blur(bloomB, bloomA, new Vector2(0f, 1f / bh));
            }
        }
        var pixel = new Vector2(1f / width, 1f / height);
        float smoothing = smooth ? 1f : 0f, amount = bloom ? 1.1f : 0f;
        Raylib.BeginShaderMode(compose);
        Raylib.SetShaderValue(compose, composeTexel, &pixel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(compose, composeSmoothing, &smoothing, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(compose, composeBloom, &amount, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(compose, composeBloomSampler, bloomA.Texture);
        Rlgl.DisableColorBlend();
        Blit(scene.Texture, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 direction)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blur);
        Raylib.SetShaderValue(blur, blurDirection, &direction, ShaderUniformDataType.Vec2);
        Blit(from.Texture, to.Texture.Width, to.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    // Render textures are stored bottom row first: drawn with a flipped source.
    private static void Blit(Texture2D texture, int w, int h) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);

    private void Unload()
    {
        if (width == 0)
        {
            return;
        }
        Raylib.UnloadRenderTexture(scene);
        Raylib.UnloadRenderTexture(bloomA);
        Raylib.UnloadRenderTexture(bloomB);
        width = height = 0;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(compose);
    }
}
