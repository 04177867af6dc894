using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Frontend;

/// <summary>
/// Spins its object about the world's vertical axis while the first finger slides sideways:
/// <see cref="rotation_Speed"/> degrees per unit of movement, a swipe to the right turning it
/// the negative way.
/// </summary>
public class Rotate_CharacterByTouch : Component
{
    /// <summary>The first touch as seen in the last frame that had one.</summary>
    public Touch touch;

    public Vector2 touch_position;

    /// <summary>The turn applied in the last frame of movement.</summary>
    public Quaternion rotationY = Quaternion.Identity;

    /// <summary>Degrees per unit of horizontal movement.</summary>
    public float rotation_Speed = 1f;

    protected override void Update()
    {
        if (Input.touchCount == 0)
        {
            return;
        }
        touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Moved)
        {
            rotationY = MathUtil.Euler(0f, -touch.deltaPosition.X * rotation_Speed, 0f);
            transform.rotation = rotationY * transform.rotation;
        }
    }
}
