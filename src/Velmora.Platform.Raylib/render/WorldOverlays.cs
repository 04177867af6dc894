/*
 * Projects world positions to pixels with the caller's view-projection matrix and draws over the
 * finished picture in 2D, so nothing here tests depth against the meshes. One call per camera runs
 * three independent passes, and a later pass paints over an earlier one. Particles and texts turn
 * a world size into pixels through a focal factor divided by depth, while streaks project both
 * ends of a line. No animation state is kept between frames: streak motion is recomputed from the
 * clock and a hash of the streak's index.
 */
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
/// speed streaks around boosting objects, and the particles (smoke, dust, sparks) as soft
/// round spots sized by distance.
/// </summary>
internal sealed class WorldOverlays
{
    /// <summary>Capital height of the font as a fraction of its pixel size.</summary>
    private const float CapHeight = 0.62f;

    private readonly TextCache texts;

    public WorldOverlays(TextCache texts) => this.texts = texts;

    /// <summary>
    /// The matrix must belong to the same camera, because sizes come from the camera's fields and
    /// positions from the matrix.
    /// </summary>
    public void Draw(World world, EngineCamera camera, in Matrix4x4 viewProjection, Vector2 size, float pixelsPerUnit)
    {
        DrawParticles(world, camera, viewProjection, size);
        DrawTexts(world, camera, viewProjection, size);
        DrawStreaks(world, viewProjection, size, pixelsPerUnit);
    }

    /// <summary>Particles nearer the camera than this (metres) would fill the screen: they are left out.</summary>
    private const float NearestParticle = 2.5f;

    private static void DrawParticles(World world, EngineCamera camera, in Matrix4x4 viewProjection, Vector2 size)
    {
        var systems = world.ComponentsOf<ParticleSystem>();
        if (systems.Count == 0 || camera.orthographic)
        {
            return;
        }
        int mask = camera.cullingMask;
        // Pixels covered by one world unit at depth 1. With a height of 720 and a 90 degree field
        // of view this is 360, so a particle of size 0.5 at depth 10 gets a radius of 18 pixels.
        float focal = size.Y / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad / 2f));
        for (int k = 0; k < systems.Count; k++)
        {
            var system = (ParticleSystem)systems[k];
            if (!system.isActiveAndEnabled || (mask & (1 << (system.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            foreach (ref readonly var p in system.Particles)
            {
                if (!p.Alive || !Projection.ToScreen(viewProjection, p.Position, size, out var at, out float depth) || depth < NearestParticle)
                {
                    continue;
                }
                float radius = p.Size * focal / depth;
                // Drops spots too small to see and those whose radius exceeds the screen height.
                if (radius < 0.6f || radius > size.Y)
                {
                    continue;
                }
                // Alpha falls linearly to zero as Progress reaches 1, so a particle does not pop
                // out when it ends.
                float fade = 1f - p.Progress;
                var c = ColorConvert.ToRay(p.Color.WithAlpha(p.Color.a * fade));
                Raylib.DrawCircleV(at, radius, c);
            }
        }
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
}
