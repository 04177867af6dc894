using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The lamps and headlights one view lights its surfaces with: the enabled point and spot
/// lights nearest the eye that can reach into view, at most <see cref="Capacity"/>, in fixed
/// arrays the shader reads as they are.
/// </summary>
internal sealed class LightList
{
    public const int Capacity = 8;

    private readonly float[] score = new float[Capacity];

    /// <summary>xyz position, w range.</summary>
    public Vector4[] Positions { get; } = new Vector4[Capacity];

    /// <summary>rgb colour times intensity, w the cosine of the cone's half angle (−2 for a point light).</summary>
    public Vector4[] Tints { get; } = new Vector4[Capacity];

    public Vector3[] Aims { get; } = new Vector3[Capacity];

    public int Count { get; private set; }

    /// <summary>Picks at most <paramref name="max"/> lights for an eye at <paramref name="eye"/>.</summary>
    public void Gather(World world, Vector3 eye, int max, float reach)
    {
        max = Math.Min(max, Capacity);
        Count = 0;
        var lights = world.ComponentsOf<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = (Light)lights[i];
            if (l.type == LightType.Directional || !l.isActiveAndEnabled || l.range <= 0f || l.intensity <= 0f)
            {
                continue;
            }
            var p = l.transform.position;
            float s = Vector3.Distance(p, eye) - l.range;
            if (s > reach)
            {
                continue;
            }
            // Insert by distance, dropping the farthest past max.
            int at = Count;
            while (at > 0 && score[at - 1] > s)
            {
                at--;
            }
            if (at >= max)
            {
                continue;
            }
            int last = Math.Min(Count, max - 1);
            for (int k = last; k > at; k--)
            {
                score[k] = score[k - 1];
                Positions[k] = Positions[k - 1];
                Tints[k] = Tints[k - 1];
                Aims[k] = Aims[k - 1];
            }
            score[at] = s;
            Positions[at] = new Vector4(p, l.range);
            var c = l.color;
            float cone = l.type == LightType.Spot ? MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * MathUtil.Deg2Rad / 2f) : -2f;
            Tints[at] = new Vector4(c.r * l.intensity, c.g * l.intensity, c.b * l.intensity, cone);
            Aims[at] = l.direction;
            Count = Math.Min(Count + 1, max);
        }
    }
}
