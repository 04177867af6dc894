namespace Velmora.Platform.Vehicle;

/// <summary>What the player does while driving: what a key, a pad control or an on-screen hold button is bound to.</summary>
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
    Pause,
    Count,
}
