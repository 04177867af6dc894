using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The high level's bloom: a soft halo of light round each lamp, headlight and small glowing
/// part (brake lights, the boost flame), added over the picture and hidden behind what stands in
/// front. A post pass would read the finished picture back, which the software rasteriser can
/// only do after finishing the whole scene; halos cost only their own pixels. They are strong
/// in the dark and faint under a bright sun.
/// </summary>
internal sealed class GlowHalos
{
    /// <summary>Farthest a halo is drawn, in world units.</summary>
    public const float Reach = 140f;

    /// <summary>Glowing parts larger than this across are surfaces (lit windows), not lamps.</summary>
    public const float LargestPart = 2.6f;

    private readonly ConditionalWeakTable<Engine.Mesh, StrongBox<Vector3>> facings = new();

    /// <summary>Halos drawn in the last view.</summary>
    public int Drawn { get; private set; }

    public void Draw(World world, int mask, EngineCamera camera, Light? sun, Texture2D blob)
    {
        Drawn = 0;
        var t = camera.transform;
        var eye = t.position;
        var right = t.right;
        var up = t.up;
        var forward = t.forward;
        float bright = sun is null ? 0f : MathF.Max(sun.color.r, MathF.Max(sun.color.g, sun.color.b));
        float strength = 0.18f + 0.7f * Math.Clamp(1f - bright, 0f, 1f);
        bool begun = false;

        var lights = world.ComponentsOf<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = (Light)lights[i];
            if (l.type == LightType.Directional || !l.isActiveAndEnabled || l.intensity <= 0f || (mask & (1 << (l.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            var p = l.transform.position;
            if (!InView(p, eye, forward))
            {
                continue;
            }
            float k = strength * MathF.Min(l.intensity, 2f) * 0.25f;
            if (l.type == LightType.Spot)
            {
                // A headlight glows only at those it shines towards.
                k *= Toward(l.direction, eye - p);
            }
            if (k <= 0.004f)
            {
                continue;
            }
            float size = Math.Clamp(l.range * 0.09f, 0.5f, 1.8f);
            var c = l.color;
            Begin(ref begun, blob);
            Quad(p, eye, right * size, up * size, 0.5f, c.r * k, c.g * k, c.b * k);
        }

        var renderers = world.ComponentsOf<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (r.material is not { IsEmissive: true } m || r.mesh is not { } mesh || !r.isActiveAndEnabled || (mask & (1 << (r.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            Frustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, r.transform.localToWorldMatrix, out var min, out var max);
            var extent = max - min;
            if (MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) > LargestPart)
            {
                continue;
            }
            var centre = (min + max) * 0.5f;
            if (!InView(centre, eye, forward))
            {
                continue;
            }
            // The halo spans the part as seen from here, and a margin of glow round it.
            var half = extent * 0.5f;
            float across = MathF.Abs(right.X) * half.X + MathF.Abs(right.Y) * half.Y + MathF.Abs(right.Z) * half.Z + 0.35f;
            float tall = MathF.Abs(up.X) * half.X + MathF.Abs(up.Y) * half.Y + MathF.Abs(up.Z) * half.Z + 0.35f;
            var e = m.emissive;
            float k = strength * MathF.Min(m.emissiveStrength, 2f) * 0.3f;
            // A lamp glass facing one way (head and brake lights) glows only to that side.
            var facing = facings.GetValue(mesh, static x => new StrongBox<Vector3>(MeanNormal(x))).Value;
            if (facing.LengthSquared() > 0.09f)
            {
                k *= Toward(Vector3.TransformNormal(facing, r.transform.localToWorldMatrix), eye - centre);
            }
            if (k <= 0.004f)
            {
                continue;
            }
            Begin(ref begun, blob);
            Quad(centre, eye, right * (across * 1.5f), up * (tall * 1.8f), 0.15f, e.r * k, e.g * k, e.b * k);
        }
        if (begun)
        {
            ScreenQuads.EndAdded();
        }
    }

    private static float Toward(Vector3 aim, Vector3 toEye)
    {
        float a = aim.LengthSquared(), b = toEye.LengthSquared();
        if (a < 1e-8f || b < 1e-8f)
        {
            return 1f;
        }
        return Math.Clamp(Vector3.Dot(aim, toEye) / MathF.Sqrt(a * b) * 1.6f + 0.1f, 0f, 1f);
    }

    private static Vector3 MeanNormal(Engine.Mesh mesh)
    {
        var sum = Vector3.Zero;
        foreach (var n in mesh.Normals)
        {
            sum += n;
        }
        return mesh.Normals.Length > 0 ? sum / mesh.Normals.Length : Vector3.Zero;
    }

    private static bool InView(Vector3 p, Vector3 eye, Vector3 forward)
    {
        var d = p - eye;
        return Vector3.Dot(d, forward) > 0.5f && d.LengthSquared() < Reach * Reach;
    }

    private static void Begin(ref bool begun, Texture2D blob)
    {
        if (begun)
        {
            return;
        }
        begun = true;
        ScreenQuads.BeginAdded(blob.Id);
    }

    private void Quad(Vector3 centre, Vector3 eye, Vector3 across, Vector3 tall, float pullShare, float r, float g, float b)
    {
        // Pulled towards the eye so the part's own faces do not cut into its halo.
        var toEye = eye - centre;
        float pull = MathF.Min(toEye.Length() * 0.5f, (across.Length() + tall.Length()) * pullShare);
        var c = centre + Vector3.Normalize(toEye) * pull;
        Rlgl.Color4ub(ScreenQuads.Byte(r), ScreenQuads.Byte(g), ScreenQuads.Byte(b), 255);
        ScreenQuads.Corner(c - across - tall, 0f, 0f);
        ScreenQuads.Corner(c + across - tall, 1f, 0f);
        ScreenQuads.Corner(c + across + tall, 1f, 1f);
        ScreenQuads.Corner(c - across + tall, 0f, 1f);
        Drawn++;
    }

}
