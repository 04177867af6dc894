using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Tilt steering while the scheme is <see cref="ControlScheme.Tilt"/>. The desktop has no
/// tilt sensor, so the mouse's horizontal position across the window stands in: the middle is
/// straight ahead, <see cref="fullTilt"/> of the way to either edge is full lock. The reading is
/// smoothed like a sensor's. Paused (time scale 0), it holds still.
/// </summary>
public sealed class TiltControl : OnScreenControl
{
    /// <summary>Share of the way from the middle to an edge that gives full lock.</summary>
    public float fullTilt { get; set; } = 0.8f;

    /// <summary>Share around the middle that counts as level.</summary>
    public float deadZone { get; set; } = 0.05f;

    /// <summary>How quickly the reading follows the mouse (per second).</summary>
    public float response { get; set; } = 12f;

    /// <summary>The current tilt, −1 (left) … 1 (right), for a tilt indicator.</summary>
    public float tilt { get; private set; }

    private bool writing;

    protected override void Update()
    {
        if (Paused)
        {
            return;
        }
        if (DrivingControls.Scheme != ControlScheme.Tilt)
        {
            if (writing && Target is { } previous)
            {
                previous.screenSteer = 0f;
            }
            writing = false;
            tilt = 0f;
            return;
        }
        float width = MathF.Max(1f, World.CanvasSize.X);
        float across = Math.Clamp(Input.mousePosition.X / width * 2f - 1f, -1f, 1f);
        float a = MathF.Abs(across);
        float wanted = a <= deadZone ? 0f : MathF.Sign(across) * Math.Clamp((a - deadZone) / MathF.Max(0.01f, fullTilt - deadZone), 0f, 1f);
        tilt += (wanted - tilt) * (1f - MathF.Exp(-response * Time.deltaTime));
        if (MathF.Abs(tilt - wanted) < 1e-3f)
        {
            tilt = wanted;
        }
        var target = Target;
        if (target is not null)
        {
            target.screenSteer = tilt;
            writing = true;
        }
    }

    protected override void OnDisable()
    {
        if (writing && Target is { } target)
        {
            target.screenSteer = 0f;
        }
        writing = false;
        tilt = 0f;
    }
}
