using System.Numerics;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Content.Cars;

/// <summary>
/// Simple stand-in car objects built from <see cref="CarCatalog"/>: a boxy body mesh in the car's
/// paint, a collider, the kit's <see cref="CarController"/> and a <see cref="PlayerScript"/>
/// carrying the catalogue tuning and price, with a hidden speed effect child. Meshes are made
/// once per car and shared.
/// </summary>
public static class PlaceholderCars
{
    private static readonly Lock gate = new();
    private static readonly Dictionary<int, Mesh> meshes = [];

    /// <summary>A template (outside any scene) of car <paramref name="index"/>, ready to instantiate.</summary>
    public static GameObject CreateTemplate(int index, bool ai)
    {
        var info = CarCatalog.Cars[index];
        var car = new GameObject(info.Name);
        car.tag = ai ? "AICar" : "Player";
        Fill(car, index, info, ai);
        return car;
    }

    /// <summary>Builds car <paramref name="index"/> straight into <paramref name="scene"/>.</summary>
    public static GameObject Create(Scene scene, int index, bool ai, Vector3 position, Quaternion rotation)
    {
        var info = CarCatalog.Cars[index];
        var car = scene.CreateObject(info.Name);
        car.tag = ai ? "AICar" : "Player";
        car.transform.SetPositionAndRotation(position, rotation);
        Fill(car, index, info, ai);
        return car;
    }

    private static void Fill(GameObject car, int index, CarInfo info, bool ai)
    {
        var model = car.CreateChild("Body");
        model.AddComponent<MeshRenderer>().mesh = MeshOf(index, info);
        var collider = car.AddComponent<BoxCollider>();
        collider.size = new Vector3(1.9f, 1.3f, 4.3f);
        collider.center = new Vector3(0f, 0.65f, 0f);
        collider.isTrigger = true;
        car.AddComponent<Rigidbody>();
        car.AddComponent<CarController>();

        var effect = car.CreateChild("SpeedEffect");
        effect.AddComponent<SpeedEffect>();
        effect.SetActive(false);

        var script = car.AddComponent<PlayerScript>();
        script.speedParticle = effect;
        script.speed = info.Speed;
        script.maxEngineTorque = info.MaxEngineTorque;
        script.maxEngineTorqueAtRpm = info.MaxEngineTorqueAtRpm;
        script.brake = info.Brake;
        script.gearShiftingUpRPM = info.GearShiftingUpRpm;
        script.price = info.Price;
        script.AI = ai;
    }

    private static Mesh MeshOf(int index, CarInfo info)
    {
        lock (gate)
        {
            if (!meshes.TryGetValue(index, out var mesh))
            {
                mesh = BuildMesh(info);
                meshes[index] = mesh;
            }
            return mesh;
        }
    }

    private static Mesh BuildMesh(CarInfo info)
    {
        var box = new BoxMeshWriter();
        var paint = info.Paint.ToColor32();
        var trim = info.Trim.ToColor32();
        var tyre = new Color32(25, 25, 28);
        var light = new Color32(255, 245, 200);
        // Length runs along +Z (the car's forward).
        box.Add(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.55f, 4.2f), paint);
        box.Add(new Vector3(0f, 1.05f, -0.25f), new Vector3(1.5f, 0.5f, 2.0f), trim);
        box.Add(new Vector3(0f, 0.62f, 2.11f), new Vector3(1.4f, 0.16f, 0.04f), light);
        foreach (float x in (ReadOnlySpan<float>)[-0.85f, 0.85f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-1.35f, 1.35f])
            {
                box.Add(new Vector3(x, 0.36f, z), new Vector3(0.3f, 0.72f, 0.72f), tyre);
            }
        }
        return box.ToMesh("car-" + info.Name);
    }
}
