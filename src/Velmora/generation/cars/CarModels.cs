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

    /// <summary>Open-wheel-ish track toy.</summary>
    Roadster,
}

/// <summary>
/// The low-poly cars' meshes: a body per style and colours and one wheel, each built once and
/// shared. <c>CarModelObjects</c> puts them together as a car's object tree.
/// </summary>
public static class CarModels
{
    public const float WheelRadius = 0.36f;

    private static readonly Dictionary<(CarStyle, Color, Color), Mesh> bodies = [];
    private static Mesh? wheel;
    private static readonly Lock gate = new();

    private const float Floor = 0.22f;

    /// <summary>Width, length, body height, cabin height, cabin length and cabin offset of a body style.</summary>
    private static (float W, float L, float H, float Ch, float Cl, float Co) Proportions(CarStyle style) => style switch
    {
        CarStyle.Wedge => (1.95f, 4.5f, 0.55f, 0.42f, 1.6f, -0.2f),
        CarStyle.Sleek => (1.9f, 4.4f, 0.6f, 0.45f, 1.8f, -0.1f),
        CarStyle.Muscle => (1.9f, 4.7f, 0.7f, 0.5f, 1.7f, -0.5f),
        CarStyle.Coupe => (1.8f, 4.2f, 0.65f, 0.52f, 1.9f, -0.3f),
        CarStyle.Tuner => (1.8f, 4.3f, 0.62f, 0.5f, 1.8f, -0.3f),
        _ => (1.85f, 3.9f, 0.55f, 0.35f, 1.1f, -0.4f),
    };

    /// <summary>Bright brake lights over a style's tail lamps, in the model's space (built once per style).</summary>
    public static Mesh BrakeLightMesh(CarStyle style) => Cached(brakeLights, style, () =>
    {
        var (w, l, h, _, _, _) = Proportions(style);
        float top = Floor + h;
        float rear = -l / 2f + 0.2f - 0.21f;
        var b = new MeshBuilder();
        var glow = new Color(1f, 0.12f, 0.08f);
        b.Box(new Vector3(-w / 2 + 0.35f, top - 0.15f, rear - 0.03f), new Vector3(0.5f, 0.16f, 0.03f), glow);
        b.Box(new Vector3(w / 2 - 0.35f, top - 0.15f, rear - 0.03f), new Vector3(0.5f, 0.16f, 0.03f), glow);
        return b.ToMesh("brake-lights-" + style);
    });

    /// <summary>Where a style's boost flame starts, in the model's space: low at the middle of the tail.</summary>
    public static Vector3 FlameRoot(CarStyle style) => new(0f, Floor + 0.2f, -Proportions(style).L / 2f - 0.05f);

    private static readonly Dictionary<CarStyle, Mesh> brakeLights = [];
    private static Mesh? flame;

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

