using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Camera;

/// <summary>
/// A touch area on the user interface that measures how far the finger (or the mouse) moved
/// since the last frame while a press that began on it lasts (<see cref="TouchDist"/>, zero
/// when not pressed). Put it on an element that is a ray-cast target.
/// </summary>
public class FixedTouchField : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Movement since the last frame in canvas units; zero when not pressed.</summary>
    public Vector2 TouchDist;

    /// <summary>Pointer position at the last frame.</summary>
    public Vector2 PointerOld;

    /// <summary>The active press's pointer id: 0 and up for fingers, negative for the mouse.</summary>
    public int PointerId;

    public bool Pressed;

    /// <summary>The touch area enabled last; how the orbit camera finds it.</summary>
    public static FixedTouchField? instance;

    protected override void OnEnable() => instance = this;

    protected override void Update()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        Vector2 p;
        if (PointerId >= 0 && PointerId < Input.touchCount)
        {
            p = Input.GetTouch(PointerId).position;
        }
        else
        {
            p = Input.mousePosition;
        }
        TouchDist = p - PointerOld;
        PointerOld = p;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        PointerId = eventData.pointerId;
        PointerOld = eventData.position;
    }

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;
}
