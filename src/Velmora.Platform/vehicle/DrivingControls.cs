using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The player's driving controls in a scene: the chosen on-screen scheme and the boost control.
/// The scheme is a kit setting kept for the life of the process (not saved).
/// </summary>
public sealed class DrivingControls : Component
{
    /// <summary>The on-screen control shown to the player; kept until the game is closed.</summary>
    public static ControlScheme Scheme { get; set; } = ControlScheme.TouchButtons;

    /// <summary>The scene's boost control (the player's car reads and drives it).</summary>
    public BoostButton? boostButton { get; set; }

    /// <summary>Values the on-screen controls write this frame (wheel angle, buttons, tilt), −1…1 / 0…1.</summary>
    public float screenSteer { get; set; }
    public float screenThrottle { get; set; }
    public float screenBrake { get; set; }

    public static void SetScheme(int choice)
    {
        if (choice is >= 0 and <= 2)
        {
            Scheme = (ControlScheme)choice;
        }
    }
}