    /// <summary>Two twin-cone flames pointing back (−Z) from the origin, shared by every car.</summary>
    public static Mesh FlameMesh()
    {
        lock (gate)
        {
            if (flame is null)
            {
                var b = new MeshBuilder();
                var core = new Color(1f, 0.95f, 0.7f);
                var outer = new Color(0.3f, 0.65f, 1f);
                foreach (float x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
                {
                    Cone(b, new Vector3(x, 0f, 0f), 0.2f, 1.5f, outer);
                    Cone(b, new Vector3(x, 0f, -0.02f), 0.11f, 0.9f, core);
                }
                flame = b.ToMesh("boost-flame");
            }
            return flame;
        }
    }

    /// <summary>A cone from a ring of <paramref name="radius"/> at <paramref name="root"/> to a tip <paramref name="length"/> behind it (−Z).</summary>
    private static void Cone(MeshBuilder b, Vector3 root, float radius, float length, Color color)
    {
        const int Sides = 8;
        var tip = root - Vector3.UnitZ * length;
        for (int i = 0; i < Sides; i++)
        {
            float a0 = MathF.Tau * i / Sides, a1 = MathF.Tau * (i + 1) / Sides;
            var p0 = root + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius;
            var p1 = root + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius;
            b.Triangle(p0, p1, tip, color);
            b.Triangle(root, p1, p0, color);
        }
    }

    /// <summary>Half the track width and the front and rear axles' Z, metres, for a style.</summary>
    public static (float Track, float Front, float Rear) Wheelbase(CarStyle style) => style switch
    {
        CarStyle.Muscle => (0.88f, 1.45f, -1.35f),
        CarStyle.Coupe or CarStyle.Tuner => (0.84f, 1.3f, -1.25f),
        CarStyle.Roadster => (0.9f, 1.35f, -1.2f),
        _ => (0.9f, 1.4f, -1.35f),
    };

    /// <summary>The one wheel mesh every car shares.</summary>
    public static Mesh WheelMesh()
    {
        lock (gate)
        {
            if (wheel is null)
            {
                var b = new MeshBuilder();
                b.CylinderX(Vector3.Zero, WheelRadius, 0.28f, 12, new Color(0.08f, 0.08f, 0.09f), new Color(0.7f, 0.72f, 0.75f));
                // A spoke so the spin shows.
                b.Box(new Vector3(0.145f, 0, 0), new Vector3(0.02f, WheelRadius * 1.5f, 0.08f), new Color(0.25f, 0.25f, 0.28f));
                wheel = b.ToMesh("wheel");
            }
            return wheel;
        }
    }

    public static Mesh BodyMesh(CarStyle style, Color paint, Color trim)
    {
        lock (gate)
        {
            if (!bodies.TryGetValue((style, paint, trim), out var mesh))
            {
                mesh = MakeBody(style, paint, trim);
                bodies[(style, paint, trim)] = mesh;
            }
            return mesh;
        }
    }

    private static Mesh MakeBody(CarStyle style, Color paint, Color trim)
    {
        var b = new MeshBuilder();
        var glass = new Color(0.12f, 0.16f, 0.22f);
        var dark = new Color(0.1f, 0.1f, 0.11f);
        var lamp = new Color(1f, 0.95f, 0.75f);
        var tail = new Color(0.85f, 0.08f, 0.06f);
        var (w, l, h, ch, cl, co) = Proportions(style);
        float floor = Floor;
        float top = floor + h;
        // Lower body, with a nose that slopes down.
        b.Box(new Vector3(0, floor + h * 0.5f, -0.2f), new Vector3(w, h, l - 0.8f), paint);
        var noseBack = l / 2f - 0.6f - 0.2f;
        var noseFront = l / 2f;
        float noseTop = style == CarStyle.Muscle ? top : floor + h * 0.6f;
        // Nose wedge: top slopes from the body top to a lower front edge.
        var fl = new Vector3(-w / 2, floor, noseFront);
        var fr = new Vector3(w / 2, floor, noseFront);
        var ftl = new Vector3(-w / 2, noseTop, noseFront);
        var ftr = new Vector3(w / 2, noseTop, noseFront);
        var bl = new Vector3(-w / 2, floor, noseBack);
        var br = new Vector3(w / 2, floor, noseBack);
        var btl = new Vector3(-w / 2, top, noseBack);
        var btr = new Vector3(w / 2, top, noseBack);
        b.Quad(btl, ftl, ftr, btr, paint);          // bonnet
        b.Quad(fr, ftr, ftl, fl, trim);             // front face
        b.Quad(bl, btl, btr, br, paint);            // hidden back of the nose
        b.Quad(bl, fl, ftl, btl, paint);            // left
        b.Quad(br, btr, ftr, fr, paint);            // right
        b.Quad(bl, br, fr, fl, dark);               // underside
        // Cabin: a tapered block with glass all round.
        float cz0 = co - cl / 2f, cz1 = co + cl / 2f;
        float inset = 0.18f;
        var c0 = new Vector3(-w / 2 + 0.1f, top, cz0);
        var c1 = new Vector3(w / 2 - 0.1f, top, cz0);
        var c2 = new Vector3(w / 2 - 0.1f, top, cz1);
        var c3 = new Vector3(-w / 2 + 0.1f, top, cz1);
        var t0 = new Vector3(-w / 2 + 0.1f + inset, top + ch, cz0 + 0.35f);
        var t1 = new Vector3(w / 2 - 0.1f - inset, top + ch, cz0 + 0.35f);
        var t2 = new Vector3(w / 2 - 0.1f - inset, top + ch, cz1 - 0.55f);
        var t3 = new Vector3(-w / 2 + 0.1f + inset, top + ch, cz1 - 0.55f);
        b.Quad(t0, t3, t2, t1, paint);              // roof
        b.Quad(c3, c2, t2, t3, glass);              // windscreen
        b.Quad(c0, t0, t1, c1, glass);              // rear window
        b.Quad(c0, c3, t3, t0, glass);              // left windows
        b.Quad(c1, t1, t2, c2, glass);              // right windows
        // Lamps and a grille.
        b.Box(new Vector3(-w / 2 + 0.35f, noseTop - 0.12f, noseFront + 0.01f), new Vector3(0.4f, 0.12f, 0.04f), lamp);
        b.Box(new Vector3(w / 2 - 0.35f, noseTop - 0.12f, noseFront + 0.01f), new Vector3(0.4f, 0.12f, 0.04f), lamp);
        float rear = -l / 2f + 0.2f;
        b.Box(new Vector3(-w / 2 + 0.35f, top - 0.15f, rear - 0.21f), new Vector3(0.45f, 0.12f, 0.04f), tail);
        b.Box(new Vector3(w / 2 - 0.35f, top - 0.15f, rear - 0.21f), new Vector3(0.45f, 0.12f, 0.04f), tail);
        // A stripe on the bonnet in the trim colour.
        b.Box(new Vector3(0, top + 0.005f, -0.2f), new Vector3(0.3f, 0.01f, l - 0.85f), trim);
        if (style is CarStyle.Tuner or CarStyle.Wedge)
        {
            // Rear wing on two posts.
            float wy = top + (style == CarStyle.Tuner ? 0.45f : 0.25f);
            b.Box(new Vector3(-0.55f, (top + wy) / 2f, rear + 0.05f), new Vector3(0.08f, wy - top, 0.12f), dark);
            b.Box(new Vector3(0.55f, (top + wy) / 2f, rear + 0.05f), new Vector3(0.08f, wy - top, 0.12f), dark);
            b.Box(new Vector3(0, wy, rear + 0.05f), new Vector3(w - 0.1f, 0.06f, 0.45f), trim);
        }
        if (style == CarStyle.Muscle)
        {
            // Bonnet scoop.
            b.Box(new Vector3(0, top + 0.08f, 1.2f), new Vector3(0.6f, 0.16f, 0.7f), dark);
        }
        return b.ToMesh("body-" + style);
    }
}
