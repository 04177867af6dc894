using System.Numerics;

namespace Velmora.Generation.Cars;

/// <summary>A cross-section of a car's lower body at <see cref="Z"/>: its underside, its top and how far its sides draw in.</summary>
internal readonly record struct BodyStation(float Z, float Bottom, float Top, float Inset = 0f);

/// <summary>
/// The measurements of one body style, in metres in the model's space (+Z forward, +Y up, the
/// ground at 0): the overall box (width, length, body and cabin heights, cabin length and
/// offset), the wheels' track and axles, the lower body's side profile from tail to nose, the
/// slopes of the rear window and windscreen, and the headlights' size.
/// </summary>
internal sealed record CarShape(
    float Width, float Length, float Height, float CabinHeight, float CabinLength, float CabinOffset,
    float Track, float FrontAxle, float RearAxle,
    BodyStation[] Profile, float RearSlope, float ScreenSlope, Vector2 Headlight, bool OpenTop = false)
{
    /// <summary>Height of the body's underside above the ground.</summary>
    public const float Floor = 0.22f;

    public float Top => Floor + Height;

    /// <summary>Half-width of the lower body: inside the wheels, so the tyres show from every side.</summary>
    public float BodyHalfWidth => Track - 0.05f;

    public static CarShape Of(CarStyle style)
    {
        const float f = Floor;
        switch (style)
        {
            case CarStyle.Wedge:
                {
                    float l = 4.5f, t = f + 0.55f;
                    return new(1.95f, l, 0.55f, 0.42f, 1.6f, -0.2f, 0.9f, 1.4f, -1.35f,
                        [new(-l / 2, f + 0.06f, t - 0.04f), new(-l / 2 + 0.5f, f, t), new(0.2f, f, t - 0.04f), new(l / 2, f + 0.04f, f + 0.2f, 0.06f)],
                        0.55f, 0.75f, new Vector2(0.46f, 0.06f));
                }
            case CarStyle.Sleek:
                {
                    float l = 4.4f, t = f + 0.6f;
                    return new(1.9f, l, 0.6f, 0.45f, 1.8f, -0.1f, 0.9f, 1.4f, -1.35f,
                        [new(-l / 2, f + 0.08f, t - 0.12f, 0.06f), new(-l / 2 + 0.6f, f, t), new(l / 2 - 1.1f, f, t - 0.05f), new(l / 2 - 0.35f, f + 0.02f, f + 0.34f, 0.04f), new(l / 2, f + 0.08f, f + 0.24f, 0.14f)],
                        0.6f, 0.7f, new Vector2(0.4f, 0.08f));
                }
            case CarStyle.Muscle:
                {
                    float l = 4.7f, t = f + 0.7f;
                    return new(1.9f, l, 0.7f, 0.5f, 1.7f, -0.5f, 0.88f, 1.45f, -1.35f,
                        [new(-l / 2, f + 0.02f, t - 0.06f), new(-l / 2 + 0.3f, f, t), new(l / 2 - 0.25f, f, t), new(l / 2, f + 0.02f, t - 0.08f)],
                        0.35f, 0.55f, new Vector2(0.18f, 0.16f));
                }
            case CarStyle.Tuner:
                {
                    float l = 4.3f, t = f + 0.62f;
                    return new(1.8f, l, 0.62f, 0.5f, 1.8f, -0.3f, 0.84f, 1.3f, -1.25f,
                        [new(-l / 2, f + 0.03f, t - 0.06f), new(-l / 2 + 0.35f, f, t), new(l / 2 - 0.8f, f, t - 0.02f), new(l / 2, f - 0.04f, f + 0.36f)],
                        0.45f, 0.65f, new Vector2(0.42f, 0.09f));
                }
            case CarStyle.Roadster:
                {
                    float l = 3.9f, t = f + 0.55f;
                    return new(1.85f, l, 0.55f, 0.35f, 1.1f, -0.4f, 0.9f, 1.35f, -1.2f,
                        [new(-l / 2, f + 0.1f, t - 0.12f, 0.08f), new(-l / 2 + 0.45f, f, t), new(l / 2 - 0.7f, f, t - 0.04f), new(l / 2, f + 0.08f, f + 0.3f, 0.1f)],
                        0.2f, 0.5f, new Vector2(0.2f, 0.16f), OpenTop: true);
                }
            case CarStyle.Hatch:
                {
                    // The coupé's box and wheels under a long roof and a steep tail.
                    float l = 4.2f, t = f + 0.65f;
                    return new(1.8f, l, 0.65f, 0.52f, 2.3f, -0.6f, 0.84f, 1.3f, -1.25f,
                        [new(-l / 2, f + 0.04f, t), new(-l / 2 + 0.25f, f, t), new(l / 2 - 0.7f, f, t - 0.04f), new(l / 2, f + 0.04f, f + 0.42f, 0.04f)],
                        0.12f, 0.65f, new Vector2(0.3f, 0.15f));
                }
            default:
                {
                    float l = 4.2f, t = f + 0.65f;
                    return new(1.8f, l, 0.65f, 0.52f, 1.9f, -0.3f, 0.84f, 1.3f, -1.25f,
                        [new(-l / 2, f + 0.05f, t - 0.1f), new(-l / 2 + 0.45f, f, t), new(l / 2 - 0.8f, f, t - 0.02f), new(l / 2, f + 0.04f, f + 0.4f, 0.04f)],
                        0.5f, 0.65f, new Vector2(0.38f, 0.12f));
                }
        }
    }

    /// <summary>The lower body's top at <paramref name="z"/>, between the profile's stations.</summary>
    public float TopAt(float z) => At(z, static s => s.Top);

    /// <summary>The lower body's half-width at <paramref name="z"/>.</summary>
    public float HalfWidthAt(float z) => BodyHalfWidth - At(z, static s => s.Inset);

    private float At(float z, Func<BodyStation, float> value)
    {
        var p = Profile;
        if (z <= p[0].Z)
        {
            return value(p[0]);
        }
        for (int i = 1; i < p.Length; i++)
        {
            if (z <= p[i].Z)
            {
                float k = (z - p[i - 1].Z) / (p[i].Z - p[i - 1].Z);
                return value(p[i - 1]) + (value(p[i]) - value(p[i - 1])) * k;
            }
        }
        return value(p[^1]);
    }
}
