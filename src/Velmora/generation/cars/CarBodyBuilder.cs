using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Cars;

/// <summary>
/// A car's painted body from its <see cref="CarShape"/>: a chamfered lower body lofted along
/// the style's profile and kept inside the wheels, flared arches over each wheel, a glass cabin
/// (or an open cockpit), tail lamps, grille, exhausts and the style's wing or scoop, with the
/// livery's stripes and bands in the trim colour. The glowing headlights and brake lights are
/// meshes of their own (<see cref="CarModels"/>).
/// </summary>
internal static class CarBodyBuilder
{
    private static readonly Color Dark = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Sill = new(0.13f, 0.13f, 0.15f);
    private static readonly Color SideGlass = new(0.16f, 0.22f, 0.3f);
    private static readonly Color RearGlass = new(0.17f, 0.23f, 0.31f);
    private static readonly Color Screen = new(0.25f, 0.35f, 0.46f);
    private static readonly Color Chrome = new(0.55f, 0.57f, 0.6f);

    /// <summary>Stripes' edges either side of the middle, metres.</summary>
    private const float StripeInner = 0.12f, StripeOuter = 0.34f;

    public static Mesh Build(CarStyle style, Color paint, Color trim, CarLivery livery)
    {
        var s = CarShape.Of(style);
        var b = new MeshBuilder();
        LowerBody(b, s, paint, trim, livery);
        Arches(b, s, paint);
        if (s.OpenTop)
        {
            Cockpit(b, s, paint);
        }
        else
        {
            Cabin(b, s, (livery & CarLivery.TwoToneRoof) != 0 ? trim : paint);
        }
        Details(b, s, style, paint, trim, livery);
        return b.ToMesh("body-" + style);
    }

    private static void LowerBody(MeshBuilder b, CarShape s, Color paint, Color trim, CarLivery livery)
    {
        var profile = s.Profile;
        var z = new float[profile.Length];
        var rings = new Vector2[profile.Length][];
        for (int k = 0; k < profile.Length; k++)
        {
            var st = profile[k];
            z[k] = st.Z;
            float hw = s.BodyHalfWidth - st.Inset;
            float shoulder = Math.Max(st.Bottom + 0.04f, st.Top - Math.Min(0.1f, (st.Top - st.Bottom) * 0.4f));
            float mid = st.Bottom + (shoulder - st.Bottom) * 0.4f;
            float top = hw - 0.12f;
            rings[k] =
            [
                new(-hw, st.Bottom), new(-hw, mid), new(-hw, shoulder), new(-top, st.Top),
                new(-StripeOuter, st.Top), new(-StripeInner, st.Top), new(StripeInner, st.Top), new(StripeOuter, st.Top),
                new(top, st.Top), new(hw, shoulder), new(hw, mid), new(hw, st.Bottom),
            ];
        }
        var sill = (livery & CarLivery.SideBand) != 0 ? trim : Sill;
        var twin = (livery & CarLivery.TwinStripes) != 0 ? trim : paint;
        var centre = (livery & CarLivery.CentreStripe) != 0 ? trim : paint;
        CarLoft.Build(b, z, rings, (_, e) => e switch
        {
            0 or 10 => sill,
            4 or 6 => twin,
            5 => centre,
            11 => null,
            _ => paint,
        }, paint, paint);
    }

