using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The on-screen steering wheel: press on it and drag round its centre to turn it (clockwise
/// is right); let go and it springs back. Its turn, as a share of <see cref="maxAngle"/>, is
/// the steering while the scheme is <see cref="ControlScheme.SteeringWheel"/>. Place it on a
/// user-interface element (a ray-cast target) the size of the wheel; the element's rotation
/// about Z follows the wheel for drawing.
/// </summary>
public sealed class SteeringWheelControl : OnScreenControl, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Wheel turn in degrees that gives full lock.</summary>
    public float maxAngle { get; set; } = 135f;

    /// <summary>How fast the wheel springs back when let go, in degrees per second.</summary>
    public float returnSpeed { get; set; } = 600f;

    /// <summary>The wheel's turn in degrees (positive clockwise, to the right).</summary>
    public float angle { get; private set; }

    /// <summary>True while the player holds the wheel.</summary>
    public bool held { get; private set; }

    /// <summary>The steering this wheel gives, −1 … 1.</summary>
    public float steer => maxAngle > 0f ? Math.Clamp(angle / maxAngle, -1f, 1f) : 0f;

    private float grabAngle;
    private bool writing;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Paused || !TryAngleOf(eventData.position, out grabAngle))
        {
            return;
        }
        held = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!held || Paused || !TryAngleOf(eventData.position, out float a))
        {
            return;
        }
        angle = Math.Clamp(angle + MathUtil.DeltaAngle(grabAngle, a), -maxAngle, maxAngle);
        grabAngle = a;
    }

    public void OnPointerUp(PointerEventData eventData) => held = false;

    protected override void Update()
    {
        if (!held && angle != 0f)
        {
            angle = CarHandling.MoveTowards(angle, 0f, returnSpeed * Time.deltaTime);
        }
        transform.localRotation = MathUtil.Euler(0f, 0f, angle);
        if (DrivingControls.Scheme != ControlScheme.SteeringWheel)
        {
            writing = false;
            return;
        }
        // Write while in use and once more at rest, so a wheel at rest leaves other controls alone.
        if (held || angle != 0f || writing)
        {
            var target = Target;
            if (target is not null)
            {
                target.screenSteer = steer;
            }
            writing = held || angle != 0f;
        }
    }

    protected override void OnDisable()
    {
        held = false;
        angle = 0f;
        if (writing && Target is { } target)
        {
            target.screenSteer = 0f;
        }
        writing = false;
    }

    /// <summary>Angle of a pointer round the wheel's centre, clockwise from straight up; none too near the centre.</summary>
    private bool TryAngleOf(Vector2 pointer, out float degrees)
    {
        var rect = GetComponent<RectTransform>()?.WorldRect ?? new Rect(transform.position.X, transform.position.Y, 0f, 0f);
        var d = pointer - rect.Center;
        float minRadius = MathF.Max(4f, MathF.Min(rect.width, rect.height) * 0.08f);
        if (d.LengthSquared() < minRadius * minRadius)
        {
            degrees = 0f;
            return false;
        }
        // Canvas +Y points down, so "up" is −Y and clockwise runs towards +X.
        degrees = MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
        return true;
    }
}
