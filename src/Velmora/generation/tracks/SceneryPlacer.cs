using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>Scatters themed dressing round the track and merges it into a few meshes.</summary>
internal sealed class SceneryPlacer
{
    /// <summary>Dressing keeps at least this far outside the barrier line.</summary>
    public const float BarrierClearance = 2f;

    private const float HashCell = 8f;

    private readonly IReadOnlyList<CenterlineSample> samples;
    private readonly float length;
    private readonly float barrier;
    private readonly TrackSurface surface;
    private readonly GroundField ground;
    private readonly ThemePalette palette;
    private readonly Random random;
    private readonly List<(Vector2 Centre, Vector2 Half, float Yaw)> keepOut = [];
    private readonly Dictionary<(int, int), List<int>> hash = [];
    private readonly Vector2 min;
    private readonly Vector2 max;
    private readonly bool night;

    public SceneryPlacer(IReadOnlyList<CenterlineSample> samples, float length, TrackSurface surface, GroundField ground,
        ThemePalette palette, Random random, Vector2 min, Vector2 max, bool night)
    {
        this.samples = samples;
        this.length = length;
        this.surface = surface;
        this.ground = ground;
        this.palette = palette;
        this.random = random;
        this.min = min;
        this.max = max;
        this.night = night;
        barrier = surface.BarrierOffset;
    }

    public List<SceneryInstance> Instances { get; } = [];

    /// <summary>Marks a rectangle (centre, half extents, yaw) where nothing may stand.</summary>
    public void KeepOut(Vector3 centre, Vector2 halfExtents, float yaw) =>
        keepOut.Add((new Vector2(centre.X, centre.Z), halfExtents, yaw));

    public void Place()
    {
        Roadside();
        Backdrop();
        if (palette.StreetLamps)
        {
            Lamps();
        }
        Cones();
    }

    private void Roadside()
    {
        float step = 100f / palette.Density;
        for (float d = step * random.NextSingle(); d < length; d += step * (0.6f + 0.8f * random.NextSingle()))
        {
            var kind = PickKind();
            var size = SizeOf(kind, false);
            float side = random.NextSingle() < 0.5f ? -1f : 1f;
            float gap = BarrierClearance + 1f + 45f * random.NextSingle() * random.NextSingle();
            var s = TrackBuilder.At(samples, length, d);
            var p = s.At(side * (barrier + gap + MathF.Max(size.X, size.Z) / 2f));
            TryAdd(kind, p, random.NextSingle() * MathF.Tau, size, BarrierClearance);
        }
    }

    private void Backdrop()
    {
        int count = (int)(palette.Density * 12f);
        for (int k = 0; k < count; k++)
        {
            var kind = PickKind();
            var size = SizeOf(kind, true);
            var p = new Vector3(
                min.X - 200f + (max.X - min.X + 400f) * random.NextSingle(),
                0f,
                min.Y - 200f + (max.Y - min.Y + 400f) * random.NextSingle());
            TryAdd(kind, p, random.NextSingle() * MathF.Tau, size, 25f);
        }
    }

    private void Lamps()
    {
        var size = SizeOf(SceneryKind.Lamp, false);
        int index = 0;
        for (float d = 20f; d < length - 10f; d += 36f, index++)
        {
            var s = TrackBuilder.At(samples, length, d);
            float side = index % 2 == 0 ? -1f : 1f;
            var p = s.At(side * (barrier + 2.2f));
            // Lamps lean over the road: yaw faces the arm back across the barrier.
            TryAdd(SceneryKind.Lamp, p, TrackMath.YawOf(s.Right * -side), size, 1.5f);
        }
    }

    private void Cones()
    {
        var size = SizeOf(SceneryKind.TrafficCone, false);
        int n = samples.Count;
        for (int i = 0; i < n; i++)
        {
            float k = MathF.Abs(samples[i].Curvature);
            if (k < 1f / 45f || k < MathF.Abs(samples[(i + n - 1) % n].Curvature) || k <= MathF.Abs(samples[(i + 1) % n].Curvature))
            {
                continue;
            }
            // A short row against the wall on the outside of tight corners.
            float outside = -MathF.Sign(samples[i].Curvature);
            for (int c = -1; c <= 1; c++)
            {
                var s = TrackBuilder.At(samples, length, samples[i].Distance + c * 4f);
                TryAdd(SceneryKind.TrafficCone, s.At(outside * (barrier - 0.5f)), 0f, size, -0.8f);
            }
        }
    }

    private SceneryKind PickKind()
    {
        float total = 0f;
        foreach (var m in palette.Mix)
        {
            total += m.Weight;
        }
        float pick = random.NextSingle() * total;
        foreach (var m in palette.Mix)
        {
            pick -= m.Weight;
            if (pick <= 0f)
            {
                return m.Kind;
            }
        }
        return palette.Mix[^1].Kind;
    }

