using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// Draws the particles in the world as camera-facing sprites, behind whatever stands nearer
/// (the scene's depth is tested, not written): smoke and dust as soft, ragged puffs each turned
/// its own way and shaded by the scene's light, blended over the picture; glowing particles
/// (sparks, the boost's glow) as bright cores with a halo, drawn out along their motion and
/// added to the picture; hot air as faint rippled streaks that rock and breathe as they rise,
/// blended over the picture like smoke. The sprites are made once, mipmapped, on first use.
/// </summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    private const int SpriteSize = 64;

    /// <summary>Particles nearer the camera than this (metres) would fill the screen: they are left out.</summary>
    private const float NearestParticle = 1.2f;

    /// <summary>Seconds of motion a glowing particle is drawn out over.</summary>
    private const float Streak = 0.035f;

    private Texture2D puff, glow, heat;

    private enum Kind
    {
        Puff,
        Heat,
        Glow,
    }
    private bool made;

    public void Draw(World world, EngineCamera camera, Vector2 size)
    {
        var systems = world.ComponentsOf<ParticleSystem>();
        if (systems.Count == 0 || camera.orthographic || size.Y <= 0f)
        {
            return;
        }
        if (!made)
        {
            Make();
        }
        var light = Light.Sun(world);
        var shade = Vector3.One;
        if (light is not null)
        {
            // Smoke takes the colour of the light it hangs in: grey at dusk, not glowing white.
            shade = Vector3.Clamp(new Vector3(light.ambient.r, light.ambient.g, light.ambient.b) + new Vector3(light.color.r, light.color.g, light.color.b) * 0.55f, Vector3.Zero, Vector3.One);
        }

        var view = camera.ViewMatrix;
        var projection = Projection.For(camera, size.X / size.Y);
        SceneRenderer.Begin3D(projection, view);
        // Tested against the scene's depth, never written to it: puffs overlap each other softly.
        Rlgl.DisableDepthMask();

        float focal = size.Y / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad / 2f));
        var t = camera.transform;
        var frame = new Frame(t.position, t.forward, t.right, t.up, focal, size.Y, shade, camera.cullingMask);

        Raylib.BeginBlendMode(BlendMode.Alpha);
        Pass(systems, frame, Kind.Puff, puff);
        Pass(systems, frame, Kind.Heat, heat);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Pass(systems, frame, Kind.Glow, glow);
        Raylib.EndBlendMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SceneRenderer.End3D();
    }

    /// <summary>What every particle of a frame is drawn against.</summary>
    private readonly record struct Frame(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float Focal, float Height, Vector3 Shade, int Mask);

    private static void Pass(ListView<Component> systems, in Frame f, Kind kind, Texture2D texture)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < systems.Count; k++)
        {
            var system = (ParticleSystem)systems[k];
            if (!system.isActiveAndEnabled || (f.Mask & (1 << (system.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            var pool = system.Particles;
            for (int i = 0; i < pool.Length; i++)
            {
                ref readonly var p = ref pool[i];
                if (!p.Alive || (p.Glow ? Kind.Glow : p.Heat ? Kind.Heat : Kind.Puff) != kind)
                {
                    continue;
                }
                float depth = Vector3.Dot(p.Position - f.Eye, f.Forward);
                float radius = p.Size;
                if (depth < NearestParticle || radius * f.Focal / depth > f.Height)
                {
                    continue;
                }
                float progress = p.Progress;
                switch (kind)
                {
                    case Kind.Glow:
                        Glow(p, f, radius, 1f - progress);
                        break;
                    case Kind.Heat:
                        Heat(p, f, i, radius, progress);
                        break;
                    default:
                        Puff(p, f, i, radius, progress);
                        break;
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A soft puff, turned by its slot and slowly spinning.</summary>
    private static void Puff(in Particle p, in Frame f, int slot, float radius, float progress)
    {
        // In over its first eighth of a second, so a puff does not pop into being; out over its life.
        float fade = MathF.Min(1f, p.Age * 8f) * (1f - progress);
        float angle = slot * 2.399f + p.Age * ((slot & 1) == 0 ? 0.6f : -0.6f);
        var (sin, cos) = MathF.SinCos(angle);
        // The sprite's soft edge takes up part of its square: draw it a little larger than the radius.
        var a = (f.Right * cos + f.Up * sin) * radius * 1.3f;
        var b = (f.Up * cos - f.Right * sin) * radius * 1.3f;
        var c = p.Color;
        Rlgl.Color4ub(Byte(c.r * f.Shade.X), Byte(c.g * f.Shade.Y), Byte(c.b * f.Shade.Z), Byte(c.a * fade));
        Quad(p.Position, a, b);
    }

    /// <summary>
    /// Hot air: a streak along the motion it makes across the view that rocks from side to side
    /// and swells and narrows many times a second, each by its own phase, so a trail of them
    /// quivers the way air over a hot exhaust does.
    /// </summary>
    private static void Heat(in Particle p, in Frame f, int slot, float radius, float progress)
    {
        // In over its first twentieth of a second, out over its life.
        float fade = MathF.Min(1f, p.Age * 20f) * (1f - progress);
        float phase = slot * 2.399f + p.Age * 31f;
        var across = p.Velocity - f.Forward * Vector3.Dot(p.Velocity, f.Forward);
        float speed = across.Length();
        var axis = speed > 1e-3f ? across / speed : f.Up;
        var side = Vector3.Cross(axis, f.Forward);
        var (sin, cos) = MathF.SinCos(0.3f * MathF.Sin(phase));
        var along = axis * cos + side * sin;
        var wide = side * cos - axis * sin;
        var a = along * radius * (1.4f + 0.3f * MathF.Sin(phase * 1.37f));
        var b = wide * radius * (0.8f + 0.2f * MathF.Sin(phase * 0.83f + 1f));
        var c = p.Color;
        Rlgl.Color4ub(Byte(c.r * f.Shade.X), Byte(c.g * f.Shade.Y), Byte(c.b * f.Shade.Z), Byte(c.a * fade));
        Quad(p.Position, a, b);
    }

    /// <summary>A glowing particle: its halo drawn out along the motion it makes across the view.</summary>
    private static void Glow(in Particle p, in Frame f, float radius, float fade)
    {
        var across = p.Velocity - f.Forward * Vector3.Dot(p.Velocity, f.Forward);
        float speed = across.Length();
        Vector3 axis = speed > 1e-3f ? across / speed : f.Right;
        var side = Vector3.Cross(axis, f.Forward);
        var a = axis * (radius + speed * Streak) * 1.4f;
        var b = side * radius * 1.4f;
        var c = p.Color;
        Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * fade));
        Quad(p.Position, a, b);
    }

    private static void Quad(Vector3 centre, Vector3 a, Vector3 b)
    {
        Vertex(centre - a + b, 0f, 0f);
        Vertex(centre - a - b, 0f, 1f);
        Vertex(centre + a - b, 1f, 1f);
        Vertex(centre + a + b, 1f, 0f);
    }

    private static void Vertex(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Make()
    {
        made = true;
        puff = Upload(PuffAlpha);
        glow = Upload(GlowAlpha);
        heat = Upload(HeatAlpha);
    }

    private static Texture2D Upload(Func<float, float, float> alpha)
    {
        var pixels = TextureLevels.Make(SpriteSize, (x, y, size) =>
        {
            float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
            return 0x00FFFFFFu | (uint)Byte(alpha(u, v)) << 24;
        });
        return TextureLevels.Upload(pixels, SpriteSize, TextureFilter.Trilinear, TextureWrap.Clamp);
    }

    /// <summary>A ragged cloud: a few overlapping soft blobs and some grain, fading to nothing well inside the square.</summary>
    private static float PuffAlpha(float u, float v)
    {
        ReadOnlySpan<float> blobs = [0f, 0f, 0.55f, -0.28f, -0.18f, 0.42f, 0.3f, 0.2f, 0.38f, 0.05f, 0.34f, 0.4f, -0.3f, 0.22f, 0.36f];
        float sum = 0f;
        for (int i = 0; i < blobs.Length; i += 3)
        {
            float dx = u - blobs[i], dy = v - blobs[i + 1], r = blobs[i + 2];
            sum += MathF.Exp(-(dx * dx + dy * dy) / (r * r));
        }
        float edge = Math.Clamp(1f - MathF.Sqrt(u * u + v * v), 0f, 1f);
        float grain = 0.85f + 0.3f * Noise(u * 9f, v * 9f);
        return Math.Clamp(sum * 0.75f * grain, 0f, 1f) * SmoothStep(edge / 0.45f);
    }

    /// <summary>A white-hot core with a wide halo.</summary>
    private static float GlowAlpha(float u, float v)
    {
        float d2 = u * u + v * v;
        float edge = Math.Clamp(1f - MathF.Sqrt(d2), 0f, 1f);
        return Math.Clamp(MathF.Exp(-d2 * 28f) + 0.55f * MathF.Exp(-d2 * 5f), 0f, 1f) * SmoothStep(edge / 0.3f);
    }

    /// <summary>Wavy bands across a soft oval: the ripples of hot air, densest in the middle.</summary>
    private static float HeatAlpha(float u, float v)
    {
        float edge = Math.Clamp(1f - MathF.Sqrt(u * u + v * v), 0f, 1f);
        float wave = 0.5f + 0.5f * MathF.Sin(u * 14f + 1.1f * MathF.Sin(v * 3f) + 2.5f * Noise(u * 2.5f + 5f, v * 2.5f));
        return Math.Clamp((0.25f + 0.75f * wave * wave) * SmoothStep(edge / 0.7f), 0f, 1f);
    }

    private static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Smooth value noise in 0…1.</summary>
    private static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float Lerp(float a, float b, float k) => a + (b - a) * k;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        return Lerp(Lerp(Hash(xi, yi), Hash(xi + 1, yi), sx), Lerp(Hash(xi, yi + 1), Hash(xi + 1, yi + 1), sx), sy);
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    public void Dispose()
    {
        if (made)
        {
            Raylib.UnloadTexture(puff);
            Raylib.UnloadTexture(glow);
            Raylib.UnloadTexture(heat);
            made = false;
        }
    }
}
