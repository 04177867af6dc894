using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// A car's controller: tuning, boost reserve and the drive-enable flag. A driver
/// (<see cref="ICarDriver"/>: the player's controls or the AI) fills <see cref="CarControls"/>
/// each physics step; the handling turns them into the body's velocity. Units: km/h for speeds,
/// revolutions per minute for engine speed, the 0–100 scale (pickups may exceed it) for boost.
/// Switching the component off (<c>enabled = false</c>) leaves the body to coast under its drag.
/// </summary>
public sealed class CarController : Component
{
    /// <summary>The car may drive (for a computer-driven car: its AI may drive it).</summary>
    public bool canControl { get; set; }

    /// <summary>Top speed in km/h.</summary>
    public float maxSpeed { get; set; } = 220f;

    /// <summary>Peak engine torque.</summary>
    public float maxEngineTorque { get; set; } = 700f;

    /// <summary>Engine speed (rpm) of peak torque.</summary>
    public float maxEngineTorqueAtRPM { get; set; } = 4500f;

    /// <summary>Brake torque.</summary>
    public float brakeTorque { get; set; } = 20000f;

    /// <summary>Boost reserve, 0–100 scale; pickups may push it above 100.</summary>
    public float boostReserve { get; set; } = 100f;

    /// <summary>This car can boost at all.</summary>
    public bool useBoost { get; set; } = true;

    /// <summary>The boost-activation flag set by the race's boost button.</summary>
    public bool boostActivated { get; set; }

    /// <summary>True while boosting this step.</summary>
    public bool boosting { get; private set; }

    /// <summary>Reserve spent per second of boost.</summary>
    public float boostSpendPerSecond { get; set; } = 22f;

    /// <summary>Reserve regained per second while not boosting (up to 100).</summary>
    public float boostRefillPerSecond { get; set; } = 2.5f;

    /// <summary>Normal distance of the chase camera behind this car.</summary>
    public float cameraDistance { get; set; } = 7f;

    /// <summary>The boost control that drives this car's boost (the player's car only).</summary>
    public BoostButton? boostButton { get; set; }

    /// <summary>Who drives. Null: nobody (the car rolls to a stop).</summary>
    public ICarDriver? driver { get; set; }

    /// <summary>The controls of the last physics step.</summary>
    public CarControls controls;

    /// <summary>Engine speed in rpm.</summary>
    public float engineRPM { get; private set; } = 900f;

    public int gear { get; private set; } = 1;

    /// <summary>Front-wheel steering angle in degrees (for drawing the wheels).</summary>
    public float steerAngle { get; private set; }

    /// <summary>Wheel spin angle in degrees (for drawing the wheels).</summary>
    public float wheelSpin { get; private set; }

    public Rigidbody? body { get; private set; }

    /// <summary>Current forward speed in km/h. Setting it sets the body's velocity along the car's heading.</summary>
    public float speed
    {
        get => body is null ? 0f : Vector3.Dot(body.velocity, Flat(transform.forward)) * 3.6f;
        set
        {
            if (body is not null)
            {
                body.velocity = Flat(transform.forward) * (value / 3.6f);
            }
        }
    }

    /// <summary>Takes the chase camera's distance as this car's normal camera distance.</summary>
    public void SetCameraDistance(float distance) => cameraDistance = distance;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        controls = default;
        if (canControl)
        {
            driver?.Drive(this, ref controls);
        }
        else
        {
            controls.Brake = 1f;
        }
        UpdateBoost(dt);
        CarHandling.Step(this, body!, ref controls, dt);
        engineRPM = CarHandling.EngineRpm(this, out int g);
        gear = g;
        steerAngle = controls.Steer * 32f;
        wheelSpin = MathUtil.Wrap360(wheelSpin + speed / 3.6f / 0.33f * dt * MathUtil.Rad2Deg);
    }

    /// <summary>
    /// The boost rule: with the activation flag set and more than 5 in reserve, the boost
    /// control is held; with 5 or less the flag is cleared and the control released. A held
    /// control (or the driver's boost input) boosts while any reserve is left.
    /// </summary>
    private void UpdateBoost(float dt)
    {
        boosting = false;
        if (!useBoost)
        {
            return;
        }
        if (boostButton is not null)
        {
            if (boostActivated && boostReserve > 5f)
            {
                boostButton.pressed = true;
            }
            else if (boostReserve <= 5f)
            {
                boostActivated = false;
                boostButton.pressed = false;
            }
        }
        bool wants = controls.Boost || (boostButton?.pressed ?? false);
        if (wants && boostReserve > 0f && canControl)
        {
            boosting = true;
            boostReserve = MathF.Max(0f, boostReserve - boostSpendPerSecond * dt);
            controls.Boost = true;
        }
        else if (boostReserve < 100f)
        {
            boostReserve = MathF.Min(100f, boostReserve + boostRefillPerSecond * dt);
        }
    }

    internal static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }
}
