using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Cars;

/// <summary>
/// The component on every car (race cars and garage display cars), beside the vehicle kit's
/// <see cref="CarController"/>: it holds the car's tuning and price, pushes the tuning into the
/// controller when the car starts, starts the boost reserve at 50, tops it up on "NOS" pickups,
/// hides the player's speed effect below 100 km/h and carries the car's live place.
/// </summary>
public class PlayerScript : Component
{
    /// <summary>The car component that started last (in a race: the player's car, spawned last).</summary>
    public static PlayerScript? instance;

    /// <summary>The speed effect shown while boosting.</summary>
    public GameObject? speedParticle;

    /// <summary>The kit's controller on this object, looked up when the car starts.</summary>
    public CarController vehicleController = null!;

    /// <summary>Top speed, km/h.</summary>
    public float speed;

    public float gearShiftingUpRPM;

    public float maxEngineTorque;

    /// <summary>Engine speed (rpm) of peak torque.</summary>
    public float maxEngineTorqueAtRpm;

    /// <summary>Brake torque.</summary>
    public float brake;

    public int avoidancePriority;

    /// <summary>Live place in the standings, 1 for the leader (the player's car only); 0 until ranked.</summary>
    public int position;

    /// <summary>True on computer-driven cars.</summary>
    public bool AI;

    /// <summary>Garage price in cash.</summary>
    public int price;

    protected override void Start()
    {
        instance = this;
        vehicleController = GetComponent<CarController>()!;
        vehicleController.boostReserve = 50f;
        SetValues();
    }

    private void SetValues()
    {
        vehicleController.maxSpeed = speed;
        vehicleController.maxEngineTorqueAtRPM = maxEngineTorqueAtRpm;
        vehicleController.maxEngineTorque = maxEngineTorque;
        vehicleController.brakeTorque = brake;
    }

    protected override void Update()
    {
        if (AI)
        {
            return;
        }
        if (vehicleController.speed > 100f)
        {
            return;
        }
        speedParticle?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.tag)
        {
            case "NOS":
                {
                    float reserve = vehicleController.boostReserve;
                    vehicleController.boostReserve = reserve > 75f ? reserve + 100f : reserve + 25f;
                    break;
                }
            case "AICar" when gameObject.CompareTag("Player"):
                Log("Collide with AI Car:");
                SoundManager.instance?.PlayAudioClip(Effects.CarCollide);
                break;
            default:
                break;
        }
    }
}
