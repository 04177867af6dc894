using Velmora.Platform.Engine;

namespace Velmora.Platform.Cinematics;

/// <summary>
/// Sits on the main camera. After every other camera mover has run (add it after the chase
/// camera on the same object), it gives the camera the pose and field of view of the live
/// <see cref="VirtualCamera"/> of highest priority. With none live it touches nothing, so the
/// chase camera keeps the view.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>The virtual camera that set the pose this frame, or null.</summary>
    public VirtualCamera? activeCamera { get; private set; }

    protected override void LateUpdate()
    {
        activeCamera = VirtualCamera.Best(World);
        if (activeCamera is null)
        {
            return;
        }
        transform.SetPositionAndRotation(activeCamera.PosePosition, activeCamera.PoseRotation);
        var cam = GetComponent<Camera>();
        if (cam is not null)
        {
            cam.fieldOfView = activeCamera.fieldOfView;
        }
    }
}
