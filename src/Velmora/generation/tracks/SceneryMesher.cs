/*
 * Sorts placed items by kind into mesh batches, writing boxes, frustums and crowns in world
 * coordinates so that a track's dressing ends up as a few meshes. Build makes the batches, walks
 * the items once and hands each to the method for its kind. Window bands and lamp heads go to a
 * shared glow batch instead of the item's own, so Build must set that field before the walk. The
 * methods for plants, rocks and buildings draw from one generator, so the order of items and the
 * number of draws for each decide the colours of all that follow.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>
/// Turns placed dressing into a few merged meshes, one batch per group. Colours that belong to
/// a theme come from its <see cref="ThemePalette"/>; a kind's own colours (bark, needles, cactus
/// green) are here. Draws from the track's generator in item order, so a track repeats.
/// </summary>
internal sealed class SceneryMesher(ThemePalette palette, SeededRandom random, bool night)
{
    /// <summary>Name of the batch of lit windows and lamp heads, which give off light at night.</summary>
    public const string GlowBatch = "glow";

    /// <summary>Merged meshes per group: plants, rocks, buildings, roadside furniture, and the glowing parts (<see cref="GlowBatch"/>).</summary>
    public List<Mesh> Build(IReadOnlyList<SceneryInstance> instances)
    {
        var plants = new MeshBatch("plants");
        var rocks = new MeshBatch("rocks");
        var buildings = new MeshBatch("buildings");
        var props = new MeshBatch("props");
        // Made afresh on each call so that glow from an earlier Build isn't carried over; as it is
        // a field, two Builds must not overlap on one instance.
        glow = new MeshBatch(GlowBatch);
        foreach (var item in instances)
        {
            // Writer is read again for each item because that read is what starts a new mesh when
            // the current one is nearly full. One item must therefore fit in the batch's headroom
            // of 512 vertices.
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
        // Finish flushes the last, partly filled mesh of a batch; a batch that got no triangles
        // adds nothing to the list.
        var meshes = new List<Mesh>();
        meshes.AddRange(plants.Finish());
        meshes.AddRange(rocks.Finish());
        meshes.AddRange(buildings.Finish());
        meshes.AddRange(props.Finish());
        meshes.AddRange(glow.Finish());
        return meshes;
    }

    // Window bands and lamp heads go here: the renderer can make them glow as one surface.
    private MeshBatch glow = null!;

    private static readonly Color Bark = new(0.40f, 0.27f, 0.16f);
    private static readonly Color Leaf = new(0.22f, 0.50f, 0.18f);
    private static readonly Color Needle = new(0.12f, 0.34f, 0.16f);
    private static readonly Color SnowCap = new(0.92f, 0.95f, 0.98f);
    /// <summary>
    /// The length feeds the random pick, so adding or removing a colour changes the look of
    /// existing tracks.
    /// </summary>
    private static readonly Color[] Fall = [new(0.85f, 0.42f, 0.10f), new(0.75f, 0.20f, 0.10f), new(0.90f, 0.70f, 0.15f), new(0.55f, 0.30f, 0.10f)];

    /// <summary>
    /// Scales brightness by 0.85 to 1.15 and uses one draw per call; an extra or dropped call
    /// shifts every later draw.
    /// </summary>
    private Color32 Vary(Color c) => Props.Shade(c, 0.85f + 0.3f * random.NextSingle());

    private void Plant(MeshBuilder w, SceneryInstance item)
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
                        // Three overlapping cones, each narrower and shorter than the one below.
                        // At h = 10 they start at 1.5, 4 and 6.5 and end at 6, 8 and 10, so the
                        // tip meets the item's height. Adding t to the yaw keeps their six edges
                        // from lining up.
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
                        // The offset grows with k squared, so the trunk curves: at h = 10 the
                        // segments stand 0, 0.6 and 2.4 out. The extra 0.1 of height overlaps the
                        // joints, and the crown's lean * 4 matches the last segment's 2 * 2.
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
                    // The crossbar reaches 0.9 either way, past the arms' middles at 0.7, to tie
                    // them to the stem.
                    Props.Box(w, p + up * (h * 0.33f), new Vector3(1.8f, 0.4f, 0.45f), item.Yaw, green, green);
                    break;
                }
            default:
                {
                    var leaf = palette.FallShrubs ? Fall[random.Next(Fall.Length)] : palette.Shrub;
                    var c = Vary(leaf);
                    Props.Frustum(w, p - up * 0.1f, width / 2f, width / 3.5f, h, 6, item.Yaw, c, c, false, random);
                    break;
                }
        }
    }

    private void Rock(MeshBuilder w, SceneryInstance item)
    {
        var baseColor = palette.Rock;
        var c = Vary(baseColor);
        // Sunk 0.3 into the ground and made 0.3 taller, so the top stays at the item's height
        // while the foot is buried on uneven ground.
        Props.Frustum(w, item.Position - Vector3.UnitY * 0.3f, item.Size.X / 2f, item.Size.X / 4f, item.Size.Y + 0.3f, 5, item.Yaw,
            c, Vary(baseColor), false, random);
    }

    private void Building(MeshBuilder w, SceneryInstance item)
    {
        Color[] facades = [new(0.55f, 0.57f, 0.62f), new(0.70f, 0.66f, 0.58f), new(0.42f, 0.45f, 0.52f), new(0.62f, 0.52f, 0.46f)];
        var facade = facades[random.Next(facades.Length)];
        if (night)
        {
            facade = new Color(facade.r * 0.45f, facade.g * 0.45f, facade.b * 0.5f);
        }
        var size = item.Size;
        // The same half-metre sinking is used for the building's collider in SceneryColliders;
        // change both together.
        Props.Box(w, item.Position - Vector3.UnitY * 0.5f, size + Vector3.UnitY * 0.5f, item.Yaw, Vary(facade), Props.Shade(facade, 0.7f));

        // Window bands: lit at night, dark glass by day.
        var glass = night ? new Color(1.00f, 0.85f, 0.45f) : new Color(0.25f, 0.32f, 0.40f);
        var ax = new Vector3(MathF.Cos(item.Yaw), 0f, -MathF.Sin(item.Yaw));
        var az = new Vector3(MathF.Sin(item.Yaw), 0f, MathF.Cos(item.Yaw));
        // A height of 20 gives 5 bands, 17 / 5 = 3.4 apart, with lower edges from 2 to 15.6 above
        // the base.
        int bands = Math.Clamp((int)(size.Y / 4f), 1, 8);
        for (int b = 0; b < bands; b++)
        {
            // Testing night first means daytime spends no draw here. A skipped band is dark on all
            // four sides and also skips its colour draw.
            if (night && random.NextSingle() < 0.3f)
            {
                continue;
            }
            float y0 = item.Position.Y + 2f + b * (size.Y - 3f) / bands;
            float y1 = y0 + 1.4f;
            var color = Props.Shade(glass, 0.8f + 0.2f * random.NextSingle());
            foreach (var (normal, tangent, half, spread) in new[] { (ax, az, size.X / 2f, size.Z / 2f), (-ax, az, size.X / 2f, size.Z / 2f), (az, ax, size.Z / 2f, size.X / 2f), (-az, ax, size.Z / 2f, size.X / 2f) })
            {
                // Y is left at zero because y0 and y1 are already world heights; the 0.05 keeps
                // the glass from flickering against the wall.
                var c = new Vector3(item.Position.X, 0f, item.Position.Z) + normal * (half + 0.05f);
                var e = tangent * (spread - 1f);
                glow.Writer.Quad(c - e + Vector3.UnitY * y0, c + e + Vector3.UnitY * y0, c + e + Vector3.UnitY * y1, c - e + Vector3.UnitY * y1, normal, color);
            }
        }
    }

    private void Furniture(MeshBuilder w, SceneryInstance item)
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
        // The head's top, 7.55 + 0.25, meets the arm's underside at 7.8. The local colour hides
        // the batch field, hence the explicit this.
        Props.Box(this.glow.Writer, p + toward * 2.6f + Vector3.UnitY * 7.55f, new Vector3(0.5f, 0.25f, 0.8f), item.Yaw, glow, pole);
    }
}
