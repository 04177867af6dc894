using System.Numerics;
using Velmora.Cars;
using Velmora.Content.Cars;
using Velmora.Generation.Cars;
using Velmora.Generation.Sounds;
using Velmora.Generation.Sprites;
using Velmora.Minimap;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Content.Race;

/// <summary>
/// The race's car templates: the eight player cars in garage order (model named "Player", so the
/// results board finds the player's own names) and the five computer-driven cars in the fixed
/// order the board matches by model name. Each carries the kit's controller (held until the
/// race starts), a body, a contact box, its driver, the car component with tuning and price,
/// track point, timer, board names, minimap icon, a hidden speed effect, and its sounds (<see cref="CarAudioRig"/>).
/// </summary>
public static class CarTemplates
{
    /// <summary>Model names of the AI templates, in <c>car_AI</c> order.</summary>
    public static IReadOnlyList<string> AiModels { get; } = ["Lamborghini", "Maclaren", "Mustang", "Nissan", "Nissan turbo"];

    /// <summary>Model name of every player car (the results board's key for the player's row).</summary>
    public const string PlayerModel = "Player";

    /// <summary>The car's contact volume: a little larger than the body so gates and pickups are met squarely.</summary>
    public static readonly Vector3 ContactBox = new(2.1f, 1.4f, 4.5f);

    private sealed record Rival(string Model, string Driver, string CarName, CarStyle Style, Color Paint, Color Trim, float Speed, float Torque, float TorqueRpm, float Brake, float Pace, CarLivery Livery = CarLivery.None);

    // Close to the middle of the garage, each with a character of its own. The model names are
    // the finish line's keys; the names shown are the game's own, like the garage's cars.
    private static readonly Rival[] Opponents =
    [
        new("Lamborghini", "Luca Ferri", "Goldcrest", CarStyle.Wedge, new Color(0.95f, 0.8f, 0.1f), new Color(0.1f, 0.1f, 0.1f), 232f, 1200f, 4800f, 36000f, 0.95f, CarLivery.TwoToneRoof),
        new("Maclaren", "Hannah Clarke", "Flare", CarStyle.Sleek, new Color(1f, 0.45f, 0.05f), new Color(0.12f, 0.12f, 0.14f), 228f, 1250f, 4900f, 38000f, 0.96f, CarLivery.SideBand),
        new("Mustang", "Jake Morgan", "Thunderhead", CarStyle.Muscle, new Color(0.15f, 0.3f, 0.85f), new Color(0.95f, 0.95f, 0.95f), 222f, 1300f, 4400f, 33000f, 0.94f, CarLivery.TwinStripes),
        new("Nissan", "Kenji Sato", "Silverfin", CarStyle.Coupe, new Color(0.78f, 0.8f, 0.84f), new Color(0.15f, 0.16f, 0.2f), 218f, 1100f, 4600f, 34000f, 0.95f),
        new("Nissan turbo", "Yuki Tanaka", "Riptide", CarStyle.Tuner, new Color(0.55f, 0.2f, 0.75f), new Color(0.1f, 0.95f, 0.8f), 226f, 1180f, 5000f, 35000f, 0.96f, CarLivery.SideBand | CarLivery.Wing),
    ];

    /// <summary>Colours for a rival painted too close to the player's car.</summary>
    public static readonly Color[] SparePaints =
    [
        new(0.15f, 0.7f, 0.3f), new(0.1f, 0.62f, 0.66f), new(0.95f, 0.35f, 0.6f), new(0.12f, 0.12f, 0.14f),
        new(0.5f, 0.32f, 0.14f), new(0.62f, 0.86f, 0.15f), new(0.8f, 0.1f, 0.1f),
    ];

    /// <summary>
    /// Drivers for a second car of a rival's model in one race: enough for a full quick-race
    /// field of one model (six cars, five spares). New names go at the end, so a field that
    /// needs fewer keeps the names it always had.
    /// </summary>
    public static readonly string[] SpareDrivers = ["Marta Silva", "Omar Haddad", "Freya Lind", "Diego Ruiz", "Ines Duarte", "Tomas Novak"];

