namespace Velmora.Platform.Vehicle;

/// <summary>
/// What a driver asks of a car this step. The player's controls and the AI driver fill the
/// same struct and the car handling only reads it, so autopilot, tests and replays share one path.
/// </summary>
public struct CarControls
{
    /// <summary>−1 full left … 1 full right.</summary>
    public float Steer;

    /// <summary>0…1 accelerator.</summary>
    public float Throttle;

    /// <summary>0…1 brake; held at a standstill it reverses.</summary>
    public float Brake;

    public bool Handbrake;

    /// <summary>Boost input (the boost control held).</summary>
    public bool Boost;
}

/// <summary>Fills a car's controls once per physics step.</summary>
public interface ICarDriver
{
    void Drive(CarController car, ref CarControls controls);
}

/// <summary>The on-screen driving control the player's car listens to besides keyboard and gamepad.</summary>
public enum ControlScheme
{
    /// <summary>An on-screen steering wheel.</summary>
    SteeringWheel = 0,

    /// <summary>On-screen left/right, throttle and brake buttons.</summary>
    TouchButtons = 1,

    /// <summary>Tilt steering; on the desktop the mouse's horizontal position stands in for the tilt.</summary>
    Tilt = 2,
}
