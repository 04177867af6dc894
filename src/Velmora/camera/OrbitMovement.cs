using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Camera;

/// <summary>
/// An orbit camera: circles its target when the player drags over the touch area
/// (<see cref="FixedTouchField"/>), with turning and tilting speeds that die away after the
/// finger lifts. Tilt is held between <see cref="yMinLimit"/> and <see cref="yMaxLimit"/>.
/// </summary>
public class OrbitMovement : Component
{
    public Transform? target;

    /// <summary>Radius of the orbit.</summary>
    public float distance = 5f;

    /// <summary>Gain from horizontal drag to turning speed.</summary>
    public float xSpeed = 120f;

    /// <summary>Gain from vertical drag to tilting speed.</summary>
    public float ySpeed = 120f;

    /// <summary>Lowest tilt, degrees.</summary>
    public float yMinLimit = -20f;

    /// <summary>Highest tilt, degrees.</summary>
    public float yMaxLimit = 80f;

    public float distanceMin = 0.5f;
    public float distanceMax = 15f;

    /// <summary>Rate at which the speeds die away, per second.</summary>
    public float smoothTime = 2f;

    /// <summary>Heading, degrees, unbounded.</summary>
    public float rotationYAxis;

    /// <summary>Tilt, degrees, within the limits.</summary>
    public float rotationXAxis;

    /// <summary>Turning speed, degrees per frame.</summary>
    public float velocityX;

    /// <summary>Tilting speed, degrees per frame.</summary>
    public float velocityY;

    public static float HorizontalInput;

    /// <summary>The orbit camera enabled last.</summary>
    public static OrbitMovement? instance;

    /// <summary>Sideways offset of the camera from the orbit line.</summary>
    public float xpos;

    /// <summary>Upward offset of the camera from the orbit line.</summary>
    public float ypos;

    protected override void OnEnable() => instance = this;

    protected override void Start()
    {
        var angles = transform.eulerAngles;
        rotationYAxis = angles.Y;
        rotationXAxis = angles.X;
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.freezeRotation = true;
        }
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var drag = FixedTouchField.instance?.TouchDist ?? Vector2.Zero;
        velocityX += xSpeed * drag.X * 0.02f;
        velocityY += ySpeed * drag.Y * 0.02f;
        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        rotationXAxis = ClampAngle(rotationXAxis, yMinLimit, yMaxLimit);

        var r = MathUtil.Euler(rotationXAxis, rotationYAxis, 0f);
        transform.rotation = r;
        transform.position = Vector3.Transform(new Vector3(xpos, ypos, -distance), r) + target.position;

        float dt = Time.deltaTime;
        velocityX = MathUtil.Lerp(velocityX, 0f, dt * smoothTime);
        velocityY = MathUtil.Lerp(velocityY, 0f, dt * smoothTime);
    }

    /// <summary>The current turning speed.</summary>
    public float GetX() => velocityX;

    /// <summary>Brings an angle past ±360 back by one turn, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Math.Clamp(angle, min, max);
    }
}