    private Vector3 SizeOf(SceneryKind kind, bool far)
    {
        float r = random.NextSingle();
        return kind switch
        {
            SceneryKind.Tree => new Vector3(4f + 2f * r, 6f + 4f * r, 4f + 2f * r),
            SceneryKind.Pine or SceneryKind.SnowPine => new Vector3(3.5f + 2f * r, 8f + 7f * r, 3.5f + 2f * r),
            SceneryKind.AutumnTree => new Vector3(4.5f + 2f * r, 6f + 5f * r, 4.5f + 2f * r),
            SceneryKind.Palm => new Vector3(5f, 7f + 4f * r, 5f),
            SceneryKind.Cactus => new Vector3(2f, 3f + 3f * r, 2f),
            SceneryKind.Bush => new Vector3(1.6f + 1.4f * r, 1f + 0.8f * r, 1.6f + 1.4f * r),
            SceneryKind.Rock => new Vector3(2f + 4f * r, 1.2f + 2.5f * r, 2f + 3f * random.NextSingle()),
            SceneryKind.Building => far
                ? new Vector3(16f + 14f * r, 20f + 45f * random.NextSingle(), 16f + 14f * random.NextSingle())
                : new Vector3(10f + 10f * r, 8f + 22f * random.NextSingle(), 10f + 10f * random.NextSingle()),
            SceneryKind.Lamp => new Vector3(0.5f, 8f, 0.5f),
            SceneryKind.TrafficCone => new Vector3(0.5f, 0.75f, 0.5f),
            _ => Vector3.One,
        };
    }

    private void TryAdd(SceneryKind kind, Vector3 p, float yaw, Vector3 size, float clearance)
    {
        float radius = kind == SceneryKind.Building ? MathF.Sqrt(size.X * size.X + size.Z * size.Z) / 2f : MathF.Max(size.X, size.Z) / 2f;
        if (p.X < min.X - GroundField.Margin + 30f || p.X > max.X + GroundField.Margin - 30f ||
            p.Z < min.Y - GroundField.Margin + 30f || p.Z > max.Y + GroundField.Margin - 30f)
        {
            return;
        }
        // Clear of every part of the track, not just the stretch we started from.
        if (surface.DistanceToCentreline(p) - radius < barrier + clearance)
        {
            return;
        }
        var flat = new Vector2(p.X, p.Z);
        foreach (var (centre, half, rectYaw) in keepOut)
        {
            var local = flat - centre;
            float c = MathF.Cos(rectYaw), s = MathF.Sin(rectYaw);
            float lx = local.X * c - local.Y * s, lz = local.X * s + local.Y * c;
            if (MathF.Abs(lx) < half.X + radius && MathF.Abs(lz) < half.Y + radius)
            {
                return;
            }
        }
        if (ground.IsWater(p.X, p.Z))
        {
            return;
        }
        int hx = (int)MathF.Floor(p.X / HashCell), hz = (int)MathF.Floor(p.Z / HashCell);
        int span = (int)MathF.Ceiling((radius + 16f) / HashCell);
        for (int z = hz - span; z <= hz + span; z++)
        {
            for (int x = hx - span; x <= hx + span; x++)
            {
                if (!hash.TryGetValue((x, z), out var list))
                {
                    continue;
                }
                foreach (int other in list)
                {
                    var o = Instances[other];
                    if (Vector2.Distance(flat, new Vector2(o.Position.X, o.Position.Z)) < radius + o.Radius + 0.5f)
                    {
                        return;
                    }
                }
            }
        }
        p.Y = ground.Height(p.X, p.Z);
        if (kind is SceneryKind.Lamp or SceneryKind.TrafficCone)
        {
            // Roadside furniture stands on the verge, level with the road.
            p.Y = surface.Locate(p).Height;
        }
        if (!hash.TryGetValue((hx, hz), out var cell))
        {
            hash[(hx, hz)] = cell = [];
        }
        cell.Add(Instances.Count);
        Instances.Add(new SceneryInstance(kind, p, yaw, size));
    }

    /// <summary>Merged meshes per group: plants, rocks, buildings and roadside furniture.</summary>
    public List<Mesh> BuildMeshes(Gate finish)
    {
        var plants = new MeshBatch("plants");
        var rocks = new MeshBatch("rocks");
        var buildings = new MeshBatch("buildings");
        var props = new MeshBatch("props");
        foreach (var item in Instances)
        {
            switch (item.Kind)
            {
                case SceneryKind.Rock:
                    Rock(rocks.Writer, item);
                    break;
                case SceneryKind.Building:
                    Building(buildings.Writer, item);
                    break;
                case SceneryKind.Lamp or SceneryKind.TrafficCone:
                    Furniture(props.Writer, item);
                    break;
                default:
                    Plant(plants.Writer, item);
                    break;
            }
        }
        Gantry(props.Writer, finish);
        var meshes = new List<Mesh>();
        meshes.AddRange(plants.Finish());
        meshes.AddRange(rocks.Finish());
        meshes.AddRange(buildings.Finish());
        meshes.AddRange(props.Finish());
        return meshes;
    }

