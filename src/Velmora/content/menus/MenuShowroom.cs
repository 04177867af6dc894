using System.Numerics;
using Velmora.Camera;
using Velmora.Cars;
using Velmora.Content.Cars;
using Velmora.Generation.Showroom;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Content.Menus;

/// <summary>What the showroom hands to the garage: the stand, the display cars and the camera.</summary>
internal sealed record Showroom(GameObject Root, Transform CarPos, PlayerScript[] Cars, OrbitMovement Orbit);

/// <summary>
/// The 3D part of the menu: a lit showroom (a floor brighter where the light falls, a curved
/// backdrop all round with glowing light strips, a round turntable with a lit rim and a soft
/// shadow on it), the display cars (hidden until the garage shows one) and a camera orbiting
/// the stand, turned by dragging the background.
/// </summary>
internal static class MenuShowroom
{
    private static readonly Lazy<Mesh> room = new(() => ShowroomMeshes.Room());
    private static readonly Lazy<Mesh> strips = new(() => ShowroomMeshes.LightStrips());
    private static readonly Lazy<Mesh> stand = new(() => ShowroomMeshes.Stand(StandHeight));
    private static readonly Lazy<Mesh> rim = new(() => ShowroomMeshes.StandRim(StandHeight));
    private static readonly Lazy<Mesh> shadow = new(() => ShowroomMeshes.ContactShadow(StandHeight));

    private static readonly SurfaceMaterial FloorMaterial = new() { gloss = 0.45f };
    private static readonly SurfaceMaterial StripMaterial = new() { emissive = new Color(1f, 0.78f, 0.5f), emissiveStrength = 1.5f };
    private static readonly SurfaceMaterial RimMaterial = new() { emissive = new Color(1f, 0.62f, 0.12f), emissiveStrength = 1.8f };

    public static Showroom Build(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        // The key light: high, in front of the car and to one side, warm.
        sun.transform.rotation = MathUtil.Euler(58f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.ambient = new Color(0.46f, 0.47f, 0.56f);
        light.skyTop = new Color(0.05f, 0.06f, 0.1f);
        light.skyHorizon = new Color(0.12f, 0.13f, 0.19f);
        light.fogColor = new Color(0.09f, 0.1f, 0.15f);
        light.fogDistance = 120f;

        var root = scene.CreateObject("Showroom");
        var floorObject = root.CreateChild("Floor");
        var floorRenderer = floorObject.AddComponent<MeshRenderer>();
        floorRenderer.mesh = room.Value;
        floorRenderer.material = FloorMaterial;
        floorRenderer.castShadows = false;
        var stripObject = root.CreateChild("LightStrips");
        Glowing(stripObject.AddComponent<MeshRenderer>(), strips.Value, StripMaterial);
        var standObject = root.CreateChild("Stand");
        standObject.AddComponent<MeshRenderer>().mesh = stand.Value;
        var rimObject = root.CreateChild("StandRim");
        Glowing(rimObject.AddComponent<MeshRenderer>(), rim.Value, RimMaterial);
        var shadowObject = root.CreateChild("StandShadow");
        var shade = shadowObject.AddComponent<MeshRenderer>();
        shade.mesh = shadow.Value;
        shade.unlit = true;
        shade.castShadows = false;

        // A spot over the turntable, for the levels that draw point and spot lights.
        var spot = root.CreateChild("StandLight", new Vector3(0f, 9f, 2f));
        spot.transform.rotation = MathUtil.Euler(77f, 180f, 0f);
        var spotLight = spot.AddComponent<Light>();
        spotLight.type = LightType.Spot;
        spotLight.color = new Color(1f, 0.96f, 0.9f);
        spotLight.range = 16f;
        spotLight.intensity = 1.2f;
        spotLight.spotAngle = 60f;

        var carPos = root.CreateChild("CarPos", new Vector3(0f, StandHeight, 0f));
        var focus = root.CreateChild("CarFocus", new Vector3(0f, StandHeight + 0.7f, 0f));

        var carsRoot = root.CreateChild("DisplayCars");
        var cars = new PlayerScript[CarCatalog.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = PlaceholderCars.Create(scene, i, ai: false, carPos.transform.position, carPos.transform.rotation);
            car.transform.SetParent(carsRoot.transform);
            // Display cars stand still: no driving and no physics moving them.
            car.GetComponent<CarController>()!.enabled = false;
            car.GetComponent<Rigidbody>()!.isKinematic = true;
            car.SetActive(false);
            cars[i] = car.GetComponent<PlayerScript>()!;
        }

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.transform.rotation = MathUtil.Euler(12f, 145f, 0f);
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.fieldOfView = 45f;
        camera.backgroundColor = new Color(0.06f, 0.07f, 0.13f);
        cameraObject.AddComponent<AudioListener>();
        var orbit = cameraObject.AddComponent<OrbitMovement>();
        orbit.target = focus.transform;
        orbit.distance = 8f;
        orbit.xpos = -1.4f;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 40f;
        return new Showroom(root, carPos.transform, cars, orbit);
    }

    /// <summary>
    /// Raise the stand here only: the mesh, CarPos and CarFocus follow, and the cars stay on top of
    /// it.
    /// </summary>
    private const float StandHeight = 0.3f;

    private static void Glowing(MeshRenderer renderer, Mesh mesh, SurfaceMaterial material)
    {
        renderer.mesh = mesh;
        renderer.unlit = true;
        renderer.castShadows = false;
        renderer.material = material;
    }
}
