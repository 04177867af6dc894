/*
 * Assembles the menu's 3D scene in one call to Build: light, floor and stand, display cars, then
 * the camera. Positions hang on StandHeight, which sizes the stand and also places the car spot
 * and the point the camera orbits. Every car is created at that one spot, stilled and deactivated,
 * and the returned record hands the cars and the orbit to the garage, which decides what is shown.
 * The floor and stand meshes are static and lazy, so a second Build reuses those made by the
 * first.
 */
using System.Numerics;
using Velmora.Camera;
using Velmora.Cars;
using Velmora.Content.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Content.Menus;

/// <summary>What the showroom hands to the garage: the stand, the display cars and the camera.</summary>
internal sealed record Showroom(GameObject Root, Transform CarPos, PlayerScript[] Cars, OrbitMovement Orbit);

/// <summary>
/// The 3D part of the menu: a dark floor, a lit display stand, the display cars (hidden until
/// the garage shows one) and a camera orbiting the stand, turned by dragging the background.
/// </summary>
internal static class MenuShowroom
{
    /// <summary>
    /// Made on the first read of Value and kept for the life of the process, so reopening the menu
    /// does not build the mesh again.
    /// </summary>
    private static readonly Lazy<Mesh> floor = new(() => Slab("showroom-floor", new Vector3(80f, 0.2f, 80f), new Color32(28, 30, 40)));
    private static readonly Lazy<Mesh> stand = new(() => Stand());

    public static Showroom Build(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.ambient = new Color(0.5f, 0.5f, 0.58f);
        light.skyTop = new Color(0.05f, 0.06f, 0.12f);
        light.skyHorizon = new Color(0.18f, 0.2f, 0.32f);
        light.fogColor = new Color(0.12f, 0.13f, 0.2f);
        light.fogDistance = 120f;

        var root = scene.CreateObject("Showroom");
        // The slab is 0.2 thick around its own centre, so at y = -0.1 its top lies at 0, where the
        // stand's base begins.
        var floorObject = root.CreateChild("Floor", new Vector3(0f, -0.1f, 0f));
        floorObject.AddComponent<MeshRenderer>().mesh = floor.Value;
        var standObject = root.CreateChild("Stand");
        standObject.AddComponent<MeshRenderer>().mesh = stand.Value;

        var carPos = root.CreateChild("CarPos", new Vector3(0f, StandHeight, 0f));
        // 0.3 + 0.7 puts the focus at y = 1, so the camera looks at the body of a car rather than
        // at the stand's surface.
        var focus = root.CreateChild("CarFocus", new Vector3(0f, StandHeight + 0.7f, 0f));

        var carsRoot = root.CreateChild("DisplayCars");
        // The index is the catalogue index, so cars[i] must stay the car that CarCatalog lists at
        // i.
        var cars = new PlayerScript[CarCatalog.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = PlaceholderCars.Create(scene, i, ai: false, carPos.transform.position, carPos.transform.rotation);
            car.transform.SetParent(carsRoot.transform);
            // Display cars stand still: no driving and no physics moving them.
            car.GetComponent<CarController>()!.enabled = false;
            car.GetComponent<Rigidbody>()!.isKinematic = true;
            // All cars share one position, so two active at once would stand inside each other.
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

    /// <summary>
    /// The box is centred on the mesh's origin, which leaves placing it to the object that carries
    /// it.
    /// </summary>
    private static Mesh Slab(string name, Vector3 size, Color32 color)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size, Col(color));
        return b.ToMesh(name);
    }

    private static Color Col(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    private static Mesh Stand()
    {
        var b = new MeshBuilder();
        // An octagon-ish turntable from two crossed slabs and an accent rim.
        var slab = Color.FromBytes(70, 74, 92);
        // 7 x 5 crossed with 5 x 7 gives a 7 x 7 square with a 1 x 1 notch at each corner.
        b.Box(new Vector3(0f, StandHeight / 2f, 0f), new Vector3(7f, StandHeight, 5f), slab);
        b.Box(new Vector3(0f, StandHeight / 2f, 0f), new Vector3(5f, StandHeight, 7f), slab);
        // At 7.6 wide the rim shows 0.3 beyond the slabs on each side and fills the notches; it
        // reaches only y = 0.08, well under the stand's top at 0.3.
        b.Box(new Vector3(0f, 0.04f, 0f), new Vector3(7.6f, 0.08f, 7.6f), Color.FromBytes(255, 158, 31));
        return b.ToMesh("showroom-stand");
    }
}
