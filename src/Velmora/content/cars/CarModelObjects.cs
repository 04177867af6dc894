using System.Numerics;
using Velmora.Generation.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Content.Cars;

/// <summary>
/// Builds car models as object trees from the generated meshes: a "Body" child (mesh and
/// collider), four wheels that spin and steer, and glowing headlights.
/// </summary>
public static class CarModelObjects
{
    /// <summary>
    /// Adds a model object named <paramref name="modelName"/> (the name the results board
    /// matches) under <paramref name="car"/>: a template child of a template, a live child of a
    /// live object.
    /// </summary>
    public static GameObject Build(GameObject car, string modelName, CarStyle style, Color paint, Color trim, CarLivery livery = CarLivery.None)
    {
        var model = car.CreateChild(modelName);
        var body = model.CreateChild("Body");
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.mesh = CarModels.BodyMesh(style, paint, trim, livery);
        bodyRenderer.material = CarGlow.PaintMaterial;
        // Contacts keep the style's hull, not the picture's detail.
        body.AddComponent<MeshCollider>().sharedMesh = CarModels.HullMesh(style);
        var (track, front, rear) = CarModels.Wheelbase(style);
        AddWheel(model, "WheelFL", new Vector3(-track, CarModels.WheelRadius, front), steers: true);
        AddWheel(model, "WheelFR", new Vector3(track, CarModels.WheelRadius, front), steers: true);
        AddWheel(model, "WheelRL", new Vector3(-track, CarModels.WheelRadius, rear), steers: false);
        AddWheel(model, "WheelRR", new Vector3(track, CarModels.WheelRadius, rear), steers: false);
        var headlights = model.CreateChild("Headlights");
        Glowing(headlights.AddComponent<MeshRenderer>(), CarModels.HeadlightMesh(style), CarGlow.HeadlightMaterial);
        return model;
    }

    /// <summary>
    /// Makes <paramref name="renderer"/> one of the car's light sources: drawn in its own colour
    /// whatever the light around it, throwing no shadow, with the glow of <paramref name="material"/>.
    /// </summary>
    public static void Glowing(MeshRenderer renderer, Mesh mesh, SurfaceMaterial material)
    {
        renderer.mesh = mesh;
        renderer.unlit = true;
        renderer.castShadows = false;
        renderer.material = material;
    }

    /// <summary>
    /// Adds the lights a car shows while it drives under <paramref name="model"/>: bright brake
    /// lights over the tail lamps and a boost flame from the tail, both hidden until used.
    /// </summary>
    public static (GameObject BrakeLights, GameObject Flame) AddDrivingLights(GameObject model, CarStyle style)
    {
        var brake = model.CreateChild("BrakeLights");
        Glowing(brake.AddComponent<MeshRenderer>(), CarModels.BrakeLightMesh(style), CarGlow.BrakeLightMaterial);
        brake.SetActive(false);

        var flame = model.CreateChild("BoostFlame", CarModels.FlameRoot(style));
        Glowing(flame.AddComponent<MeshRenderer>(), CarModels.FlameMesh(), CarGlow.FlameMaterial);
        flame.SetActive(false);
        return (brake, flame);
    }

    private static void AddWheel(GameObject model, string name, Vector3 at, bool steers)
    {
        var w = model.CreateChild(name, at);
        w.AddComponent<MeshRenderer>().mesh = CarModels.WheelMesh();
        w.AddComponent<WheelVisual>().steers = steers;
    }
}
