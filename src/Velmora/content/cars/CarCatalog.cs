using Velmora.Generation.Cars;
using Velmora.Platform.Engine;

namespace Velmora.Content.Cars;

/// <summary>One car of the game: its name, tuning, garage price and paint.</summary>
/// <param name="Name">Shown in the garage.</param>
/// <param name="Speed">Top speed, km/h (the garage's bar reads it against 500).</param>
/// <param name="MaxEngineTorque">Peak engine torque (bar against 3000).</param>
/// <param name="MaxEngineTorqueAtRpm">Engine speed of peak torque, rpm.</param>
/// <param name="Brake">Brake torque (bar against 80000).</param>
/// <param name="GearShiftingUpRpm">Kept with the tuning; the kit shifts by itself.</param>
/// <param name="Price">Garage price in cash; 0 for the starter car.</param>
/// <param name="Paint">Body colour.</param>
/// <param name="Trim">Cabin and detail colour.</param>
/// <param name="Style">Body shape.</param>
/// <param name="Livery">Stripes, bands and wings in the trim colour.</param>
public sealed record CarInfo(
    string Name,
    float Speed,
    float MaxEngineTorque,
    float MaxEngineTorqueAtRpm,
    float Brake,
    float GearShiftingUpRpm,
    int Price,
    Color Paint,
    Color Trim,
    CarStyle Style = CarStyle.Coupe,
    CarLivery Livery = CarLivery.None);

/// <summary>
/// The cars of the game in garage order. The index is the car number everywhere: the garage's
/// display cars, the "Car" + index ownership keys, "SelectedCar" and the race's car templates.
/// Car 0 is the free starter; each later car is faster, dearer and better on the brakes.
/// </summary>
public static class CarCatalog
{
    public static IReadOnlyList<CarInfo> Cars { get; } =
    [
        new("Sparrow", 180f, 700f, 4000f, 20000f, 6000f, 0, new Color(0.9f, 0.9f, 0.92f), new Color(0.2f, 0.22f, 0.28f), CarStyle.Hatch, CarLivery.SideBand),
        new("Breeze", 195f, 800f, 4200f, 24000f, 6200f, 300, new Color(0.2f, 0.6f, 0.95f), new Color(0.1f, 0.12f, 0.2f), CarStyle.Roadster, CarLivery.CentreStripe),
        new("Kestrel", 210f, 950f, 4400f, 28000f, 6400f, 600, new Color(0.95f, 0.75f, 0.1f), new Color(0.15f, 0.15f, 0.15f), CarStyle.Sleek, CarLivery.TwinStripes),
        new("Ember", 225f, 1100f, 4600f, 33000f, 6600f, 1000, new Color(0.9f, 0.3f, 0.1f), new Color(0.18f, 0.1f, 0.08f), CarStyle.Muscle, CarLivery.SideBand),
        new("Viper", 240f, 1300f, 4800f, 38000f, 6800f, 1800, new Color(0.2f, 0.8f, 0.35f), new Color(0.08f, 0.15f, 0.1f), CarStyle.Tuner, CarLivery.TwoToneRoof),
        new("Nightfall", 255f, 1550f, 5000f, 44000f, 7000f, 2800, new Color(0.35f, 0.25f, 0.7f), new Color(0.9f, 0.85f, 1f), CarStyle.Wedge, CarLivery.SideBand | CarLivery.TwoToneRoof),
        new("Tempest", 275f, 1800f, 5200f, 50000f, 7200f, 4200, new Color(0.1f, 0.1f, 0.12f), new Color(1f, 0.55f, 0.1f), CarStyle.Sleek, CarLivery.CentreStripe | CarLivery.Wing),
        new("Velmora GT", 300f, 2100f, 5500f, 58000f, 7500f, 6000, new Color(0.85f, 0.08f, 0.15f), new Color(0.95f, 0.95f, 0.95f), CarStyle.Wedge, CarLivery.TwinStripes | CarLivery.Wing),
    ];

    public static int Count => Cars.Count;
}
