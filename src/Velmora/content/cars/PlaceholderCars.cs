using System.Numerics;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Content.Cars;

/// <summary>
/// The garage's display cars built from <see cref="CarCatalog"/>: the car's model, a collider,
/// the kit's <see cref="CarController"/> and a <see cref="PlayerScript"/> carrying the catalogue
/// tuning and price, with a hidden speed effect child.
/// </summary>
public static class PlaceholderCars
{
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
        CarModelObjects.Build(car, info.Name, info.Style, info.Paint, info.Trim, info.Livery);
        var collider = car.AddComponent<BoxCollider>();
        collider.size = new Vector3(1.9f, 1.3f, 4.3f);
        collider.center = new Vector3(0f, 0.65f, 0f);
        collider.isTrigger = true;
        car.AddComponent<Rigidbody>();
        car.AddComponent<CarController>();
        car.AddComponent<ContactShadow>();
        Velmora.Cars.Headlights.Add(car);
        car.AddComponent<Velmora.Cars.TyreMarks>();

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
}
