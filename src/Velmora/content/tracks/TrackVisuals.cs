/*
 * Build hangs a track layout's look under a level root: renderers for its meshes, a light filled
 * from the time of day, the minimap band, and a provider handed the layout's surface and
 * obstacles. The two Renderer overloads take either a mesh or a function that fetches one later.
 * Ribbon makes the minimap band from the centreline and caches it, so building the same layout
 * again reuses it.
 */
using System.Numerics;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Track;

namespace Velmora.Content.Tracks;

/// <summary>Turns a built track into scene objects: its meshes, sun and sky, minimap ribbon and surface.</summary>
public static class TrackVisuals
{
    /// <summary>
    /// Keyed by the layout object itself, so two layouts with equal contents get a ribbon each.
    /// </summary>
    private static readonly Dictionary<TrackLayout, Mesh> ribbons = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Held through the whole of Ribbon, so two threads asking at once cannot build the same mesh
    /// twice.
    /// </summary>
    private static readonly Lock gate = new();

    /// <summary>Adds the track's look under <paramref name="root"/> (a level root).</summary>
    public static void Build(GameObject root, TrackLayout layout)
    {
        var meshes = layout.Meshes;
        var road = root.CreateChild("Road");
        for (int i = 0; i < meshes.Chunks.Count; i++)
        {
            // Declared inside the loop so that each function below keeps its own chunk.
            var chunk = meshes.Chunks[i];
            Renderer(road, "Road" + i, () => chunk.Road);
            if (chunk.HasKerbs)
            {
                Renderer(road, "Kerbs" + i, () => chunk.Kerbs);
            }
            Renderer(road, "Barriers" + i, () => chunk.Barriers);
        }
        Renderer(root, "Ground", meshes.Ground);
        Renderer(root, "StartFinish", () => meshes.StartFinish);
        Renderer(root, "Grandstand", meshes.Grandstand);
        var scenery = root.CreateChild("Scenery");
        for (int i = 0; i < meshes.Scenery.Count; i++)
        {
            Renderer(scenery, "Scenery" + i, meshes.Scenery[i]);
        }

        var tod = layout.Definition.TimeOfDay;
        var sun = root.CreateChild("Sun");
        // Negated because SunDirection is taken to point towards the sun, while the light looks
        // away from it.
        sun.transform.rotation = MathUtil.LookRotation(-tod.SunDirection);
        var light = sun.AddComponent<Light>();
        light.color = tod.SunColor;
        light.ambient = tod.AmbientColor;
        light.skyTop = tod.SkyColor;
        light.skyHorizon = tod.HorizonColor;
        light.fogColor = tod.FogColor;
        light.fogDistance = tod.FogEnd;

        var map = root.CreateChild("MinimapTrack");
        map.layer = Layers.Minimap;
        map.AddComponent<MeshRenderer>().meshSource = () => Ribbon(layout);
        map.GetComponent<MeshRenderer>()!.unlit = true;

        var provider = root.AddComponent<TrackSurfaceProvider>();
        provider.surface = layout.Surface;
        provider.obstacles = layout.Obstacles;
    }

    private static void Renderer(GameObject parent, string name, Mesh mesh) =>
        parent.CreateChild(name).AddComponent<MeshRenderer>().mesh = mesh;

    // Made when first drawn: a headless run never makes it.
    private static void Renderer(GameObject parent, string name, Func<Mesh?> mesh) =>
        parent.CreateChild(name).AddComponent<MeshRenderer>().meshSource = mesh;

    /// <summary>The flat, bright road band the minimap camera sees (built once per track).</summary>
    public static Mesh Ribbon(TrackLayout layout)
    {
        lock (gate)
        {
            if (ribbons.TryGetValue(layout, out var cached))
            {
                return cached;
            }
            var b = new MeshBuilder();
            var edge = new Color(0.08f, 0.09f, 0.12f);
            var surface = new Color(0.86f, 0.88f, 0.92f);
            var samples = layout.Centerline;
            float half = layout.RoadWidth / 2f;
            // Thins long tracks: 1000 samples give step 2 and 500 bands. Under 400 the division
            // gives 0, and without the raise to 1 the loop would never advance.
            int step = Math.Max(1, samples.Count / 400);
            for (int i = 0; i < samples.Count; i += step)
            {
                var a = samples[i];
                // The remainder wraps the last band round to the start, closing the loop.
                var c = samples[(i + step) % samples.Count];
                // The edge band is 2.5 wider on each side and 0.2 lower, so it shows as an outline
                // and does not fight the surface for depth.
                Band(b, a, c, half + 2.5f, -0.2f, edge);
                Band(b, a, c, half, 0f, surface);
            }
            var finish = layout.FinishLine;
            var r = finish.Right * (half + 1f);
            var f = finish.Forward * 2f;
            // Lifted 0.1 so the finish mark lies above the road surface, which is at lift 0.
            var p = finish.Position + Vector3.UnitY * 0.1f;
            b.Quad(p - r - f, p - r + f, p + r + f, p + r - f, Vector3.UnitY, new Color(0.95f, 0.2f, 0.15f).ToColor32());
            var mesh = b.ToMesh("minimap-" + layout.Definition.Name);
            ribbons[layout] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Corners run a, c along the negative side, then c, a back along the positive one; the finish
    /// quad keeps the same order, so both face the same way.
    /// </summary>
    private static void Band(MeshBuilder b, CenterlineSample a, CenterlineSample c, float half, float lift, Color color)
    {
        var up = Vector3.UnitY * lift;
        b.Quad(a.At(-half) + up, c.At(-half) + up, c.At(half) + up, a.At(half) + up, Vector3.UnitY, color.ToColor32());
    }
}
