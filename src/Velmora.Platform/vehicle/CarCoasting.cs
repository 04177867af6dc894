using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Keeps a switched-off car physical while its body coasts under its drag: the tyres still
/// hold it against sliding sideways, and it stays on the ground, inside the barriers and clear
/// of other cars. Added by <see cref="CarController"/> when it wakes; idle while the controller runs.
/// </summary>
internal sealed class CarCoasting : Component
{
    private const float TyreGripRate = 6f;

    protected override void FixedUpdate()
    {
        var car = GetComponent<CarController>();
        if (car is null || car.enabled || car.body is not { } body)
        {
            return;
        }
        float dt = Time.deltaTime;
        car.SyncHeading();
        var surface = gameObject.scene?.GetService<ITrackSurface>();
        var ground = CarContacts.Sample(surface, transform.position);
        var v = body.velocity;
        v.Y = 0f;
        var fwd = car.Forward;
        var right = car.Right;
        float vF = Vector3.Dot(v, fwd);
        float vR = Vector3.Dot(v, right);
        vR *= MathF.Exp(-TyreGripRate * Math.Clamp(ground.Grip, 0.05f, 1.5f) * dt);
        // The ground's hold, no harder than the off-road settling of a driven car.
        vF = CarHandling.MoveTowards(vF, 0f, MathF.Min(MathF.Max(0f, ground.Drag) * MathF.Abs(vF), CarTuning.OffRoadSettle) * dt);
        if (MathF.Abs(vF) < 0.02f && MathF.Abs(vR) < 0.02f)
        {
            vF = vR = 0f;
        }
        car.slip = MathF.Abs(vR);
        body.velocity = fwd * vF + right * vR;
        body.angularVelocity = Vector3.Zero;
        CarContacts.Resolve(car, body, surface, dt);
    }
}
