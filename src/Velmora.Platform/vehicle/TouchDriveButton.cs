using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// An on-screen hold button (left, right, accelerator or brake): it counts while the pointer
/// is down on it and lets go when the pointer comes up or slides off. While held it writes its
/// input to <see cref="DrivingControls"/> every frame; let go, it clears the input if it still
/// holds its own value (so holding left, then right, then letting go of right steers left again).
/// </summary>
public sealed class TouchDriveButton : OnScreenControl, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public DriveAction action { get; set; }

    /// <summary>True while the player holds the button.</summary>
    public bool pressed { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Paused)
        {
            return;
        }
        pressed = true;
        Write();
    }

    public void OnPointerUp(PointerEventData eventData) => Let();

    public void OnPointerExit(PointerEventData eventData) => Let();

    protected override void Update()
    {
        if (pressed)
        {
            Write();
        }
    }

    protected override void OnDisable() => Let();

    private void Write()
    {
        var target = Target;
        if (target is null)
        {
            return;
        }
        switch (action)
        {
            case DriveAction.SteerLeft:
                target.screenSteer = -1f;
                break;
            case DriveAction.SteerRight:
                target.screenSteer = 1f;
                break;
            case DriveAction.Throttle:
                target.screenThrottle = 1f;
                break;
            case DriveAction.Brake:
                target.screenBrake = 1f;
                break;
        }
    }

    private void Let()
    {
        if (!pressed)
        {
            return;
        }
        pressed = false;
        var target = Target;
        if (target is null)
        {
            return;
        }
        switch (action)
        {
            case DriveAction.SteerLeft when target.screenSteer < 0f:
            case DriveAction.SteerRight when target.screenSteer > 0f:
                target.screenSteer = 0f;
                break;
            case DriveAction.Throttle:
                target.screenThrottle = 0f;
                break;
            case DriveAction.Brake:
                target.screenBrake = 0f;
                break;
        }
    }
}
