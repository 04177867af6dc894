using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Cars;

/// <summary>Body shapes of the low-poly cars.</summary>
public enum CarStyle
{
    /// <summary>Low wedge with a long nose.</summary>
    Wedge,

    /// <summary>Smooth mid-engined supercar.</summary>
    Sleek,

    /// <summary>Long bonnet, upright cabin.</summary>
    Muscle,

    /// <summary>Compact coupé.</summary>
    Coupe,

    /// <summary>Coupé with a big rear wing.</summary>
    Tuner,

    /// <summary>Open two-seater: a windscreen, seats and roll hoops, no roof.</summary>
    Roadster,

    /// <summary>Short hot hatch: tall cabin, long roof, a steep tail.</summary>
    Hatch,
}

/// <summary>
/// The low-poly cars' meshes: a body per style, colours and livery, its glowing lamps, a
/// collision hull per style, and one wheel, each built once and shared.
/// <c>CarModelObjects</c> puts them together as a car's object tree.
/// </summary>
public static class CarModels
{
    public const float WheelRadius = 0.36f;

    private static readonly Dictionary<(CarStyle, Color, Color, CarLivery), Mesh> bodies = [];
    private static readonly Dictionary<CarStyle, Mesh> brakeLights = [];
    private static readonly Dictionary<CarStyle, Mesh> headlights = [];
    private static readonly Dictionary<CarStyle, Mesh> hulls = [];
    private static Mesh? wheel;
    private static Mesh? flame;
    private static readonly Lock gate = new();

