using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Cars;

/// <summary>
/// The component every car carries beside its <see cref="CarController"/>: its tuning and garage
/// price, pushed into the controller when the car starts together with a boost reserve of 50;
/// boost pickups ("NOS"); the collision sound of the player's car against computer-driven cars;
/// the speed effect hidden while the player's car is not faster than 100 km/h (and shown while it
/// boosts faster than that, whatever asked for the boost); and the car's
/// live place in the standings. The car that started last is <see cref="instance"/> (in a race,
/// the player's car, spawned last).
/// </summary>
public class PlayerScript : Component
{
    public static PlayerScript? instance;

    /// <summary>Reserve a car starts a race with.</summary>
    public const float StartBoostReserve = 50f;

    /// <summary>The speed effect (shown by the race screen's boost button).</summary>
    public GameObject? speedParticle;

    /// <summary>The kit's controller on this object, looked up when the car starts.</summary>
    public CarController? vehicleController;

    /// <summary>Top speed, km/h.</summary>
    public float speed;

    public float gearShiftingUpRPM;
    public float maxEngineTorque;
    public float maxEngineTorqueAtRpm;

    /// <summary>Brake torque.</summary>
    public float brake;

    public int avoidancePriority;

    /// <summary>Live place in the standings (1 = leader); written for the player's car only.</summary>
    public int position;

    /// <summary>True on computer-driven cars.</summary>
    public bool AI;

    /// <summary>Garage price in cash.</summary>
    public int price;

    protected override void Start()
    {
        instance = this;
        vehicleController = GetComponent<CarController>()
            ?? throw new InvalidOperationException($"car '{gameObject.name}' has no CarController");
        vehicleController.boostReserve = StartBoostReserve;
        SetValues();
    }

    private void SetValues()
    {
        var c = vehicleController!;
        c.maxSpeed = speed;
        c.maxEngineTorqueAtRPM = maxEngineTorqueAtRpm;
        c.maxEngineTorque = maxEngineTorque;
        c.brakeTorque = brake;
    }

    protected override void Update()
    {
        if (AI || vehicleController is null)
        {
            return;
        }
        if (vehicleController.speed > 100f)
        {
            // A boost from the keyboard or pad shows the speed effect as the boost button does.
            if (vehicleController.boosting)
            {
                speedParticle?.SetActive(true);
            }
            return;
        }
        speedParticle?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.tag)
        {
            case "NOS":
                if (vehicleController is { } c)
                {
                    // Above 75 a pickup tops up by a full bar; no ceiling here, so it can pass 100.
                    c.boostReserve += c.boostReserve > 75f ? 100f : 25f;
                }
                break;
            case "AICar" when gameObject.CompareTag("Player"):
                Log("Collide with AI Car:");
                SoundManager.instance?.PlayAudioClip(Effects.CarCollide);
                break;
        }
    }
}
