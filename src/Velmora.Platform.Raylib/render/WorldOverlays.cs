using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Backend.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// What the screen camera shows on top of the meshes, drawn flat after projecting: world
/// texts (always facing the camera, sized by distance, not hidden behind geometry) and the
/// speed streaks around boosting objects, after the particles (smoke, dust, sparks, glow),
/// which <see cref="ParticleDrawer"/> puts in the world behind what stands nearer.
/// </summary>
internal sealed class WorldOverlays : IDisposable
{
    /// <summary>Capital height of the font as a fraction of its pixel size.</summary>
    private const float CapHeight = 0.62f;

    private readonly TextCache texts;
    private readonly ParticleDrawer particles = new();

    public WorldOverlays(TextCache texts) => this.texts = texts;

    /// <summary>
    /// The particles, against the scene's depth: call it in the target the scene was drawn into,
    /// before any post pass copies that target to the screen.
    /// </summary>
    public void DrawParticles(World world, EngineCamera camera, Vector2 size) => particles.Draw(world, camera, size);

    public void Draw(World world, EngineCamera camera, in Matrix4x4 viewProjection, Vector2 size, float pixelsPerUnit)
    {
        DrawTexts(world, camera, viewProjection, size);
        DrawStreaks(world, viewProjection, size, pixelsPerUnit);
    }

    private void DrawTexts(World world, EngineCamera camera, in Matrix4x4 viewProjection, Vector2 size)
    {
        var all = world.ComponentsOf<TextMesh>();
        if (all.Count == 0)
        {
            return;
        }
        int mask = camera.cullingMask;
        // Pixels per world unit at distance 1 (perspective) or anywhere (orthographic).
        float focal = camera.orthographic
            ? size.Y / (2f * MathF.Max(1e-4f, camera.orthographicSize))
            : size.Y / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad / 2f));
        for (int i = 0; i < all.Count; i++)
        {
            var tm = (TextMesh)all[i];
            if (!tm.isActiveAndEnabled || tm.text.Length == 0 || (mask & (1 << (tm.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            if (!Projection.ToScreen(viewProjection, tm.transform.position, size, out var at, out float depth))
            {
                continue;
            }
            float capPixels = tm.characterSize * focal / (camera.orthographic ? 1f : depth);
            // Converts capital height to font size: characterSize 1 with focal 360 at depth 20
            // gives 18 pixels of capitals, hence a font size of 29.
            int px = (int)MathF.Round(capPixels / CapHeight);
            if (px < 6 || px > 400 || depth > camera.farClipPlane)
            {
                continue;
            }
            var layout = texts.Layout(tm, tm.text, px, true, 0, out var font);
            // The box is centred on the projected point and ends at it, so the text stands above
            // its object's position.
            var box = new Rectangle(at.X - layout.Width / 2f, at.Y - px, layout.Width, px);
            TextCache.Draw(layout, font, box, TextAnchor.MiddleCenter, ColorConvert.ToRay(tm.color), outline: true);
        }
    }

    private static void DrawStreaks(World world, in Matrix4x4 viewProjection, Vector2 size, float pixelsPerUnit)
    {
        var all = world.ComponentsOf<SpeedEffect>();
        float time = world.Time.unscaledTime;
        float thickness = MathF.Max(1.5f, 2.5f * pixelsPerUnit);
        for (int i = 0; i < all.Count; i++)
        {
            var fx = (SpeedEffect)all[i];
            if (!fx.isActiveAndEnabled)
            {
                continue;
            }
            var t = fx.transform;
            Vector3 origin = t.position, forward = t.forward, right = t.right, up = t.up;
            var baseColor = fx.color;
            for (int s = 0; s < fx.streaks; s++)
            {
                // Each streak has a fixed place around the object and runs backwards along it.
                float angle = Hash(s) * MathF.Tau;
                float radius = 1.4f + Hash(s + 101) * 1.6f;
                // Stays in 0 to 1 and repeats about every 0.59 seconds; the hash offsets the
                // streaks so they do not move in step.
                float phase = (time * 1.7f + Hash(s + 211)) % 1f;
                var ring = origin + (right * MathF.Cos(angle) + up * (0.6f + MathF.Sin(angle) * 0.8f)) * radius;
                // The head slides from 5 units ahead of the ring point to 5 behind it.
                var head = ring + forward * (5f - phase * 10f);
                var tail = head - forward * (1.2f + Hash(s + 307) * 1.8f);
                // A streak with either end unprojectable is skipped whole, not clipped.
                if (!Projection.ToScreen(viewProjection, head, size, out var a, out _) || !Projection.ToScreen(viewProjection, tail, size, out var b, out _))
                {
                    continue;
                }
                // Zero at both ends of the cycle and full halfway, which hides the jump from back
                // to front.
                float fade = MathF.Sin(phase * MathF.PI);
                var c = ColorConvert.ToRay(baseColor.WithAlpha(baseColor.a * fade));
                Raylib.DrawLineEx(a, b, thickness, c);
            }
        }
    }

    /// <summary>
    /// Maps an index to a repeatable value from 0 up to but not including 1. The multiplications
    /// rely on unsigned wrap-around, and the 24 bits kept fit a float exactly.
    /// </summary>
    private static float Hash(int n)
    {
        uint x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    public void Dispose() => particles.Dispose();
}