    private static readonly Color Bark = new(0.40f, 0.27f, 0.16f);
    private static readonly Color Leaf = new(0.22f, 0.50f, 0.18f);
    private static readonly Color Needle = new(0.12f, 0.34f, 0.16f);
    private static readonly Color SnowCap = new(0.92f, 0.95f, 0.98f);
    private static readonly Color[] Fall = [new(0.85f, 0.42f, 0.10f), new(0.75f, 0.20f, 0.10f), new(0.90f, 0.70f, 0.15f), new(0.55f, 0.30f, 0.10f)];

    private Color32 Vary(Color c) => Props.Shade(c, 0.85f + 0.3f * random.NextSingle());

    private void Plant(MeshWriter w, SceneryInstance item)
    {
        var p = item.Position;
        float width = item.Size.X, h = item.Size.Y;
        var up = Vector3.UnitY;
        switch (item.Kind)
        {
            case SceneryKind.Tree:
            case SceneryKind.AutumnTree:
                {
                    Props.Box(w, p, new Vector3(0.5f, h * 0.45f, 0.5f), item.Yaw, Props.Shade(Bark, 0.9f), Props.Shade(Bark, 1f));
                    var leaf = item.Kind == SceneryKind.Tree ? Leaf : Fall[random.Next(Fall.Length)];
                    var c = Vary(leaf);
                    Props.Crown(w, p + up * (h * 0.6f), width / 2f, h * 0.7f, 6, item.Yaw, c, Props.Shade(leaf, 0.6f));
                    break;
                }
            case SceneryKind.Pine:
            case SceneryKind.SnowPine:
                {
                    Props.Box(w, p, new Vector3(0.4f, h * 0.25f, 0.4f), item.Yaw, Props.Shade(Bark, 0.8f), Props.Shade(Bark, 0.8f));
                    for (int t = 0; t < 3; t++)
                    {
                        var color = item.Kind == SceneryKind.SnowPine && t == 2 ? Props.Shade(SnowCap, 1f) : Vary(Needle);
                        Props.Frustum(w, p + up * (h * (0.15f + 0.25f * t)), width / 2f * (1f - 0.25f * t), 0f, h * (0.45f - 0.05f * t), 6,
                            item.Yaw + t, color, color, true);
                    }
                    break;
                }
            case SceneryKind.Palm:
                {
                    // Trunk in three leaning segments, fronds as a flat drooping cone.
                    var lean = new Vector3(MathF.Cos(item.Yaw), 0f, MathF.Sin(item.Yaw)) * (h * 0.06f);
                    var trunk = Props.Shade(new Color(0.55f, 0.42f, 0.28f), 1f);
                    for (int k = 0; k < 3; k++)
                    {
                        Props.Box(w, p + lean * (k * k) + up * (h * k / 3f), new Vector3(0.45f, h / 3f + 0.1f, 0.45f), item.Yaw, trunk, trunk);
                    }
                    var top = p + lean * 4f + up * h;
                    Props.Frustum(w, top - up * 0.9f, width / 2f, 0f, 1.3f, 7, item.Yaw, Vary(new Color(0.20f, 0.55f, 0.20f)), default, true);
                    break;
                }
            case SceneryKind.Cactus:
                {
                    var green = Vary(new Color(0.30f, 0.52f, 0.25f));
                    Props.Box(w, p, new Vector3(0.6f, h, 0.6f), item.Yaw, green, green);
                    var side = new Vector3(MathF.Cos(item.Yaw), 0f, -MathF.Sin(item.Yaw));
                    Props.Box(w, p + side * 0.7f + up * (h * 0.35f), new Vector3(0.45f, h * 0.35f, 0.45f), item.Yaw, green, green);
                    Props.Box(w, p - side * 0.7f + up * (h * 0.5f), new Vector3(0.45f, h * 0.3f, 0.45f), item.Yaw, green, green);
                    Props.Box(w, p + up * (h * 0.33f), new Vector3(1.8f, 0.4f, 0.45f), item.Yaw, green, green);
                    break;
                }
            default:
                {
                    var leaf = palette.Mix.Any(m => m.Kind == SceneryKind.AutumnTree) ? Fall[random.Next(Fall.Length)] : Leaf;
                    if (palette.Mix.Any(m => m.Kind == SceneryKind.Cactus))
                    {
                        leaf = new Color(0.55f, 0.50f, 0.28f);
                    }
                    var c = Vary(leaf);
                    Props.Frustum(w, p - up * 0.1f, width / 2f, width / 3.5f, h, 6, item.Yaw, c, c, false, random);
                    break;
                }
        }
    }

