using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The player's on-screen driving controls in a scene: the chosen scheme, the boost control
/// and the values the on-screen controls write each frame (<see cref="SteeringWheelControl"/>,
/// <see cref="TouchDriveButton"/>, <see cref="TiltControl"/>), which <see cref="PlayerDriver"/>
/// adds to the keyboard and gamepad. The scheme is a kit setting kept for the life of the
/// process (not saved); the game shows the panel that belongs to it.
/// </summary>
public sealed class DrivingControls : Component
{
    /// <summary>The on-screen control shown to the player; kept until the game is closed.</summary>
    public static ControlScheme Scheme { get; set; } = ControlScheme.TouchButtons;

    /// <summary>
    /// False for the keyboard and gamepad scheme: no on-screen driving control is shown and
    /// <see cref="Scheme"/> waits, unchanged, for the player to pick an on-screen one again.
    /// </summary>
    public static bool OnScreen { get; set; } = true;

    /// <summary>The scene's boost control (the player's car reads and drives it).</summary>
    public BoostButton? boostButton { get; set; }

    /// <summary>Steering from the on-screen controls, −1 (left) … 1 (right).</summary>
    public float screenSteer { get; set; }

    /// <summary>Accelerator and brake from the on-screen controls, 0 … 1.</summary>
    public float screenThrottle { get; set; }

    public float screenBrake { get; set; }

    /// <summary>Chooses the scheme by the menu's number: 0 wheel, 1 touch buttons, 2 tilt; any other number changes nothing.</summary>
    public static void SetScheme(int choice)
    {
        if (choice is >= 0 and <= 2)
        {
            Scheme = (ControlScheme)choice;
            OnScreen = true;
        }
    }

    public static void SetScheme(ControlScheme scheme) => SetScheme((int)scheme);

    /// <summary>Lets go of every on-screen input.</summary>
    public void Release()
    {
        screenSteer = 0f;
        screenThrottle = 0f;
        screenBrake = 0f;
    }

    protected override void OnDisable() => Release();
}
