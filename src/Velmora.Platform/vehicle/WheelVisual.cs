using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>Spins a wheel model with its car's speed and, for a front wheel, turns it with the steering.</summary>
public sealed class WheelVisual : Component
{
    public bool steers { get; set; }

    private CarController? car;

    protected override void Start() => car = GetComponentInParent<CarController>();

    protected override void LateUpdate()
    {
        // Only the picture shows a wheel's turn.
        if (car is null || !World.IsDrawn)
        {
            return;
        }
        transform.localRotation = MathUtil.Euler(0, steers ? car.steerAngle : 0f, 0) * MathUtil.Euler(car.wheelSpin, 0, 0);
    }
}