    private void Rock(MeshWriter w, SceneryInstance item)
    {
        var baseColor = palette.Mix.Any(m => m.Kind == SceneryKind.Cactus) ? new Color(0.62f, 0.40f, 0.28f) : new Color(0.50f, 0.50f, 0.52f);
        var c = Vary(baseColor);
        Props.Frustum(w, item.Position - Vector3.UnitY * 0.3f, item.Size.X / 2f, item.Size.X / 4f, item.Size.Y + 0.3f, 5, item.Yaw,
            c, Vary(baseColor), false, random);
    }

    private void Building(MeshWriter w, SceneryInstance item)
    {
        Color[] facades = [new(0.55f, 0.57f, 0.62f), new(0.70f, 0.66f, 0.58f), new(0.42f, 0.45f, 0.52f), new(0.62f, 0.52f, 0.46f)];
        var facade = facades[random.Next(facades.Length)];
        if (night)
        {
            facade = new Color(facade.r * 0.45f, facade.g * 0.45f, facade.b * 0.5f);
        }
        var size = item.Size;
        Props.Box(w, item.Position - Vector3.UnitY * 0.5f, size + Vector3.UnitY * 0.5f, item.Yaw, Vary(facade), Props.Shade(facade, 0.7f));

        // Window bands: lit at night, dark glass by day.
        var glass = night ? new Color(1.00f, 0.85f, 0.45f) : new Color(0.25f, 0.32f, 0.40f);
        var ax = new Vector3(MathF.Cos(item.Yaw), 0f, -MathF.Sin(item.Yaw));
        var az = new Vector3(MathF.Sin(item.Yaw), 0f, MathF.Cos(item.Yaw));
        int bands = Math.Clamp((int)(size.Y / 4f), 1, 8);
        for (int b = 0; b < bands; b++)
        {
            if (night && random.NextSingle() < 0.3f)
            {
                continue;
            }
            float y0 = item.Position.Y + 2f + b * (size.Y - 3f) / bands;
            float y1 = y0 + 1.4f;
            var color = Props.Shade(glass, 0.8f + 0.2f * random.NextSingle());
            foreach (var (normal, tangent, half, spread) in new[] { (ax, az, size.X / 2f, size.Z / 2f), (-ax, az, size.X / 2f, size.Z / 2f), (az, ax, size.Z / 2f, size.X / 2f), (-az, ax, size.Z / 2f, size.X / 2f) })
            {
                var c = new Vector3(item.Position.X, 0f, item.Position.Z) + normal * (half + 0.05f);
                var e = tangent * (spread - 1f);
                w.Quad(c - e + Vector3.UnitY * y0, c + e + Vector3.UnitY * y0, c + e + Vector3.UnitY * y1, c - e + Vector3.UnitY * y1, normal, color);
            }
        }
    }

    private static void Furniture(MeshWriter w, SceneryInstance item)
    {
        var p = item.Position;
        if (item.Kind == SceneryKind.TrafficCone)
        {
            var orange = new Color32(240, 110, 20);
            Props.Frustum(w, p, 0.25f, 0.04f, 0.75f, 6, 0f, orange, orange, false);
            return;
        }
        var pole = new Color32(70, 72, 78);
        Props.Box(w, p, new Vector3(0.22f, 8f, 0.22f), item.Yaw, pole, pole);
        var toward = new Vector3(MathF.Sin(item.Yaw), 0f, MathF.Cos(item.Yaw));
        Props.Box(w, p + toward * 1.4f + Vector3.UnitY * 7.8f, new Vector3(0.16f, 0.16f, 2.8f), item.Yaw, pole, pole);
        var glow = new Color32(255, 236, 170);
        Props.Box(w, p + toward * 2.6f + Vector3.UnitY * 7.55f, new Vector3(0.5f, 0.25f, 0.8f), item.Yaw, glow, pole);
    }

    /// <summary>Arch over the finish line: two posts outside the barriers and a banner.</summary>
    private void Gantry(MeshWriter w, Gate finish)
    {
        var right = finish.Right;
        float span = barrier + 1.5f;
        var post = new Color32(60, 60, 66);
        for (int side = -1; side <= 1; side += 2)
        {
            Props.Box(w, finish.Position + right * (side * span), new Vector3(0.8f, 7.5f, 0.8f), finish.Yaw, post, post);
        }
        var top = finish.Position + Vector3.UnitY * 6f;
        Props.Box(w, top, new Vector3(2f * span + 0.8f, 1.5f, 0.6f), finish.Yaw, palette.WallTop.ToColor32(), post);
    }
}
