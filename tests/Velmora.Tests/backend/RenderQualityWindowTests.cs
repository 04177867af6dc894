/*
 * Checks what each quality level draws, both by the pass and decal counts the host reports and by
 * the brightness of the screenshot. CarOnPlane builds the daylight scene, and NightRoad darkens
 * that same scene and adds lamps. Run shows a world in a window for half a second and returns the
 * host with the picture, which Luminance then samples at points given in world space. The sample
 * points are worked out from the scene's measurements, so moving the box, sun, lamps or camera
 * means checking them again.
 */
using System.Numerics;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Tests.Backend;

/// <summary>Small lit scenes drawn in a real window at each quality level, read back from screenshots.</summary>
[Collection(WindowCollection.Name)]
public class RenderQualityWindowTests
{
    /// <summary>
    /// The window and the projection in Luminance both use this size; if they differed, the samples
    /// would land on the wrong pixels.
    /// </summary>
    private const int Width = 640, Height = 360;
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "velmora-window-tests");

    /// <summary>
    /// A grey plane, a car-sized box on it, the sun low from −X (so shadows fall towards +X), a
    /// camera looking down on it from behind. The box is a car (it moves, with its contact
    /// patch) or, <paramref name="still"/>, a building standing on still ground.
    /// </summary>
    private static (World World, EngineCamera Camera) CarOnPlane(RenderQuality quality, bool sky, bool still = false)
    {
        // A test may still change the returned world, as long as it does so before Run.
        var world = new World();
        world.NewScene();
        world.Services.Set(new RenderSettings { quality = quality });
        var sun = world.CreateObject("Sun");
        // The light drops 0.8 for each 1 it travels along X, so the 1.4 high box throws a shadow
        // 1.4 / 0.8 = 1.75 long. From the box's side at x = 1 it reaches x = 2.75, which is why
        // the tests sample the ground at x = 2.
        sun.transform.rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(1f, -0.8f, 0.15f)));
        var light = sun.AddComponent<Light>();
        light.fogDistance = 0f;
        if (sky)
        {
            sun.AddComponent<Sky>().clouds = 0.5f;
        }
        var plane = world.CreateObject("Plane");
        var planeRenderer = plane.AddComponent<MeshRenderer>();
        planeRenderer.mesh = TestMeshes.Box("plane", new Vector3(80f, 0.2f, 80f), new Color32(170, 170, 170));
        planeRenderer.castShadows = false;
        // The plane is 0.2 thick, so lowering it by 0.1 puts its top at y = 0, the height at which
        // the ground is sampled.
        plane.transform.position = new Vector3(0f, -0.1f, 0f);
        plane.isStatic = still;
        var car = world.CreateObject("Car");
        // The plane, the car and its body all carry the same flag, so the scene is either wholly
        // still or not still at all.
        car.isStatic = still;
        var body = car.CreateChild("Body");
        body.isStatic = still;
        body.AddComponent<MeshRenderer>().mesh = TestMeshes.Box("car", new Vector3(2f, 1.4f, 4f), new Color32(200, 40, 40));
        // Half the body's height of 1.4, so that it rests on the ground.
        body.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        if (!still)
        {
            // The patch is present but has zero darkness, so the shade measured beside the car
            // comes from the cast shadow and not from the patch.
            car.AddComponent<ContactShadow>().darkness = 0f;
        }
        var camObject = world.CreateObject("Camera");
        camObject.transform.position = new Vector3(0f, 9f, -11f);
        camObject.transform.LookAt(new Vector3(0f, 0f, 1f));
        var camera = camObject.AddComponent<EngineCamera>();
        return (world, camera);
    }

    private static (WindowHost Host, ScreenImage Image) Run(World world, string name)
    {
        // With CI=true the attribute does not skip the test, so a missing display has to fail here
        // with its reason.
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        var path = Path.Combine(OutDir, Guid.NewGuid().ToString("N"), name + ".png");
        var error = new StringWriter();
        var host = new WindowHost(new WindowOptions
        {
            Width = Width,
            Height = Height,
            Screenshots = [new ScreenshotRequest(path, 0.3f)],
            MaxSeconds = 0.5f,
            Mute = true,
        }, error);
        host.Run(world);
        Assert.True(File.Exists(path), $"no screenshot; stderr: {error}");
        // The picture proper lies in a folder with a random name; this copy has a fixed one,
        // overwritten each time, so the latest result is easy to find.
        File.Copy(path, Path.Combine(OutDir, "last-" + name + ".png"), true);
        return (host, new ScreenImage(path));
    }

    /// <summary>
    /// Returns the mean brightness, 0 to 255, of the 5 by 5 pixels round a world point; averaging
    /// keeps one odd pixel from deciding a test. The point has to project at least two pixels
    /// inside the picture.
    /// </summary>
    private static double Luminance(ScreenImage image, EngineCamera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world, new Vector2(Width, Height));
        // The projected Y counts up from the foot of the picture while image rows count down from
        // the top, so a Y of 0 becomes row 359.
        int cx = (int)p.X, cy = Height - 1 - (int)p.Y;
        double sum = 0;
        int n = 0;
        for (int y = cy - 2; y <= cy + 2; y++)
        {
            for (int x = cx - 2; x <= cx + 2; x++)
            {
                var c = image[x, y];
                // The three weights add up to 1, so plain white gives 255.
                sum += 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                n++;
            }
        }
        return sum / n;
    }

    [WindowFact]
    public void On_medium_a_car_on_a_lit_plane_darkens_the_ground_on_the_side_away_from_the_sun() =>
        ShadowFallsAwayFromTheSun(still: false);

    [WindowFact]
    public void On_medium_a_still_building_darkens_the_still_ground_on_the_side_away_from_the_sun() =>
        ShadowFallsAwayFromTheSun(still: true);

    private static void ShadowFallsAwayFromTheSun(bool still)
    {
        var (world, camera) = CarOnPlane(RenderQuality.Medium, sky: false, still);
        var (host, image) = Run(world, still ? "shadow-medium-still" : "shadow-medium");
        Assert.Equal(1, host.LastPasses.Shadow);

        // The sun comes from −X: the ground just past the car's +X side lies in its shadow,
        // the same distance past its −X side in full sun.
        double shaded = Luminance(image, camera, new Vector3(2f, 0f, 0f));
        double lit = Luminance(image, camera, new Vector3(-2f, 0f, 0f));
        // Ground well clear of the box, as a reference for unshaded brightness.
        double open = Luminance(image, camera, new Vector3(-2f, 0f, 6f));
        Assert.True(shaded < lit * 0.8, $"shadow side {shaded:0.0}, sun side {lit:0.0}");
        // Without this, a picture darkened on both sides of the box, only unevenly, could still
        // pass the check above.
        Assert.True(Math.Abs(lit - open) < lit * 0.1, $"sun side {lit:0.0} should match open ground {open:0.0}");
    }

    [WindowFact]
    public void The_still_ground_is_baked_once_while_nothing_still_changes()
    {
        var (world, _) = CarOnPlane(RenderQuality.Medium, sky: false, still: true);
        var (host, _) = Run(world, "bake-once");
        // The run lasts many frames, so a count of 1 means the later ones reused the first bake.
        Assert.Equal(1, host.GroundBakes.Count);
    }

    /// <summary>A dark night on the plane: a car whose headlight shines ahead and down, and a lamp up in the air to one side.</summary>
    private static (World World, EngineCamera Camera) NightRoad(RenderQuality quality)
    {
        var (world, camera) = CarOnPlane(quality, sky: false);
        // Taken while the sun is still the only light in the scene, before the lamps are added.
        var sun = Light.Sun(world)!;
        sun.color = new Color(0.08f, 0.08f, 0.1f);
        sun.ambient = new Color(0.12f, 0.12f, 0.15f);
        var car = world.Find("Car")!;
        var lamp = car.CreateChild("Headlight", new Vector3(0f, 0.75f, 2.1f));
        // A positive turn about X tips the forward axis down. From a height of 0.75 the beam's
        // middle meets the ground 0.75 / tan 10° = 4.25 ahead, near z = 6.35, so the sample at z =
        // 8 lies in the lit stretch.
        lamp.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathUtil.Deg2Rad);
        var spot = lamp.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.range = 20f;
        spot.intensity = 1.6f;
        spot.spotAngle = 46f;
        var post = world.CreateObject("StreetLamp");
        post.transform.position = new Vector3(-7f, 4f, 4f);
        var point = post.AddComponent<Light>();
        point.type = LightType.Point;
        point.range = 14f;
        return (world, camera);
    }

    [WindowFact]
    public void At_night_the_headlights_light_the_road_ahead_above_low()
    {
        var (world, camera) = NightRoad(RenderQuality.Medium);
        var (host, image) = Run(world, "pool-medium");
        Assert.True(host.LastGroundDecals.Pools >= 1, $"{host.LastGroundDecals}");
        double ahead = Luminance(image, camera, new Vector3(0f, 0f, 8f));
        // The street lamp at (-7, 4, 4) is 15.1 away from this point, beyond its range of 14, so
        // the reading stays free of its light.
        double aside = Luminance(image, camera, new Vector3(7f, 0f, 8f));
        // The extra 4 matters when the road is nearly black: with 1 aside, a mere 2 ahead would
        // meet the ratio but not this check.
        Assert.True(ahead > aside * 1.5 + 4, $"ahead {ahead:0.0}, aside {aside:0.0}");

        (world, camera) = NightRoad(RenderQuality.Low);
        (host, image) = Run(world, "pool-low");
        Assert.Equal(0, host.LastGroundDecals.Pools);
        ahead = Luminance(image, camera, new Vector3(0f, 0f, 8f));
        aside = Luminance(image, camera, new Vector3(7f, 0f, 8f));
        // Without pools the same two points must look alike, give or take 3 of 255.
        Assert.True(Math.Abs(ahead - aside) < 3, $"low: ahead {ahead:0.0}, aside {aside:0.0}");
    }

    [WindowFact]
    public void On_high_a_lamp_glows_round_its_light_and_on_medium_it_does_not()
    {
        var (world, camera) = NightRoad(RenderQuality.High);
        var (host, image) = Run(world, "halo-high");
        Assert.True(host.LastGroundDecals.Halos >= 1, $"{host.LastGroundDecals}");
        // A point 0.3 above the street lamp, where a halo shows but the lamp's own position is not
        // sampled. Both runs use the same point and camera, so only the quality differs.
        double high = Luminance(image, camera, new Vector3(-7f, 4.3f, 4f));

        (world, camera) = NightRoad(RenderQuality.Medium);
        (host, image) = Run(world, "halo-medium");
        double medium = Luminance(image, camera, new Vector3(-7f, 4.3f, 4f));
        Assert.True(high > medium + 15, $"round the lamp: high {high:0.0}, medium {medium:0.0}");
    }

    [WindowFact]
    public void Low_draws_no_shadow_pass_no_sky_dome_and_no_post_pass()
    {
        var (world, camera) = CarOnPlane(RenderQuality.Low, sky: true);
        var (host, image) = Run(world, "shadow-low");
        // The scene does hold a Sky component, so the zero for the sky comes from the quality
        // level and not from an empty scene. The counts stand in the order shadow, sky, post.
        Assert.Equal((RenderQuality.Low, 0, 0, 0), host.LastPasses);
        // The flat look: no dark patch cast on the ground either side.
        double right = Luminance(image, camera, new Vector3(2f, 0f, 0f));
        // The same two points as in the Medium shadow test, where they must differ by a fifth or
        // more.
        double left = Luminance(image, camera, new Vector3(-2f, 0f, 0f));
        Assert.True(Math.Abs(right - left) < 3, $"{right:0.0} against {left:0.0}");
    }

    [WindowFact]
    public void High_draws_the_shadow_and_the_sky_and_the_post_pass_only_with_smoothed_edges()
    {
        var (world, _) = CarOnPlane(RenderQuality.High, sky: true);
        var (host, _) = Run(world, "passes-high");
        Assert.Equal((RenderQuality.High, 1, 1, 0), host.LastPasses);

        (world, _) = CarOnPlane(RenderQuality.High, sky: true);
        // Set on the new world before it runs; the two runs differ in this setting alone, so the
        // post pass is down to it.
        world.Services.Get<RenderSettings>()!.antiAliasing = true;
        (host, _) = Run(world, "passes-high-smooth");
        Assert.Equal((RenderQuality.High, 1, 1, 1), host.LastPasses);
    }

    [WindowFact]
    public void The_sky_dome_is_not_one_colour()
    {
        var (world, camera) = CarOnPlane(RenderQuality.Medium, sky: true);
        // Look at the horizon, towards the sun's side of the sky.
        camera.transform.position = new Vector3(0f, 2f, -30f);
        camera.transform.LookAt(new Vector3(-10f, 6f, 10f));
        var (host, image) = Run(world, "sky-medium");
        Assert.Equal(1, host.LastPasses.Sky);
        var colours = new HashSet<int>();
        // The top 120 rows, with every fourth column, give 19,200 samples.
        for (int y = 0; y < Height / 3; y++)
        {
            for (int x = 0; x < Width; x += 4)
            {
                var c = image[x, y];
                // Packs the three channels into one number, so the set counts distinct colours.
                colours.Add((c.R << 16) | (c.G << 8) | c.B);
            }
        }
        Assert.True(colours.Count > 40, $"{colours.Count} colours in the upper third of the sky");
        var top = image[Width / 2, 2];
        var low = image[Width / 2, Height / 3];
        // Many colours could come from clouds alone; this also asks for a difference between the
        // top and lower down in the same column.
        Assert.NotEqual((top.R, top.G, top.B), (low.R, low.G, low.B));
    }
}
