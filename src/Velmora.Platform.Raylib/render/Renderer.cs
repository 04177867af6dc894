using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Backend.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// One frame of drawing, reading the world and never changing it. A frame is a list of views,
/// each a camera with its viewport and target: first every camera that renders into an
/// off-screen image (the minimap, always drawn flat), then the screen camera. A view is drawn
/// in passes (baked ground light, opaque, ground decals, sky, transparent and particles, post,
/// interface) at the level the world's <see cref="RenderSettings"/> asks for: low draws the
/// flat look over a gradient sky; medium and high add the baked light and shadows, the moving
/// shadows and the sky dome, high its halos; the post pass (smoothed edges, and bloom at high)
/// runs only when the player turns SMOOTH EDGES on. Then the world texts and speed streaks, the user
/// interface and the frame-rate display. Call between raylib's BeginDrawing and EndDrawing;
/// every shader is compiled when this is made.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly TextCache texts;
    private readonly SpriteCache sprites = new();
    private readonly RenderTargetCache targets = new();
    private readonly StillViews stillViews = new();
    private readonly SceneRenderer scene = new();
    private readonly UiRenderer ui;
    private readonly WorldOverlays overlays;
    private readonly PostChain post = new();
    private readonly byte[] fpsText = new byte[64];

    public Renderer(TextWriter error)
    {
        fonts = new FontSet(error);
        texts = new TextCache(fonts);
        ui = new UiRenderer(texts, sprites, targets);
        overlays = new WorldOverlays(texts);
    }

    public SceneRenderer Scene => scene;

    /// <summary>Off-screen pictures the last frame kept instead of drawing again.</summary>
    public int KeptViews => stillViews.Kept;

    /// <summary>Post passes of the last frame (0 or 1), for tests and benchmarks.</summary>
    public int PostPasses { get; private set; }

    /// <summary>The level the last frame was drawn at.</summary>
    public RenderQuality Quality { get; private set; }
    public TextCache Texts => texts;

    public void Draw(World world, int width, int height, bool showGizmos, FrameMeter? frames)
    {
        float pixelsPerUnit = Canvas.PixelsPerUnit(width, height);
        texts.BeginFrame();
        sprites.BeginFrame();
        targets.BeginFrame();
        stillViews.BeginFrame();
        scene.BeginFrame(world);
        PostPasses = 0;
        var light = Light.Sun(world);
        var settings = world.Services.Get<RenderSettings>();
        var quality = settings?.quality ?? RenderQualityNames.Default;
        Quality = quality;

        // The same choice as Camera.ScreenCamera (enabled, no target image, highest depth, later
        // wins a tie), made in the loop that renders the off-screen cameras.
        EngineCamera? screen = null;
        var cameras = world.ComponentsOf<EngineCamera>();
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = (EngineCamera)cameras[i];
            if (!cam.isActiveAndEnabled)
            {
                continue;
            }
            if (cam.targetTexture is null)
            {
                if (screen is null || cam.depth >= screen.depth)
                {
                    screen = cam;
                }
            }
            else if (stillViews.MustDraw(world, cam, cam.targetTexture, light, showGizmos, !targets.Holds(cam.targetTexture)) && targets.TryGetForRendering(cam.targetTexture, out var target))
            {
                var rt = cam.targetTexture;
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(ColorConvert.ToRay(cam.backgroundColor));
                scene.Render(world, cam, rt.Size, light, showGizmos);
                Raylib.EndTextureMode();
            }
        }

        var size = new Vector2(width, height);
        if (screen is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        else
        {
            scene.PrepareLight(world, screen, light, quality);
            // The post pass reads the finished picture back: the software rasteriser must finish the
            // scene first, which costs more than the rest of the frame's extras together, so it is
            // the player's choice (SMOOTH EDGES) at any level, not part of one.
            bool smooth = settings?.smoothEdges ?? false;
            bool finish = smooth;
            if (finish)
            {
                Raylib.BeginTextureMode(post.Begin(width, height));
            }
            if (quality == RenderQuality.Low || light is null || screen.orthographic)
            {
                DrawSky(screen, light, width, height);
            }
            else
            {
                // The sky dome covers what the meshes leave; depth alone needs clearing.
                Raylib.ClearBackground(ColorConvert.ToRay(light.fogColor.WithAlpha(1f)));
            }
            var look = new SceneRenderer.ViewLook(quality, world.Time.time);
            var viewProjection = scene.Render(world, screen, size, light, showGizmos, look);
            overlays.DrawParticles(world, screen, size);
            // The world's last pixels fill while the interface is submitted.
            DriverQueue.Flush();
            if (finish)
            {
                Raylib.EndTextureMode();
                post.Finish(bloom: quality == RenderQuality.High, smooth: smooth);
                PostPasses++;
            }
            overlays.Draw(world, screen, viewProjection, size, pixelsPerUnit);
        }

        ui.Draw(world, pixelsPerUnit);

        if (frames is not null)
        {
            DrawFrameFigures(frames);
        }
    }

    /// <summary>
    /// Sky gradient from the top colour down to the horizon line (where a level line of sight
    /// lands on screen for this pitch); below it the fog colour the far ground fades into.
    /// </summary>
    private static void DrawSky(EngineCamera camera, Light? light, int width, int height)
    {
        if (light is null || camera.orthographic)
        {
            Raylib.ClearBackground(ColorConvert.ToRay(camera.backgroundColor));
            return;
        }
        Raylib.ClearBackground(ColorConvert.ToRay(light.fogColor.WithAlpha(1f)));
        float pitch = MathF.Asin(Math.Clamp(camera.transform.forward.Y, -0.999f, 0.999f));
        float focal = 1f / MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad / 2f);
        float ndc = Math.Clamp(-MathF.Tan(pitch) * focal, -50f, 50f);
        float horizon = (1f - ndc) * 0.5f * height;
        if (horizon > 0f)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizon), ColorConvert.ToRay(light.skyTop), ColorConvert.ToRay(light.skyHorizon));
        }
    }

    /// <summary>The F3 badge: frames per second, mean frame time and p99, formatted without allocating.</summary>
    private void DrawFrameFigures(FrameMeter frames)
    {
        if (frames.Format(fpsText) == 0)
        {
            return;
        }
        const int px = 20;
        var font = fonts.Pick(px, true);
        fixed (byte* text = fpsText)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)text, px, 0f);
            var box = new Rectangle(8, 6, size.X + 16, px + 8);
            Raylib.DrawRectangleRec(box, new Raylib_cs.Color(0, 0, 0, 150));
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(16, 10), px, 0f, new Raylib_cs.Color(140, 255, 140, 255));
        }
    }

    public void Dispose()
    {
        post.Dispose();
        scene.Dispose();
        overlays.Dispose();
        targets.Dispose();
        sprites.Dispose();
        fonts.Dispose();
    }
}
