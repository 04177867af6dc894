namespace Velmora.Platform.Vehicle;

/// <summary>
/// How a car's four tuning settings become arcade accelerations, and the fixed constants of
/// the handling model. Torque and brake torque map onto accelerations that saturate, so the
/// whole range the cars use (torque 400–2800, brake torque 10000–80000) stays drivable:
/// 0–100 km/h takes about 6 s at the low end and 3 s at the high end; braking from 200 km/h
/// takes about 4 s at the low end and 3 s at the high end. Units: metres, seconds, m/s².
/// </summary>
public static class CarTuning
{
    /// <summary>Drive acceleration an endlessly strong engine would approach (m/s²).</summary>
    public const float DriveAccelLimit = 12.5f;

    /// <summary>Engine torque that gives half of <see cref="DriveAccelLimit"/>.</summary>
    public const float DriveTorqueHalf = 600f;

    /// <summary>Braking deceleration endless brake torque would approach (m/s²).</summary>
    public const float BrakeDecelLimit = 18f;

    /// <summary>Brake torque that gives half of <see cref="BrakeDecelLimit"/>.</summary>
    public const float BrakeTorqueHalf = 4200f;

    /// <summary>Most drive acceleration the tyres pass on at full grip (m/s²).</summary>
    public const float TractionLimit = 9.5f;

    /// <summary>Most braking the tyres pass on at full grip (m/s²).</summary>
    public const float BrakeGripLimit = 22f;

    /// <summary>Reverse gear: acceleration (m/s²) and top speed (m/s, about 29 km/h).</summary>
    public const float ReverseAccel = 5f;

    public const float ReverseTopSpeed = 8f;

    /// <summary>Resistance off the throttle: rolling (m/s²), air (per metre of speed², ×v²) and engine braking (m/s²).</summary>
    public const float RollingResistance = 0.3f;

    public const float AirDrag = 0.00045f;
    public const float EngineBraking = 0.9f;

    /// <summary>Handbrake deceleration on the rear wheels (m/s²).</summary>
    public const float HandbrakeDecel = 4f;

    /// <summary>How fast a car above its top speed (a boost ending) settles back to it (m/s²).</summary>
    public const float OverspeedDecel = 4f;

    /// <summary>
    /// Off the road: the top speed there is the car's own divided by 1 + this × the ground's
    /// drag (grass and sand at 0.5–0.8 leave about half), so a fast car stays faster on the grass.
    /// </summary>
    public const float OffRoadHold = 1.6f;

    /// <summary>Most the ground takes from a car above its off-road top speed (m/s²); never more than the brakes give.</summary>
    public const float OffRoadSettle = 6f;

    /// <summary>Reserve needed to start boosting; the boost rule releases the boost control at or below it.</summary>
    public const float BoostThreshold = 5f;

    /// <summary>Upper end of the refill: pickups may push the reserve past it, refilling never does.</summary>
    public const float BoostFull = 100f;

    /// <summary>Fraction of each gear's top speed (of the car's top speed) at which it shifts up.</summary>
    internal static readonly float[] GearTop = [0.2f, 0.34f, 0.48f, 0.63f, 0.8f, 1f];

    /// <summary>Low gears pull harder than high ones.</summary>
    internal static readonly float[] GearPull = [1.2f, 1.1f, 1f, 0.95f, 0.9f, 0.85f];

    /// <summary>The top speed (any unit) on ground of a drag: the same on tarmac, lower off the road.</summary>
    public static float OffRoadTop(float top, float drag) => top / (1f + OffRoadHold * MathF.Max(0f, drag));

    /// <summary>Drive acceleration at peak torque for an engine torque.</summary>
    public static float DriveAccel(float maxEngineTorque)
    {
        float t = MathF.Max(0f, maxEngineTorque);
        return DriveAccelLimit * t / (t + DriveTorqueHalf);
    }

    /// <summary>Full-brake deceleration for a brake torque (before the grip limit).</summary>
    public static float BrakeDecel(float brakeTorque)
    {
        float b = MathF.Max(0f, brakeTorque);
        return BrakeDecelLimit * b / (b + BrakeTorqueHalf);
    }

    /// <summary>
    /// Torque curve: 1 at the engine speed of peak torque, falling off on both sides
    /// (0.3 at most far from it).
    /// </summary>
    public static float TorqueFactor(float rpm, float peakRpm)
    {
        float peak = MathF.Max(500f, peakRpm);
        float x = (rpm - peak) / peak;
        return Math.Clamp(1f - 0.9f * x * x, 0.3f, 1f);
    }
}
