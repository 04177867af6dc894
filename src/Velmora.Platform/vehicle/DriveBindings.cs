using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The keys and pad controls of each <see cref="DriveAction"/>: two key slots and two pad
/// slots per action. A control belongs to one action at most, so binding one that another
/// action holds swaps the two. Escape (back and pause everywhere) and the window's function
/// keys cannot be bound. Register one in the world's services for <see cref="PlayerDriver"/>
/// to read; without one the defaults apply.
/// </summary>
public sealed class DriveBindings
{
    public const int Slots = 2;

    private static readonly int Actions = (int)DriveAction.Count;

    private readonly Key[] keys = new Key[Actions * Slots];
    private readonly PadControl[] pads = new PadControl[Actions * Slots];

    public DriveBindings() => ResetToDefaults();

    /// <summary>Bumped on every change (screens refresh, the settings file saves).</summary>
    public int Version { get; private set; }

    public Key KeyOf(DriveAction action, int slot) => keys[Index(action, slot)];

    public PadControl PadOf(DriveAction action, int slot) => pads[Index(action, slot)];

    /// <summary>The action a key is bound to, or <see cref="DriveAction.Count"/> for none.</summary>
    public DriveAction ActionOf(Key key) => Holder(key == Key.None ? -1 : Array.IndexOf(keys, key));

    public DriveAction ActionOf(PadControl pad) => Holder(pad == PadControl.None ? -1 : Array.IndexOf(pads, pad));

    private static DriveAction Holder(int slot) => slot < 0 ? DriveAction.Count : (DriveAction)(slot / Slots);

    /// <summary>Escape and the window's F3, F4, F11 and F12 stay with the menus and the window.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.F3 or Key.F4 or Key.F11 or Key.F12 or Key.Count;

    public BindResult BindKey(DriveAction action, int slot, Key key) =>
        Bind(keys, Index(action, slot), key, Key.None, IsReserved(key));

    public BindResult BindPad(DriveAction action, int slot, PadControl pad) =>
        Bind(pads, Index(action, slot), pad, PadControl.None, pad == PadControl.Count);

    // Binds a key or pad control to slot at of its table; one another action holds swaps over.
    private BindResult Bind<T>(T[] table, int at, T value, T none, bool refused)
        where T : struct, Enum
    {
        if (refused)
        {
            return new BindResult(BindOutcome.Refused);
        }
        var same = EqualityComparer<T>.Default;
        if (same.Equals(table[at], value))
        {
            return new BindResult(BindOutcome.Unchanged);
        }
        int other = same.Equals(value, none) ? -1 : Array.IndexOf(table, value);
        table[other < 0 ? at : other] = table[at];
        table[at] = value;
        Version++;
        return other < 0 ? new BindResult(BindOutcome.Bound) : new BindResult(BindOutcome.Swapped, (DriveAction)(other / Slots));
    }

    public void ResetToDefaults()
    {
        Set(DriveAction.SteerLeft, Key.Left, Key.A, PadControl.LeftStickLeft, PadControl.DpadLeft);
        Set(DriveAction.SteerRight, Key.Right, Key.D, PadControl.LeftStickRight, PadControl.DpadRight);
        Set(DriveAction.Throttle, Key.Up, Key.W, PadControl.RightTrigger, PadControl.LeftStickUp);
        Set(DriveAction.Brake, Key.Down, Key.S, PadControl.LeftTrigger, PadControl.LeftStickDown);
        Set(DriveAction.Handbrake, Key.Space, Key.None, PadControl.X, PadControl.None);
        Set(DriveAction.Boost, Key.LeftShift, Key.N, PadControl.A, PadControl.RightBumper);
        Set(DriveAction.Camera, Key.C, Key.None, PadControl.Y, PadControl.None);
        Set(DriveAction.LookBack, Key.B, Key.None, PadControl.LeftBumper, PadControl.None);
        Set(DriveAction.Pause, Key.P, Key.None, PadControl.Start, PadControl.None);
        Version++;
    }

    /// <summary>Empties every slot of the action.</summary>
    public void ClearAction(DriveAction action)
    {
        int at = Index(action, 0);
        for (int i = 0; i < Slots; i++)
        {
            keys[at + i] = Key.None;
            pads[at + i] = PadControl.None;
        }
        Version++;
    }

    /// <summary>Puts a key in a slot unless it is reserved or another slot has it; no swapping (loading a file).</summary>
    public bool TryAssign(DriveAction action, int slot, Key key) =>
        TryPut(keys, Index(action, slot), key, Key.None, IsReserved(key));

