using System.Numerics;
using Velmora.Generation.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Content.Cars;

/// <summary>
/// Builds car models as object trees from the generated meshes: a "Body" child (mesh and
/// collider) and four wheels that spin and steer.
/// </summary>
public static class CarModelObjects
{
    /// <summary>
    /// Adds a model object named <paramref name="modelName"/> (the name the results board
    /// matches) under <paramref name="car"/>: a template child of a template, a live child of a
    /// live object.
    /// </summary>
    public static GameObject Build(GameObject car, string modelName, CarStyle style, Color paint, Color trim)
    {
        var model = car.CreateChild(modelName);
        var body = model.CreateChild("Body");
        var mesh = CarModels.BodyMesh(style, paint, trim);
        body.AddComponent<MeshRenderer>().mesh = mesh;
        body.AddComponent<MeshCollider>().sharedMesh = mesh;
        var (track, front, rear) = CarModels.Wheelbase(style);
        AddWheel(model, "WheelFL", new Vector3(-track, CarModels.WheelRadius, front), steers: true);
        AddWheel(model, "WheelFR", new Vector3(track, CarModels.WheelRadius, front), steers: true);
        AddWheel(model, "WheelRL", new Vector3(-track, CarModels.WheelRadius, rear), steers: false);
        AddWheel(model, "WheelRR", new Vector3(track, CarModels.WheelRadius, rear), steers: false);
        return model;
    }

    /// <summary>
    /// Adds the lights a car shows while it drives under <paramref name="model"/>: bright brake
    /// lights over the tail lamps and a boost flame from the tail, both hidden until used.
    /// </summary>
    public static (GameObject BrakeLights, GameObject Flame) AddDrivingLights(GameObject model, CarStyle style)
    {
        var brake = model.CreateChild("BrakeLights");
        var lights = brake.AddComponent<MeshRenderer>();
        lights.mesh = CarModels.BrakeLightMesh(style);
        lights.unlit = true;
        brake.SetActive(false);

        var flame = model.CreateChild("BoostFlame", CarModels.FlameRoot(style));
        var fire = flame.AddComponent<MeshRenderer>();
        fire.mesh = CarModels.FlameMesh();
        fire.unlit = true;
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