    /// <summary>A flared arch over each wheel, standing out past the body so the tyre shows below it.</summary>
    private static void Arches(MeshBuilder b, CarShape s, Color paint)
    {
        float wheelTop = CarModels.WheelRadius * 2f;
        foreach (float axle in (ReadOnlySpan<float>)[s.FrontAxle, s.RearAxle])
        {
            float top = Math.Min(s.TopAt(axle) - 0.03f, wheelTop + 0.08f);
            float low = wheelTop - 0.08f;
            // Over a low nose the arch stands proud of the bonnet, a hump round the tyre.
            top = Math.Max(top, low + 0.08f);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float inner = s.Track - 0.2f, outer = s.Track + 0.17f;
                Vector2[] Ring(float y0, float y1, float o) =>
                    [new(side * inner, y0), new(side * inner, y1), new(side * (o - 0.05f), y1), new(side * o, y0)];
                float[] z = [axle - 0.52f, axle - 0.28f, axle + 0.28f, axle + 0.52f];
                // Lower and tucked in at the ends, so the arch follows the tyre round.
                Vector2[][] rings = [Ring(low - 0.22f, low - 0.12f, outer - 0.05f), Ring(low, top, outer), Ring(low, top, outer), Ring(low - 0.22f, low - 0.12f, outer - 0.05f)];
                CarLoft.Build(b, z, rings, (_, e) => e is 1 or 2 ? paint : e == 3 ? Sill : null, null, null);
            }
        }
    }

    /// <summary>The glasshouse: rear window, roof, windscreen and side windows over the body's top.</summary>
    private static void Cabin(MeshBuilder b, CarShape s, Color roof)
    {
        float z0 = s.CabinOffset - s.CabinLength / 2f, z1 = s.CabinOffset + s.CabinLength / 2f;
        float roofY = s.Top + s.CabinHeight;
        float[] z = [z0, z0 + s.RearSlope, z1 - s.ScreenSlope, z1];
        var rings = new Vector2[4][];
        for (int k = 0; k < 4; k++)
        {
            float baseY = s.TopAt(z[k]) - 0.02f;
            float hb = s.HalfWidthAt(z[k]) - 0.12f;
            float y = k is 0 or 3 ? baseY + 0.01f : roofY;
            float hr = k is 0 or 3 ? hb : hb - 0.18f;
            rings[k] = [new(-hb, baseY), new(-hr, y), new(hr, y), new(hb, baseY)];
        }
        CarLoft.Build(b, z, rings, (k, e) => e switch
        {
            1 => k == 0 ? RearGlass : k == 1 ? roof : Screen,
            3 => null,
            _ => SideGlass,
        }, null, null);
        // A pillar between the side windows, in the roof's colour.
        float pz = (z[1] + z[2]) * 0.5f;
        float ph = s.HalfWidthAt(pz) - 0.12f;
        float baseP = s.TopAt(pz);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var lo = new Vector3(side * (ph + 0.005f), baseP, pz);
            var hi = new Vector3(side * (ph - 0.175f), roofY - 0.005f, pz);
            b.FacetQuad(lo - Vector3.UnitZ * 0.07f, hi - Vector3.UnitZ * 0.07f, hi + Vector3.UnitZ * 0.07f, lo + Vector3.UnitZ * 0.07f, new Vector3(side, 0.5f, 0f), roof.ToColor32());
        }
    }

    /// <summary>An open car: a raked windscreen, a dark cockpit tub, two seats and roll hoops.</summary>
    private static void Cockpit(MeshBuilder b, CarShape s, Color paint)
    {
        float z1 = s.CabinOffset + s.CabinLength / 2f;
        float top = s.TopAt(z1);
        float hw = s.HalfWidthAt(z1) - 0.15f;
        b.FacetQuad(new Vector3(-hw, top, z1), new Vector3(hw, top, z1), new Vector3(hw - 0.08f, top + s.CabinHeight, z1 - s.ScreenSlope), new Vector3(-hw + 0.08f, top + s.CabinHeight, z1 - s.ScreenSlope),
            new Vector3(0f, 0.6f, 1f), Screen.ToColor32());
        float cz = s.CabinOffset - 0.15f;
        b.Box(new Vector3(0f, s.TopAt(cz) - 0.04f, cz), new Vector3(hw * 2f - 0.1f, 0.1f, s.CabinLength), Dark);
        foreach (float x in (ReadOnlySpan<float>)[-0.38f, 0.38f])
        {
            float seatZ = s.CabinOffset - s.CabinLength / 2f + 0.15f;
            b.Box(new Vector3(x, s.TopAt(seatZ) + 0.16f, seatZ), new Vector3(0.42f, 0.36f, 0.12f), new Color(0.16f, 0.13f, 0.12f));
            b.Box(new Vector3(x, s.TopAt(seatZ) + 0.3f, seatZ - 0.16f), new Vector3(0.36f, 0.6f, 0.08f), paint);
        }
    }

    private static void Details(MeshBuilder b, CarShape s, CarStyle style, Color paint, Color trim, CarLivery livery)
    {
        var rear = s.Profile[0];
        var front = s.Profile[^1];
        float rz = rear.Z, fz = front.Z;
        float rhw = s.BodyHalfWidth - rear.Inset, fhw = s.BodyHalfWidth - front.Inset;
        // Tail lamps (they glow brighter under the brake-light mesh), a diffuser and twin exhausts.
        var (tailCentre, tailSize) = TailLamp(s);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Plate(b, new Vector3(side * tailCentre.X, tailCentre.Y, rz - 0.005f), tailSize, -1f, CarGlow.TailLamp);
            b.Box(new Vector3(side * ExhaustX, CarShape.Floor + 0.2f, rz - 0.04f), new Vector3(0.16f, 0.11f, 0.12f), Chrome);
            Plate(b, new Vector3(side * ExhaustX, CarShape.Floor + 0.2f, rz - 0.101f), new Vector2(0.1f, 0.06f), -1f, Dark);
        }
        Plate(b, new Vector3(0f, rear.Bottom + 0.05f, rz - 0.005f), new Vector2(rhw * 1.1f, 0.1f), -1f, Dark);
        // Grille under the headlights.
        float faceH = front.Top - front.Bottom;
        float grilleH = Math.Max(0.05f, faceH * 0.3f);
        Plate(b, new Vector3(0f, front.Bottom + faceH * 0.25f, fz + 0.005f), new Vector2(fhw * 1.1f, grilleH), 1f, style == CarStyle.Muscle ? Chrome : Dark);
        if (style == CarStyle.Tuner)
        {
            // A front splitter in the trim colour.
            b.Box(new Vector3(0f, front.Bottom + 0.015f, fz + 0.06f), new Vector3(fhw * 2f, 0.03f, 0.14f), trim);
        }
        bool wing = style is CarStyle.Tuner or CarStyle.Wedge || (livery & CarLivery.Wing) != 0;
        if (wing)
        {
            float top = s.TopAt(rz + 0.3f);
            float wy = top + (style == CarStyle.Wedge && (livery & CarLivery.Wing) == 0 ? 0.2f : 0.42f);
            foreach (float x in (ReadOnlySpan<float>)[-0.55f, 0.55f])
            {
                b.Box(new Vector3(x, (top + wy) / 2f, rz + 0.3f), new Vector3(0.07f, wy - top, 0.12f), Dark);
            }
            b.Box(new Vector3(0f, wy, rz + 0.28f), new Vector3(rhw * 2f + 0.1f, 0.05f, 0.42f), trim);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Box(new Vector3(side * (rhw + 0.06f), wy - 0.04f, rz + 0.28f), new Vector3(0.03f, 0.16f, 0.46f), Dark);
            }
        }
        else if (style is CarStyle.Coupe or CarStyle.Hatch or CarStyle.Sleek)
        {
            // A lip on the boot or over the hatch.
            float y = style == CarStyle.Hatch ? s.Top + s.CabinHeight - 0.02f : s.TopAt(rz + 0.1f) + 0.03f;
            float lz = style == CarStyle.Hatch ? s.CabinOffset - s.CabinLength / 2f + 0.05f : rz + 0.12f;
            b.Box(new Vector3(0f, y, lz), new Vector3(rhw * 1.6f, 0.04f, 0.2f), style == CarStyle.Hatch ? Dark : paint);
        }
        if (style == CarStyle.Muscle)
        {
            // Bonnet scoop.
            b.Box(new Vector3(0f, s.Top + 0.07f, 1.15f), new Vector3(0.55f, 0.14f, 0.7f), Dark);
        }
        // Door mirrors.
        float mz = s.CabinOffset + s.CabinLength / 2f - s.ScreenSlope * 0.7f;
        float mhw = s.HalfWidthAt(mz);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(side * (mhw + 0.06f), s.TopAt(mz) + 0.1f, mz), new Vector3(0.14f, 0.09f, 0.12f), paint);
        }
    }

    /// <summary>A flat rectangle on a tail (<paramref name="facing"/> −1) or nose (+1) face: two triangles where a box would take twelve.</summary>
    public static void Plate(MeshBuilder b, Vector3 centre, Vector2 size, float facing, Color colour)
    {
        var x = new Vector3(size.X / 2f, 0f, 0f);
        var y = new Vector3(0f, size.Y / 2f, 0f);
        b.Quad(centre - x - y, centre - x + y, centre + x + y, centre + x - y, Vector3.UnitZ * facing, colour.ToColor32());
    }

    /// <summary>Half the distance between the twin exhausts: where the boost flame's two cones sit.</summary>
    public const float ExhaustX = 0.45f;

    /// <summary>Centre (x of the right one, y) and size of a style's tail lamps on its tail face.</summary>
    public static (Vector2 Centre, Vector2 Size) TailLamp(CarShape s)
    {
        var rear = s.Profile[0];
        float hw = s.BodyHalfWidth - rear.Inset;
        float h = Math.Min(0.12f, (rear.Top - rear.Bottom) * 0.3f);
        float w = 0.42f;
        return (new Vector2(hw - 0.1f - w / 2f, rear.Top - 0.05f - h / 2f), new Vector2(w, h));
    }

    /// <summary>Centre (x of the right one, y) and size of a style's headlights on its nose.</summary>
    public static (Vector2 Centre, Vector2 Size) Headlight(CarShape s)
    {
        var front = s.Profile[^1];
        float hw = s.BodyHalfWidth - front.Inset;
        var size = new Vector2(s.Headlight.X, Math.Min(s.Headlight.Y, (front.Top - front.Bottom) * 0.4f));
        return (new Vector2(hw - 0.08f - size.X / 2f, front.Top - 0.03f - size.Y / 2f), size);
    }
}
