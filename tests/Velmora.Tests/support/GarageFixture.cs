/*
 * Builds a small garage around a CarSelection: hidden cars with rising figures, a stand, and the
 * labels, bars, buttons and panels it refers to. The constructor fills in those references before
 * attaching the component to an object, then steps one frame unless told not to. Tests act through
 * Garage and T and read the outcome from the properties at the end.
 */
using System.Numerics;
using Velmora.Audio;
using Velmora.Cars;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Support;

/// <summary>A garage with four display cars (prices 0, 300, 600, 1000) and stand-in controls.</summary>
internal sealed class GarageFixture
{
    /// <summary>
    /// Prices and Speeds run in parallel: the same index describes the same car, and Prices.Length
    /// sets how many are built.
    /// </summary>
    public static readonly int[] Prices = [0, 300, 600, 1000];
    public static readonly float[] Speeds = [250f, 300f, 400f, 600f];

    /// <summary>
    /// With start false no frame is stepped, so a test can still change the set-up before the first
    /// one.
    /// </summary>
    public GarageFixture(Dictionary<string, int>? prefs = null, bool start = true)
    {
        T = new TestWorld(prefs);
        var w = T.World;
        Sound = TestKit.AddSoundManager(w);
        TestKit.RegisterStubScenes(w, "GamePlay");
        var stand = w.CreateObject("CarPos");
        stand.transform.SetPositionAndRotation(new Vector3(3, 1, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        var cars = new PlayerScript[Prices.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = w.CreateObject("Car" + i);
            car.AddComponent<CarController>().enabled = false;
            cars[i] = car.AddComponent<PlayerScript>();
            cars[i].price = Prices[i];
            cars[i].speed = Speeds[i];
            // Rises evenly by index: car 0 brakes with 20000 and car 3 with 80000, while torque
            // goes from 750 to 3000.
            cars[i].brake = 20000f * (i + 1);
            cars[i].maxEngineTorque = 750f * (i + 1);
            car.SetActive(false);
        }
        Garage = new CarSelection
        {
            vehicle = cars,
            carPos = stand.transform,
            _cash = TestKit.Label(w, "Cash"),
            priceText = TestKit.Label(w, "Price"),
            totalSpeed = TestKit.Fill(w, "SpeedBar"),
            braking = TestKit.Fill(w, "BrakeBar"),
            engineTorque = TestKit.Fill(w, "TorqueBar"),
            purchase_Button = w.CreateObject("Buy"),
            priceTag = w.CreateObject("PriceTag"),
            Rewardbtn = w.CreateObject("RewardButton"),
            nextbutton = TestKit.Button(w, "Next"),
            previousbutton = TestKit.Button(w, "Previous"),
            buyVehiclePanel = w.CreateObject("BuyVehiclePanel"),
            congragulation_Panel = w.CreateObject("CongratulationPanel"),
        };
        Garage.buyVehiclePanel.SetActive(false);
        Garage.congragulation_Panel.SetActive(false);
        w.CreateObject("Garage").Add(Garage);
        if (start)
        {
            T.Step();
        }
    }

    public TestWorld T { get; }
    public SoundManager Sound { get; }
    public CarSelection Garage { get; }

    /// <summary>
    /// Not the opposite of BuyControlsHidden: when only some of the three are active, both are
    /// false.
    /// </summary>
    public bool BuyControlsShown =>
        Garage.purchase_Button.activeSelf && Garage.priceTag.activeSelf && Garage.Rewardbtn.activeSelf;

    public bool BuyControlsHidden =>
        !Garage.purchase_Button.activeSelf && !Garage.priceTag.activeSelf && !Garage.Rewardbtn.activeSelf;

    /// <summary>
    /// Index of the first active car, or -1 when all are hidden, as the constructor leaves them
    /// before its step.
    /// </summary>
    public int ShownCar => Array.FindIndex(Garage.vehicle, v => v.gameObject.activeSelf);
}
