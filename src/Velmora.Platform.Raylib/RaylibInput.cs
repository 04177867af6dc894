using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend;

/// <summary>
/// Copies raylib's keyboard, mouse and first gamepad into the engine's <see cref="Input"/> once
/// per frame. The mouse is converted from window pixels to canvas units; a window that loses
/// focus releases everything so no key stays stuck down.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>Stick deflection below this reads as centred; the rest is rescaled to 0…1.</summary>
    public const float StickDeadZone = 0.2f;
    public const float TriggerDeadZone = 0.05f;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private bool hadFocus = true;

    /// <summary>Samples this frame's input; <paramref name="pixelsPerUnit"/> is window pixels per canvas unit.</summary>
    public void Poll(Input input, float pixelsPerUnit)
    {
        input.live = true;
        bool focused = Raylib.IsWindowFocused();
        input.focused = focused;
        if (!focused)
        {
            if (hadFocus)
            {
                input.ReleaseAll();
            }
            hadFocus = false;
            return;
        }
        hadFocus = true;

        for (int k = 1; k < KeyMap.Length; k++)
        {
            if (KeyMap[k] != KeyboardKey.Null)
            {
                input.SetKey((Key)k, Raylib.IsKeyDown(KeyMap[k]));
            }
        }
        // The keypad's Enter confirms too.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            input.SetKey(Key.Enter, true);
        }

        var mouse = Raylib.GetMousePosition();
        var scale = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        input.SetMouse(
            mouse / scale,
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle),
            Raylib.GetMouseWheelMove());

        PollGamepad(input);
    }

    private static void PollGamepad(Input input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            input.SetGamepad(false, Vector2.Zero, Vector2.Zero, 0f, 0f);
            for (int b = 0; b < (int)PadButton.Count; b++)
            {
                input.SetPadButton((PadButton)b, false);
            }
            return;
        }
        // raylib's stick Y grows downwards; the engine's grows upwards.
        var left = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        var right = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        float lt = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        float rt = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
        input.SetGamepad(true, left, right, lt, rt);
        foreach (var (pad, button) in PadMap)
        {
            input.SetPadButton(pad, Raylib.IsGamepadButtonDown(0, button));
        }
    }

    /// <summary>Radial dead zone: centred inside it, rescaled so the edge of the zone reads 0.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= StickDeadZone || float.IsNaN(length))
        {
            return Vector2.Zero;
        }
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    /// <summary>raylib reports a trigger from −1 (released) to 1 (fully pulled).</summary>
    public static float Trigger(float axis)
    {
        float t = Math.Clamp((axis + 1f) / 2f, 0f, 1f);
        return t < TriggerDeadZone ? 0f : t;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++)
        {
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        return map;
    }

    /// <summary>The raylib key the engine key is read from (tests check the table is complete).</summary>
    public static KeyboardKey RaylibKeyFor(Key key) => KeyMap[(int)key];
}
