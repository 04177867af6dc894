using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The pools moving lights throw on the road (headlights), on the medium and high levels: a
/// patch on the ground ahead of each, shaped by the pool texture, whose light is added as if it
/// fell on asphalt. Still lamps are baked into the ground instead (<see cref="GroundLight"/>).
/// </summary>
internal sealed class LightPools
{
    private const int Segments = 4;
    private readonly ConditionalWeakTable<Light, Holder> grounds = new();

    /// <summary>Pools drawn in the last view.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws the pools of moving spot lights within <paramref name="reach"/> of the eye, inside the 3D pass.</summary>
    public void Draw(World world, int mask, Vector3 eye, float reach, Texture2D pool)
    {
        Drawn = 0;
        var lights = world.ComponentsOf<Light>();
        bool begun = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = (Light)lights[i];
            if (l.type != LightType.Spot || l.gameObject.isStatic || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f
                || (mask & (1 << (l.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            var p = l.transform.position;
            if (Vector3.DistanceSquared(p, eye) > (reach + l.range) * (reach + l.range))
            {
                continue;
            }
            var ground = grounds.GetValue(l, static x => new Holder(x.gameObject.GetComponentInParent<ContactShadow>())).Shadow;
            if (ground is null || !ground.isActiveAndEnabled)
            {
                continue;
            }
            var gt = ground.transform;
            var n = gt.up;
            var aim = l.direction;
            var f = aim - n * Vector3.Dot(aim, n);
            if (f.LengthSquared() < 1e-4f)
            {
                continue;
            }
            f = Vector3.Normalize(f);
            var r = Vector3.Cross(n, f);
            var origin = gt.position + new Vector3(0f, ground.height, 0f);
            var start = p - n * Vector3.Dot(p - origin, n) + n * 0.05f;
            float length = l.range * 0.85f;
            float farHalf = MathF.Min(4.5f, l.range * MathF.Tan(Math.Clamp(l.spotAngle, 1f, 120f) * MathUtil.Deg2Rad / 2f) * 0.7f);
            var c = l.color;
            // What a pale grey road gives back of the light.
            float k = 0.3f * l.intensity;
            if (!begun)
            {
                begun = true;
                ScreenQuads.BeginAdded(pool.Id);
            }
            Rlgl.Color4ub(ScreenQuads.Byte(c.r * k), ScreenQuads.Byte(c.g * k), ScreenQuads.Byte(c.b * k), 255);
            for (int s = 0; s < Segments; s++)
            {
                float v0 = (float)s / Segments, v1 = (float)(s + 1) / Segments;
                var a = start + f * (0.4f + length * v0);
                var b = start + f * (0.4f + length * v1);
                float w0 = 0.5f + (farHalf - 0.5f) * v0, w1 = 0.5f + (farHalf - 0.5f) * v1;
                ScreenQuads.Corner(a - r * w0, 0f, v0);
                ScreenQuads.Corner(b - r * w1, 0f, v1);
                ScreenQuads.Corner(b + r * w1, 1f, v1);
                ScreenQuads.Corner(a + r * w0, 1f, v0);
            }
            Drawn++;
        }
        if (begun)
        {
            ScreenQuads.EndAdded();
        }
    }


    private sealed class Holder(ContactShadow? shadow)
    {
        public ContactShadow? Shadow { get; } = shadow;
    }
}
