/*
 * Turns a track layout into renderers, lights, sky and a minimap band, all placed under the level
 * root. Build does the wiring: some meshes are handed over ready, while road chunks, start line
 * and minimap band go in as callbacks that run only when a mesh is asked for. Prepare forces those
 * callbacks' meshes ahead of time, so the later requests find them made. Ribbon can therefore be
 * reached from Prepare or from drawing, and it keeps one mesh per layout in a static cache behind
 * a lock. The surface materials are static too and shared between tracks.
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
    /// Keyed by reference, so two layouts with equal contents still get a ribbon each, and a layout
    /// altered after its first ribbon keeps the old one. Read and written only while holding the
    /// gate.
    /// </summary>
    private static readonly Dictionary<TrackLayout, Mesh> ribbons = new(ReferenceEqualityComparer.Instance);
    private static readonly Lock gate = new();

    /// <summary>Adds the track's look under <paramref name="root"/> (a level root).</summary>
    public static void Build(GameObject root, TrackLayout layout)
    {
        var meshes = layout.Meshes;
        var tod = layout.Definition.TimeOfDay;
        bool night = tod == TimeOfDay.Night;
        var road = root.CreateChild("Road");
        for (int i = 0; i < meshes.Chunks.Count; i++)
        {
            // Declared inside the loop so that each callback below captures its own chunk; a
            // variable shared by the iterations would leave them all drawing the last one.
            var chunk = meshes.Chunks[i];
            // Flat ground takes shadows but throws none worth a draw.
            Flat(Renderer(road, "Road" + i, () => chunk.Road), Asphalt);
            if (chunk.HasKerbs)
            {
                Flat(Renderer(road, "Kerbs" + i, () => chunk.Kerbs), Paint);
            }
            // Not passed through Flat, so barriers keep the renderer's default shadow setting and
            // material.
            Renderer(road, "Barriers" + i, () => chunk.Barriers);
        }
        Flat(Renderer(root, "Ground", meshes.Ground), GroundOf(layout.Definition.Theme));
        Flat(Renderer(root, "StartFinish", () => meshes.StartFinish), Paint);
        Renderer(root, "Grandstand", meshes.Grandstand);
        var scenery = root.CreateChild("Scenery");
        for (int i = 0; i < meshes.Scenery.Count; i++)
        {
            var r = Renderer(scenery, "Scenery" + i, meshes.Scenery[i]);
            // Glowing batches are recognised only by their mesh name, the GlowBatch prefix
            // followed by a dash, so the mesher's naming must keep that form. By day they are
            // drawn like the other scenery.
            if (night && meshes.Scenery[i].Name.StartsWith(Generation.Tracks.SceneryMesher.GlowBatch + "-", StringComparison.Ordinal))
            {
                r.material = Glow;
                r.castShadows = false;
            }
        }
        // Lamps light only a drawn world.
        if (night && root.world?.IsDrawn != false)
        {
            // A root with no world also gets its lamps: the null-conditional gives null, and null
            // != false is true. Only a world that reports it is not drawn skips them.
            StreetLights(root, layout);
        }

        var sun = root.CreateChild("Sun");
        // The direction is negated, so the light object faces opposite to SunDirection.
        sun.transform.rotation = MathUtil.LookRotation(-tod.SunDirection);
        var light = sun.AddComponent<Light>();
        light.color = tod.SunColor;
        light.ambient = tod.AmbientColor;
        light.skyTop = tod.SkyColor;
        light.skyHorizon = tod.HorizonColor;
        light.fogColor = tod.FogColor;
        light.fogDistance = tod.FogEnd;
        SkyOf(sun.AddComponent<Sky>(), tod);

        TyreMarkLayer.Add(root);

        var map = root.CreateChild("MinimapTrack");
        // The layer is what separates this band from the road itself, which is left on its default
        // layer.
        map.layer = Layers.Minimap;
        map.AddComponent<MeshRenderer>().meshSource = () => Ribbon(layout);
        map.GetComponent<MeshRenderer>()!.unlit = true;

        var provider = root.AddComponent<TrackSurfaceProvider>();
        provider.surface = layout.Surface;
        provider.obstacles = layout.Obstacles;
    }

    /// <summary>
    /// Makes now the meshes of <paramref name="layout"/> that are otherwise made when first
    /// drawn: its road, kerbs, walls and start line, and its minimap ribbon. Safe beside a
    /// drawing thread asking for them: each is made once.
    /// </summary>
    public static void Prepare(TrackLayout layout)
    {
        // The empty body is deliberate: stepping through World is what makes the meshes, so
        // removing the loop would put that work back to the first draw.
        foreach (var _ in layout.Meshes.World)
        {
        }
        // The result is dropped because the call leaves it in the cache, where the minimap
        // renderer's callback finds it.
        Ribbon(layout);
    }

    // Every mesh of the track itself stands still for the whole race.
    private static MeshRenderer Renderer(GameObject parent, string name, Mesh mesh)
    {
        var r = Static(parent.CreateChild(name)).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }

    // Made when first drawn: a headless run never makes it.
    private static MeshRenderer Renderer(GameObject parent, string name, Func<Mesh?> mesh)
    {
        var r = Static(parent.CreateChild(name)).AddComponent<MeshRenderer>();
        r.meshSource = mesh;
        return r;
    }

    /// <summary>
    /// Returns the object it was given, so the call can be chained into AddComponent.
    /// </summary>
    private static GameObject Static(GameObject go)
    {
        go.isStatic = true;
        return go;
    }

    /// <summary>
    /// For surfaces lying on the ground; it turns off shadow casting and sets the material
    /// together.
    /// </summary>
    private static void Flat(MeshRenderer r, SurfaceMaterial surface)
    {
        r.castShadows = false;
        r.material = surface;
    }

    // Shared by every track: none of them changes while a race runs.
    private static readonly SurfaceMaterial Asphalt = new() { pattern = SurfacePattern.Asphalt };
    /// <summary>
    /// Used by kerbs, the start line and the City ground alike, so a change here shows on all
    /// three.
    /// </summary>
    private static readonly SurfaceMaterial Paint = new() { pattern = SurfacePattern.Paint };
    private static readonly SurfaceMaterial Grass = new() { pattern = SurfacePattern.Grass };
    private static readonly SurfaceMaterial Sand = new() { pattern = SurfacePattern.Sand };
    private static readonly SurfaceMaterial SnowField = new() { pattern = SurfacePattern.Snow };
    private static readonly SurfaceMaterial Glow = new() { baseColor = new Color(0.3f, 0.3f, 0.3f), emissive = new Color(1f, 0.82f, 0.5f), emissiveStrength = 0.9f };

    /// <summary>
    /// Themes without a case of their own fall through to grass.
    /// </summary>
    private static SurfaceMaterial GroundOf(SceneryTheme theme) => theme switch
    {
        SceneryTheme.Desert => Sand,
        SceneryTheme.Snow => SnowField,
        SceneryTheme.City => Paint,
        _ => Grass,
    };

    /// <summary>
    /// Each branch sets only the values that differ, so Morning keeps the Sky component's own sun,
    /// and a time of day not listed keeps all its defaults.
    /// </summary>
    private static void SkyOf(Sky sky, TimeOfDay tod)
    {
        if (tod == TimeOfDay.Night)
        {
            sky.stars = 1f;
            sky.clouds = 0.2f;
            sky.cloudColor = new Color(0.16f, 0.18f, 0.28f);
            sky.sunSize = 1.1f;
            sky.sunDiscColor = new Color(0.85f, 0.88f, 0.95f);
        }
        else if (tod == TimeOfDay.Sunset)
        {
            sky.clouds = 0.45f;
            sky.cloudColor = new Color(1f, 0.7f, 0.55f);
            sky.sunSize = 2.4f;
            sky.sunDiscColor = new Color(1f, 0.75f, 0.45f);
        }
        else if (tod == TimeOfDay.Overcast)
        {
            sky.clouds = 0.85f;
            sky.cloudColor = new Color(0.82f, 0.83f, 0.86f);
            sky.sunSize = 0f;
        }
        else if (tod == TimeOfDay.Morning)
        {
            sky.clouds = 0.4f;
            sky.cloudColor = new Color(1f, 0.95f, 0.9f);
        }
    }

    /// <summary>A warm pool of light under every street lamp's head.</summary>
    private static void StreetLights(GameObject root, TrackLayout layout)
    {
        var lamps = root.CreateChild("StreetLights");
        foreach (var item in layout.Scenery)
        {
            if (item.Kind != SceneryKind.Lamp)
            {
                continue;
            }
            // Yaw is in radians and measured from +Z: 0 gives (0, 0, 1) and a quarter turn gives
            // (1, 0, 0). The light hangs 2.6 along this direction from the post and 7.2 up.
            var toward = new Vector3(MathF.Sin(item.Yaw), 0f, MathF.Cos(item.Yaw));
            var go = Static(lamps.CreateChild("Lamp"));
            go.transform.position = item.Position + toward * 2.6f + Vector3.UnitY * 7.2f;
            var l = go.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = new Color(1f, 0.78f, 0.5f);
            l.intensity = 1.5f;
            l.range = 17f;
        }
    }

    /// <summary>The flat, bright road band the minimap camera sees (built once per track).</summary>
    public static Mesh Ribbon(TrackLayout layout)
    {
        // Held through the whole build, so a second caller waits and then gets the same mesh
        // instead of making another.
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
            // Thins long tracks to fewer than 800 segments. Integer division gives 0 below 400
            // samples, hence the floor of 1, without which the loop would never advance; 1000
            // samples give step 2 and 500 segments.
            int step = Math.Max(1, samples.Count / 400);
            for (int i = 0; i < samples.Count; i += step)
            {
                var a = samples[i];
                // The modulo closes the loop: with 1000 samples and step 2, the last segment joins
                // 998 to 0. With 1001 it joins 1000 to 1, overlapping the first segment slightly
                // rather than leaving a gap.
                var c = samples[(i + step) % samples.Count];
                // Wider by 2.5 on each side and 0.2 lower, so the bright band covers its middle
                // and leaves a dark rim.
                Band(b, a, c, half + 2.5f, -0.2f, edge);
                Band(b, a, c, half, 0f, surface);
            }
            var finish = layout.FinishLine;
            var r = finish.Right * (half + 1f);
            var f = finish.Forward * 2f;
            // Raised by 0.1 to stand clear of the bright band, which has no lift of its own.
            var p = finish.Position + Vector3.UnitY * 0.1f;
            b.Quad(p - r - f, p - r + f, p + r + f, p + r - f, Vector3.UnitY, new Color(0.95f, 0.2f, 0.15f).ToColor32());
            var mesh = b.ToMesh("minimap-" + layout.Definition.Name);
            // Stored only once complete, so a build that throws leaves no entry and the next call
            // starts again.
            ribbons[layout] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Here half is the distance from the centre to one side, not the full width. The corners run
    /// in the same order as the finish quad's, so both face the same way; keep them matched.
    /// </summary>
    private static void Band(MeshBuilder b, CenterlineSample a, CenterlineSample c, float half, float lift, Color color)
    {
        var up = Vector3.UnitY * lift;
        b.Quad(a.At(-half) + up, c.At(-half) + up, c.At(half) + up, a.At(half) + up, Vector3.UnitY, color.ToColor32());
    }
}
