namespace Velmora.Platform.Vehicle;

/// <summary>A gamepad button, trigger or stick direction a drive action can be bound to.</summary>
public enum PadControl
{
    None,
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftTrigger,
    RightTrigger,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    Count,
}
