/*
 * Turns driving actions, keys and pad controls into upper-case labels for people to read. Each
 * overload is a pure lookup: listed values get their own text and the rest fall back to the enum
 * name in invariant upper case. SettingsFile uses these labels in its warnings but stores the enum
 * names themselves, so a label can change without touching saved bindings.
 */
using System.Globalization;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Settings;

/// <summary>What the controls screen calls actions, keys and pad controls.</summary>
public static class BindingNames
{
    /// <summary>
    /// The fallback would run two words together, LookBack becoming LOOKBACK, so such names need an
    /// arm of their own.
    /// </summary>
    public static string Of(DriveAction action) => action switch
    {
        DriveAction.SteerLeft => "STEER LEFT",
        DriveAction.SteerRight => "STEER RIGHT",
        DriveAction.Throttle => "THROTTLE",
        DriveAction.Brake => "BRAKE / REVERSE",
        DriveAction.Handbrake => "HANDBRAKE",
        DriveAction.Boost => "BOOST",
        DriveAction.Camera => "CAMERA",
        DriveAction.LookBack => "LOOK BACK",
        DriveAction.Pause => "PAUSE",
        _ => action.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// A digit's label is its distance from Alpha0, so Alpha7 gives "7"; this needs Alpha0 to
    /// Alpha9 to have consecutive values.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.Escape => "ESC",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// None gives a dash, as it does for keys, instead of the word NONE.
    /// </summary>
    public static string Of(PadControl pad) => pad switch
    {
        PadControl.None => "-",
        PadControl.LeftBumper => "LB",
        PadControl.RightBumper => "RB",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        PadControl.Back => "BACK",
        PadControl.Start => "START",
        PadControl.DpadUp => "D-PAD UP",
        PadControl.DpadDown => "D-PAD DOWN",
        PadControl.DpadLeft => "D-PAD LEFT",
        PadControl.DpadRight => "D-PAD RIGHT",
        PadControl.LeftStickLeft => "STICK LEFT",
        PadControl.LeftStickRight => "STICK RIGHT",
        PadControl.LeftStickUp => "STICK UP",
        PadControl.LeftStickDown => "STICK DOWN",
        _ => pad.ToString().ToUpperInvariant(),
    };
}
