using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The player's controls, added up: keyboard (arrows or WASD to steer, accelerate and brake
/// or reverse; Space the handbrake; Shift or N to boost while held), gamepad (left stick to
/// steer, right trigger or stick up to accelerate, left trigger or stick down to brake, X the
/// handbrake, A or the right bumper to boost) and the scene's on-screen controls
/// (<see cref="DrivingControls"/>). Keyboard steering eases in and springs back so a tap
/// makes a small correction; the stick has a dead zone and a gentle centre.
/// It also hands the scene's boost control to its car when the car has none.
/// </summary>
public sealed class PlayerDriver : Component, ICarDriver
{
    /// <summary>Keyboard steering travel per second towards full lock, and back to the centre.</summary>
    public float keySteerRate { get; set; } = 3.5f;

    public float keyReturnRate { get; set; } = 7f;

    /// <summary>Stick movement ignored around the centre.</summary>
    public float stickDeadZone { get; set; } = 0.12f;

    private float keySteer;
    private DrivingControls? screen;

    protected override void Awake()
    {
        var car = GetComponent<CarController>();
        if (car is not null)
        {
            car.driver = this;
        }
    }

    public void Drive(CarController car, ref CarControls c)
    {
        var input = Input;
        float dt = Time.deltaTime;

        float keys = (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1f : 0f);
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
        var stick = input.leftStick;
        float stickX = Shape(stick.X);
        float stickY = Shape(stick.Y);

        bool up = input.GetKey(Key.Up) || input.GetKey(Key.W);
        bool down = input.GetKey(Key.Down) || input.GetKey(Key.S);
        c.Steer = keySteer + stickX;
        c.Throttle = (up ? 1f : 0f) + MathF.Max(0f, stickY) + input.rightTrigger;
        c.Brake = (down ? 1f : 0f) + MathF.Max(0f, -stickY) + input.leftTrigger;
        c.Handbrake = input.GetKey(Key.Space) || input.GetPadButton(PadButton.X);
        c.Boost = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) || input.GetKey(Key.N)
            || input.GetPadButton(PadButton.A) || input.GetPadButton(PadButton.RightBumper);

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
    }

    private float Shape(float axis)
    {
        float a = MathF.Abs(axis);
        if (a <= stickDeadZone)
        {
            return 0f;
        }
        float x = Math.Clamp((a - stickDeadZone) / (1f - stickDeadZone), 0f, 1f);
        return MathF.Sign(axis) * x * MathF.Sqrt(x);
    }

    private DrivingControls? Screen()
    {
        if (screen is null || !screen.isActiveAndEnabled)
        {
            screen = FindObjectOfType<DrivingControls>();
        }
        return screen;
    }
}
