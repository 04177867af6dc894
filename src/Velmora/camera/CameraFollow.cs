using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Camera;

/// <summary>
/// A follow camera: stays <see cref="distance"/> behind its target on the ground plane, eases
/// its heading (the short way round) and its height towards the target's, and looks at it.
/// Runs after every per-frame step so the target has already moved.
/// </summary>
public class CameraFollow : Component
{
    public Transform? target;

    /// <summary>Horizontal distance behind the target.</summary>
    public float distance = 10f;

    /// <summary>Height above the target.</summary>
    public float height = 5f;

    /// <summary>Per second.</summary>
    public float heightDamping = 2f;

    /// <summary>Per second.</summary>
    public float rotationDamping = 3f;

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        float dt = Time.deltaTime;
        float wantedYaw = target.eulerAngles.Y;
        float wantedHeight = target.position.Y + height;

        float yaw = MathUtil.LerpAngle(transform.eulerAngles.Y, wantedYaw, rotationDamping * dt);
        float y = MathUtil.Lerp(transform.position.Y, wantedHeight, heightDamping * dt);

        float rad = yaw * MathUtil.Deg2Rad;
        var behind = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        var p = target.position - behind * distance;
        p.Y = y;
        transform.position = p;
        transform.LookAt(target.position);
    }
}
