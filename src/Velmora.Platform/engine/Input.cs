using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>Keys the game reads. The window backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>Gamepad buttons (Xbox layout names).</summary>
public enum PadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
    Count,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>A finger on the screen; the mouse acts as finger 0 while its left button is held.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// Input as sampled once per frame by the host: keyboard, mouse, one gamepad, and the named
/// axes "Horizontal" and "Vertical" (arrows or A/D and W/S, plus the left stick). Positions are
/// in canvas units (the 1280×720 reference), +Y down; the host converts from window pixels.
/// Tests set the state directly.
/// </summary>
public sealed class Input
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] keysPrev = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] mousePrev = new bool[3];
    private readonly bool[] pad = new bool[(int)PadButton.Count];
    private readonly bool[] padPrev = new bool[(int)PadButton.Count];
    private Vector2 m_mousePosition;
    private Vector2 mousePositionPrev;
    private bool touchActive;

    public Vector2 mousePosition => m_mousePosition;
    public Vector2 mouseDelta => m_mousePosition - mousePositionPrev;
    public float mouseScroll { get; private set; }

    /// <summary>Left stick (x right, y up), each −1…1.</summary>
    public Vector2 leftStick { get; private set; }
    public Vector2 rightStick { get; private set; }

    /// <summary>Triggers, 0…1.</summary>
    public float leftTrigger { get; private set; }
    public float rightTrigger { get; private set; }
    public bool gamepadConnected { get; private set; }

    /// <summary>True when the frame's input came from the player (a window), false when headless.</summary>
    public bool live { get; set; }

    /// <summary>False while the window has lost the keyboard focus (another window is in front).</summary>
    public bool focused { get; set; } = true;

    // ---- host side -----------------------------------------------------------------------

    public void SetKey(Key key, bool down) => keys[(int)key] = down;

    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false, float scroll = 0f)
    {
        m_mousePosition = position;
        mouse[0] = left;
        mouse[1] = right;
        mouse[2] = middle;
        mouseScroll = scroll;
    }

    public void SetMousePosition(Vector2 position) => m_mousePosition = position;

    public void SetMouseButton(int button, bool down) => mouse[button] = down;

    public void SetGamepad(bool connected, Vector2 left, Vector2 right, float lt, float rt)
    {
        gamepadConnected = connected;
        leftStick = left;
        rightStick = right;
        leftTrigger = lt;
        rightTrigger = rt;
    }

    public void SetPadButton(PadButton b, bool down) => pad[(int)b] = down;

    /// <summary>Releases everything (a lost window focus, say).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        leftStick = rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0f;
    }

    /// <summary>Called by the engine after the frame: this frame's state becomes the previous one.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, keysPrev, keys.Length);
        Array.Copy(mouse, mousePrev, mouse.Length);
        Array.Copy(pad, padPrev, pad.Length);
        touchActive = mouse[0];
        mousePositionPrev = m_mousePosition;
        mouseScroll = 0f;
    }

    // ---- game side -----------------------------------------------------------------------

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && keysPrev[(int)key];

    public bool GetMouseButton(int button) => mouse[button];
    public bool GetMouseButtonDown(int button) => mouse[button] && !mousePrev[button];
    public bool GetMouseButtonUp(int button) => !mouse[button] && mousePrev[button];

    public bool GetPadButton(PadButton b) => pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => pad[(int)b] && !padPrev[(int)b];

    public bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < keys.Length; i++)
            {
                if (keys[i] && !keysPrev[i])
                {
                    return true;
                }
            }
            return GetMouseButtonDown(0);
        }
    }

    /// <summary>"Horizontal" (right positive) or "Vertical" (up/forward positive), −1…1.</summary>
    public float GetAxis(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
                {
                    float k = (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f);
                    return Math.Clamp(k + leftStick.X, -1f, 1f);
                }
            case "Vertical":
                {
                    float k = (GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f);
                    return Math.Clamp(k + leftStick.Y, -1f, 1f);
                }
            default:
                throw new ArgumentException($"unknown input axis '{axis}' (known: Horizontal, Vertical)", nameof(axis));
        }
    }

    /// <summary>Fingers down: the mouse counts as finger 0 while its left button is held or just released.</summary>
    public int touchCount => mouse[0] || touchActive ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        }
        var phase = !touchActive ? TouchPhase.Began : !mouse[0] ? TouchPhase.Ended : mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, mousePosition, mouseDelta, phase);
    }
}
