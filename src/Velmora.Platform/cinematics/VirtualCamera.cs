using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Cinematics;

/// <summary>
/// A camera pose that a <see cref="CameraBrain"/> can give to the real camera. The live one of
/// highest <see cref="priority"/> wins. Position: <see cref="follow"/> plus
/// <see cref="followOffset"/> (world units) when a follow target is set, else this object's own
/// position. Rotation: towards <see cref="lookAt"/> when set, else this object's own rotation.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int priority { get; set; } = 10;

    /// <summary>What the camera keeps in the middle of its view; null keeps the object's rotation.</summary>
    public Transform? lookAt { get; set; }

    /// <summary>What the camera rides along with; null keeps the object's position.</summary>
    public Transform? follow { get; set; }

    /// <summary>Offset from <see cref="follow"/> in world units.</summary>
    public Vector3 followOffset { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 50f;

    /// <summary>Shown and enabled, so it competes for the camera.</summary>
    public bool isLive => isActiveAndEnabled;

    public Vector3 PosePosition => follow is { } f ? f.position + followOffset : transform.position;

    public Quaternion PoseRotation
    {
        get
        {
            if (lookAt is { } target)
            {
                var dir = target.position - PosePosition;
                if (dir.LengthSquared() > 1e-8f)
                {
                    return MathUtil.LookRotation(dir);
                }
            }
            return transform.rotation;
        }
    }

    /// <summary>The live virtual camera of highest priority (the later-created one on a tie), or null.</summary>
    public static VirtualCamera? Best(World world)
    {
        VirtualCamera? best = null;
        foreach (var c in world.ComponentsOf<VirtualCamera>())
        {
            var v = (VirtualCamera)c;
            if (v.isLive && (best is null || v.priority >= best.priority))
            {
                best = v;
            }
        }
        return best;
    }
}