    /// <summary>Puts a pad control in a slot unless another slot has it; no swapping.</summary>
    public bool TryAssign(DriveAction action, int slot, PadControl pad) =>
        TryPut(pads, Index(action, slot), pad, PadControl.None, pad == PadControl.Count);

    private bool TryPut<T>(T[] table, int at, T value, T none, bool refused)
        where T : struct, Enum
    {
        if (refused || (!EqualityComparer<T>.Default.Equals(value, none) && Array.IndexOf(table, value) is int i && i >= 0 && i != at))
        {
            return false;
        }
        table[at] = value;
        Version++;
        return true;
    }

    /// <summary>Copies another set of bindings into this one.</summary>
    public void CopyFrom(DriveBindings other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.pads, pads, pads.Length);
        Version++;
    }

    /// <summary>True while any key of the action is held.</summary>
    public bool KeyHeld(Input input, DriveAction action)
    {
        int at = Index(action, 0);
        for (int i = 0; i < Slots; i++)
        {
            if (keys[at + i] != Key.None && input.GetKey(keys[at + i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The strongest of the action's pad controls, 0…1: buttons 0 or 1, triggers as pulled,
    /// stick directions past <paramref name="stickDeadZone"/> on a gentle curve.
    /// </summary>
    public float PadValue(Input input, DriveAction action, float stickDeadZone = 0.12f)
    {
        if (!input.gamepadConnected)
        {
            return 0f;
        }
        int at = Index(action, 0);
        float v = 0f;
        for (int i = 0; i < Slots; i++)
        {
            var pad = pads[at + i];
            float x = Value(input, pad);
            if (pad >= PadControl.LeftStickLeft)
            {
                x = ShapeStick(x, stickDeadZone);
            }
            v = MathF.Max(v, x);
        }
        return v;
    }

    /// <summary>True while a key or pad control of the action is held (pad past half way).</summary>
    public bool Held(Input input, DriveAction action) => KeyHeld(input, action) || PadValue(input, action) > 0.5f;

    /// <summary>A stick deflection 0…1 with a dead zone and a softer centre.</summary>
    public static float ShapeStick(float a, float deadZone)
    {
        if (a <= deadZone)
        {
            return 0f;
        }
        float x = Math.Clamp((a - deadZone) / (1f - deadZone), 0f, 1f);
        return x * MathF.Sqrt(x);
    }

    /// <summary>How far a pad control is pressed, 0…1 (sticks unshaped).</summary>
    public static float Value(Input input, PadControl pad) => pad switch
    {
        PadControl.None or PadControl.Count => 0f,
        PadControl.LeftTrigger => input.leftTrigger,
        PadControl.RightTrigger => input.rightTrigger,
        PadControl.LeftStickLeft => MathF.Max(0f, -input.leftStick.X),
        PadControl.LeftStickRight => MathF.Max(0f, input.leftStick.X),
        PadControl.LeftStickUp => MathF.Max(0f, input.leftStick.Y),
        PadControl.LeftStickDown => MathF.Max(0f, -input.leftStick.Y),
        _ => input.GetPadButton(ButtonOf(pad)) ? 1f : 0f,
    };

    private static PadButton ButtonOf(PadControl pad) => pad switch
    {
        PadControl.A => PadButton.A,
        PadControl.B => PadButton.B,
        PadControl.X => PadButton.X,
        PadControl.Y => PadButton.Y,
        PadControl.LeftBumper => PadButton.LeftBumper,
        PadControl.RightBumper => PadButton.RightBumper,
        PadControl.Back => PadButton.Back,
        PadControl.Start => PadButton.Start,
        PadControl.DpadUp => PadButton.DpadUp,
        PadControl.DpadDown => PadButton.DpadDown,
        PadControl.DpadLeft => PadButton.DpadLeft,
        _ => PadButton.DpadRight,
    };

    private void Set(DriveAction action, Key k0, Key k1, PadControl p0, PadControl p1)
    {
        int at = Index(action, 0);
        keys[at] = k0;
        keys[at + 1] = k1;
        pads[at] = p0;
        pads[at + 1] = p1;
    }

    private static int Index(DriveAction action, int slot)
    {
        if ((uint)action >= (uint)DriveAction.Count || (uint)slot >= Slots)
        {
            throw new ArgumentOutOfRangeException(nameof(action), $"no binding slot {action}/{slot}");
        }
        return (int)action * Slots + slot;
    }
}
