using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The player's controls: keyboard (arrows or WASD, Space to brake hard, Shift or N to boost),
/// gamepad (left stick, triggers, A to boost) and the scene's on-screen controls.
/// </summary>
public sealed class PlayerDriver : Component, ICarDriver
{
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
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");
        c.Steer = h;
        c.Throttle = MathF.Max(0f, v) + input.rightTrigger;
        c.Brake = MathF.Max(0f, -v) + input.leftTrigger;
        c.Handbrake = input.GetKey(Key.Space);
        c.Boost = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) || input.GetKey(Key.N) || input.GetPadButton(PadButton.A);

        var screen = World.FindObjectOfType<DrivingControls>();
        if (screen is not null)
        {
            c.Steer += screen.screenSteer;
            c.Throttle += screen.screenThrottle;
            c.Brake += screen.screenBrake;
        }
        c.Steer = Math.Clamp(c.Steer, -1f, 1f);
        c.Throttle = Math.Clamp(c.Throttle, 0f, 1f);
        c.Brake = Math.Clamp(c.Brake, 0f, 1f);
    }
}
