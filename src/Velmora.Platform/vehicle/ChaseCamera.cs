using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Follows a car from behind and above after every car has moved; sits on the object that
/// carries the race's main <see cref="Camera"/>. Pulls back a little with speed.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform? target { get; set; }

    /// <summary>Follow distance behind the target, in metres.</summary>
    public float distance { get; set; } = 7f;

    public float height { get; set; } = 2.6f;
    public float lookHeight { get; set; } = 1.1f;
    public float followRate { get; set; } = 6f;

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var car = target.gameObject.GetComponent<CarController>();
        float speed = car?.speed ?? 0f;
        float dist = distance + Math.Clamp(speed / 60f, 0f, 3f);
        var fwd = target.forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f)
        {
            fwd = Vector3.UnitZ;
        }
        fwd = Vector3.Normalize(fwd);
        var wanted = target.position - fwd * dist + Vector3.UnitY * height;
        float t = 1f - MathF.Exp(-followRate * Time.unscaledDeltaTime);
        transform.position = Vector3.Lerp(transform.position, wanted, Time.timeScale == 0f ? 0f : t);
        transform.LookAt(target.position + Vector3.UnitY * lookHeight);
    }

    /// <summary>Jumps straight to the follow position (when the chase view starts).</summary>
    public void Snap()
    {
        if (target is null)
        {
            return;
        }
        var fwd = target.forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        transform.position = target.position - fwd * distance + Vector3.UnitY * height;
        transform.LookAt(target.position + Vector3.UnitY * lookHeight);
    }
}