    /// <summary>Bright brake lights over a style's tail lamps, in the model's space (built once per style).</summary>
    public static Mesh BrakeLightMesh(CarStyle style) => Cached(brakeLights, style, () =>
    {
        var s = CarShape.Of(style);
        var (at, size) = CarBodyBuilder.TailLamp(s);
        float rear = s.Profile[0].Z - 0.012f;
        var b = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            CarBodyBuilder.Plate(b, new Vector3(side * at.X, at.Y, rear), size + new Vector2(0.02f), -1f, CarGlow.BrakeLight);
        }
        return b.ToMesh("brake-lights-" + style);
    });

    /// <summary>A style's headlights on its nose, in the model's space: drawn glowing, apart from the lit body.</summary>
    public static Mesh HeadlightMesh(CarStyle style) => Cached(headlights, style, () =>
    {
        var s = CarShape.Of(style);
        var (at, size) = CarBodyBuilder.Headlight(s);
        float front = s.Profile[^1].Z + 0.008f;
        var b = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            if (style is CarStyle.Muscle)
            {
                // Twin lamps each side.
                CarBodyBuilder.Plate(b, new Vector3(side * (at.X + size.X * 0.6f), at.Y, front), size, 1f, CarGlow.Headlight);
                CarBodyBuilder.Plate(b, new Vector3(side * (at.X - size.X * 0.6f), at.Y, front), size, 1f, CarGlow.Headlight);
            }
            else
            {
                CarBodyBuilder.Plate(b, new Vector3(side * at.X, at.Y, front), size, 1f, CarGlow.Headlight);
            }
        }
        return b.ToMesh("headlights-" + style);
    });

    /// <summary>
    /// A style's collision hull: the box the body's collider takes its contacts from. It keeps
    /// the measurements the cars have always collided with, whatever the picture's detail.
    /// </summary>
    public static Mesh HullMesh(CarStyle style) => Cached(hulls, style, () =>
    {
        var s = CarShape.Of(style);
        var min = new Vector3(-s.Width / 2f, CarShape.Floor, -s.Length / 2f - 0.03f);
        var max = new Vector3(s.Width / 2f, s.Top + s.CabinHeight, s.Length / 2f + 0.03f);
        var b = new MeshBuilder();
        b.Box((min + max) * 0.5f, max - min, Color.white);
        return b.ToMesh("hull-" + style);
    });

    /// <summary>Where a style's boost flame starts, in the model's space: low at the middle of the tail, level with the exhausts.</summary>
    public static Vector3 FlameRoot(CarStyle style) => new(0f, CarShape.Floor + 0.2f, -CarShape.Of(style).Length / 2f - 0.05f);

    private static Mesh Cached(Dictionary<CarStyle, Mesh> cache, CarStyle style, Func<Mesh> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(style, out var mesh))
            {
                mesh = make();
                cache[style] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Two twin-cone flames pointing back (−Z) from the origin, one from each exhaust, shared by every car.</summary>
    public static Mesh FlameMesh()
    {
        lock (gate)
        {
            if (flame is null)
            {
                var b = new MeshBuilder();
                foreach (float x in (ReadOnlySpan<float>)[-CarBodyBuilder.ExhaustX, CarBodyBuilder.ExhaustX])
                {
                    Cone(b, new Vector3(x, 0f, 0f), 0.17f, 1.5f, CarGlow.FlameOuter, new Color(0.1f, 0.25f, 0.9f));
                    Cone(b, new Vector3(x, 0f, -0.02f), 0.1f, 0.85f, CarGlow.FlameCore, new Color(1f, 0.7f, 0.3f));
                }
                flame = b.ToMesh("boost-flame");
            }
            return flame;
        }
    }

    /// <summary>
    /// A cone from a ring of <paramref name="radius"/> at <paramref name="root"/> to a tip
    /// <paramref name="length"/> behind it (−Z), <paramref name="color"/> at the root fading to
    /// <paramref name="tipColor"/> at the tip.
    /// </summary>
    private static void Cone(MeshBuilder b, Vector3 root, float radius, float length, Color color, Color tipColor)
    {
        const int Sides = 8;
        var tip = root - Vector3.UnitZ * length;
        var rootColour = color.ToColor32();
        var tipColour = tipColor.ToColor32();
        for (int i = 0; i < Sides; i++)
        {
            float a0 = MathF.Tau * i / Sides, a1 = MathF.Tau * (i + 1) / Sides;
            var p0 = root + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius;
            var p1 = root + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius;
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            int v = b.Vertex(p0, n, rootColour);
            b.Vertex(p1, n, rootColour);
            b.Vertex(tip, n, tipColour);
            b.Triangle(v, v + 1, v + 2);
        }
    }

    /// <summary>Half the track width and the front and rear axles' Z, metres, for a style.</summary>
    public static (float Track, float Front, float Rear) Wheelbase(CarStyle style)
    {
        var s = CarShape.Of(style);
        return (s.Track, s.FrontAxle, s.RearAxle);
    }

    /// <summary>The one wheel mesh every car shares: a tyre, a lighter rim standing out of it and a spoke so the spin shows.</summary>
    public static Mesh WheelMesh()
    {
        lock (gate)
        {
            if (wheel is null)
            {
                var b = new MeshBuilder();
                const int Sides = 10;
                var tyre = new Color(0.08f, 0.08f, 0.09f);
                var wall = new Color(0.14f, 0.14f, 0.15f);
                b.CylinderX(Vector3.Zero, WheelRadius, 0.28f, Sides, tyre, wall);
                // On both faces (a wheel may sit on either side of the car): a rim standing a
                // little out of the tyre, and a spoke across it so the spin shows.
                var rim = new Color(0.7f, 0.72f, 0.76f).ToColor32();
                var spoke = new Color(0.3f, 0.3f, 0.33f).ToColor32();
                foreach (float x in (ReadOnlySpan<float>)[-0.15f, 0.15f])
                {
                    var normal = Vector3.UnitX * MathF.Sign(x);
                    var centre = new Vector3(x, 0f, 0f);
                    int hub = b.Vertex(centre, normal, rim);
                    for (int i = 0; i < 8; i++)
                    {
                        float a = MathF.Tau * i / 8;
                        b.Vertex(centre + new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * (WheelRadius * 0.62f), normal, rim);
                    }
                    for (int i = 0; i < 8; i++)
                    {
                        b.Triangle(hub, hub + 1 + i, hub + 1 + (i + 1) % 8);
                    }
                    var at = centre + Vector3.UnitX * (0.004f * MathF.Sign(x));
                    var up = Vector3.UnitY * (WheelRadius * 0.58f);
                    var across = Vector3.UnitZ * 0.035f;
                    b.Quad(at - up - across, at + up - across, at + up + across, at - up + across, normal, spoke);
                }
                wheel = b.ToMesh("wheel");
            }
            return wheel;
        }
    }

    /// <summary>A style's painted body in <paramref name="paint"/> with <paramref name="trim"/> details and <paramref name="livery"/>.</summary>
    public static Mesh BodyMesh(CarStyle style, Color paint, Color trim, CarLivery livery = CarLivery.None)
    {
        lock (gate)
        {
            var key = (style, paint, trim, livery);
            if (!bodies.TryGetValue(key, out var mesh))
            {
                mesh = CarBodyBuilder.Build(style, paint, trim, livery);
                bodies[key] = mesh;
            }
            return mesh;
        }
    }
}
