namespace Velmora.Platform.Vehicle;

/// <summary>What the player does while driving: what a key, a pad control or an on-screen hold button is bound to (the screen lists them in this order).</summary>
public enum DriveAction
{
    SteerLeft,
    SteerRight,
    Throttle,

    /// <summary>Brake; held at a standstill it reverses.</summary>
    Brake,
    Handbrake,

    /// <summary>One press boosts until the reserve runs low, as the on-screen boost button does.</summary>
    Boost,

    /// <summary>One press steps to the race's next camera view.</summary>
    Camera,

    /// <summary>Held, the view looks behind the car.</summary>
    LookBack,
    Pause,
    Count,
}