    /// <summary>The player's cars in garage order; with <paramref name="autopilot"/> the AI drives them.</summary>
    public static GameObject[] PlayerCars(bool autopilot)
    {
        var cars = new GameObject[CarCatalog.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            var info = CarCatalog.Cars[i];
            var car = Assemble("PlayerCar " + info.Name, (PlayerModel, info.Style, info.Paint, info.Trim, info.Livery), ai: false, autopilot, "YOU", info.Name);
            var script = car.GetComponent<PlayerScript>()!;
            script.speed = info.Speed;
            script.maxEngineTorque = info.MaxEngineTorque;
            script.maxEngineTorqueAtRpm = info.MaxEngineTorqueAtRpm;
            script.brake = info.Brake;
            script.gearShiftingUpRPM = info.GearShiftingUpRpm;
            script.price = info.Price;
            CarAudioRig.Add(car, engine: i, player: true);
            cars[i] = car;
        }
        return cars;
    }

    /// <summary>The computer's cars: 0 "Lamborghini", 1 "Maclaren", 2 "Mustang", 3 "Nissan", 4 "Nissan turbo".</summary>
    public static GameObject[] AiCars()
    {
        var cars = new GameObject[Opponents.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var info = Opponents[i];
            var car = Assemble("AI " + info.Model, (info.Model, info.Style, info.Paint, info.Trim, info.Livery), ai: true, aiDriven: true, info.Driver, info.CarName);
            var script = car.GetComponent<PlayerScript>()!;
            script.speed = info.Speed;
            script.maxEngineTorque = info.Torque;
            script.maxEngineTorqueAtRpm = info.TorqueRpm;
            script.brake = info.Brake;
            script.gearShiftingUpRPM = 6800f;
            script.avoidancePriority = 50 + i;
            car.GetComponent<AIDriver>()!.pace = info.Pace;
            CarAudioRig.Add(car, SoundLibrary.EngineForModel(info.Model), player: false);
            cars[i] = car;
        }
        return cars;
    }

    private static GameObject Assemble(string name, (string Name, CarStyle Style, Color Paint, Color Trim, CarLivery Livery) look, bool ai, bool aiDriven, string driver, string carName)
    {
        var car = new GameObject(name);
        // The model first: the finish line reads the crossing car's first child's name.
        var model = CarModelObjects.Build(car, look.Name, look.Style, look.Paint, look.Trim, look.Livery);
        var paint = car.AddComponent<CarPaint>();
        paint.paint = look.Paint;
        paint.body = model.transform.Find("Body")?.gameObject.GetComponent<MeshRenderer>();
        var (style, trim, livery) = (look.Style, look.Trim, look.Livery);
        paint.bodyIn = colour => CarModels.BodyMesh(style, colour, trim, livery);
        // Only the root's contact box may meet triggers: a live body collider would take every
        // pickup and gate a second time, and under a tag the triggers do not know.
        var bodyCollider = model.transform.Find("Body")?.gameObject.GetComponent<MeshCollider>();
        if (bodyCollider is not null)
        {
            bodyCollider.enabled = false;
        }
        var script = RaceParts.AddRaceCarParts(car, ai, ContactBox, driver, carName, aiDriven);
        script.AI = ai;
        var (brakeLights, flame) = CarModelObjects.AddDrivingLights(model, look.Style);
        var effects = car.AddComponent<CarEffects>();
        effects.brakeLights = brakeLights;
        effects.boostFlame = flame;

        var icon = car.AddComponent<MiniMapComponent>();
        icon.icon = ai ? GameSprites.OpponentIcon : GameSprites.PlayerIcon;
        icon.size = ai ? new Vector2(20f, 20f) : new Vector2(28f, 28f);
        icon.rotateWithObject = true;
        icon.clampIconInBorder = true;
        icon.clampDistance = 400f;

        var speed = car.CreateChild("SpeedEffect");
        speed.AddComponent<SpeedEffect>();
        speed.SetActive(false);
        script.speedParticle = speed;

        // Draw-only: the patch and shadow under the car, its lamps at night, its tyre marks.
        car.AddComponent<ContactShadow>();
        Headlights.Add(car);
        car.AddComponent<TyreMarks>();
        return car;
    }
}
