using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The player's controls, added up: the keys and pad controls of <see cref="DriveBindings"/>
/// (the world's service, else the defaults: arrows or WASD to steer, accelerate and brake or
/// reverse, Space the handbrake, Shift or N to boost; left stick, triggers, X and A on a pad)
/// and the scene's on-screen controls (<see cref="DrivingControls"/>). Keyboard steering eases
/// in and springs back so a tap makes a small correction; the stick has a dead zone and a
/// gentle centre. A boost press works as a press of the scene's boost button (the race's one-press
/// boost with its speed effect); with no boost button the boost input is held instead.
/// It also hands the scene's boost control to its car when the car has none.
/// </summary>
public sealed class PlayerDriver : Component, ICarDriver
{
    /// <summary>Keyboard steering travel per second towards full lock, and back to the centre.</summary>
    public float keySteerRate { get; set; } = 3.5f;

    public float keyReturnRate { get; set; } = 7f;

    /// <summary>Stick movement ignored around the centre.</summary>
    public float stickDeadZone { get; set; } = 0.12f;

    private static readonly DriveBindings Defaults = new();

    private float keySteer;
    private DrivingControls? screen;
    private bool boostHeld;
    private BoostButton? pressedBoost;
    private bool movedReported;

    /// <summary>Written once to the development log when the player first drives the car past 30 km/h.</summary>
    public const string MovedLine = "player car past 30 km/h";

    private DriveBindings Bindings => World.Services.Get<DriveBindings>() ?? Defaults;

    protected override void Awake()
    {
        var car = GetComponent<CarController>();
        if (car is not null)
        {
            car.driver = this;
        }
    }

    // Presses are seen once per frame, here, not in the physics steps (a frame may hold none or several).
    protected override void Update()
    {
        bool held = Bindings.Held(Input, DriveAction.Boost);
        if (held && !boostHeld)
        {
            var button = BoostControl();
            if (button is not null && button.Press())
            {
                pressedBoost = button;
            }
        }
        else if (!held && pressedBoost is not null)
        {
            pressedBoost.Release();
            pressedBoost = null;
        }
        boostHeld = held;
    }

    public void Drive(CarController car, ref CarControls c)
    {
        var input = Input;
        var bindings = Bindings;
        float dt = Time.deltaTime;

        float keys = (bindings.KeyHeld(input, DriveAction.SteerRight) ? 1f : 0f) - (bindings.KeyHeld(input, DriveAction.SteerLeft) ? 1f : 0f);
        if (keys == 0f)
        {
            keySteer = CarHandling.MoveTowards(keySteer, 0f, keyReturnRate * dt);
        }
        else
        {
            if (MathF.Sign(keySteer) == -keys)
            {
                keySteer = 0f;
            }
            keySteer = CarHandling.MoveTowards(keySteer, keys, keySteerRate * dt);
        }
        float padSteer = bindings.PadValue(input, DriveAction.SteerRight, stickDeadZone) - bindings.PadValue(input, DriveAction.SteerLeft, stickDeadZone);

        c.Steer = keySteer + padSteer;
        c.Throttle = (bindings.KeyHeld(input, DriveAction.Throttle) ? 1f : 0f) + bindings.PadValue(input, DriveAction.Throttle, stickDeadZone);
        c.Brake = (bindings.KeyHeld(input, DriveAction.Brake) ? 1f : 0f) + bindings.PadValue(input, DriveAction.Brake, stickDeadZone);
        c.Handbrake = bindings.Held(input, DriveAction.Handbrake);
        // With a boost button the press above drives the boost rule; without one the input is held.
        c.Boost = bindings.Held(input, DriveAction.Boost) && BoostControl() is null;

        var on = Screen();
        if (on is not null)
        {
            c.Steer += on.screenSteer;
            c.Throttle += on.screenThrottle;
            c.Brake += on.screenBrake;
            if (car.boostButton is null && on.boostButton is not null)
            {
                car.boostButton = on.boostButton;
            }
        }
        c.Steer = Math.Clamp(c.Steer, -1f, 1f);
        c.Throttle = Math.Clamp(c.Throttle, 0f, 1f);
        c.Brake = Math.Clamp(c.Brake, 0f, 1f);
        if (!movedReported && MathF.Abs(car.speed) > 30f)
        {
            movedReported = true;
            World.Log.Write(MovedLine);
        }
    }

    private BoostButton? BoostControl() => GetComponent<CarController>()?.boostButton ?? Screen()?.boostButton;

    private DrivingControls? Screen()
    {
        if (screen is null || !screen.isActiveAndEnabled)
        {
            screen = FindObjectOfType<DrivingControls>();
        }
        return screen;
    }
}
