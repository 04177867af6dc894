using System.Numerics;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The arcade handling model of one physics step: steering (yaw limited by grip, so full lock
/// is safe at any speed), engine through an automatic gearbox, brakes and reverse, resistance,
/// and tyre grip that leaves a little slide (more with the handbrake). Works on the flat
/// velocity; the contacts add the ground's slope afterwards.
/// </summary>
internal static class CarHandling
{
    private const float Wheelbase = 2.6f;
    private const float MaxSteerDegrees = 34f;

    /// <summary>Steering wheel travel per second (full lock in about a seventh of a second).</summary>
    private const float SteerRate = 7f;

    /// <summary>Highest yaw rate at walking pace, in radians per second.</summary>
    private const float MaxYawRate = 2.5f;

    /// <summary>How quickly the tyres take out sideways speed (per second, at full grip).</summary>
    private const float LateralGripRate = 8f;

    /// <summary>Share of the sideways speed the tyres take out that goes on forwards (a slide keeps some pace).</summary>
    private const float SlideCarry = 0.35f;

    /// <summary>Cornering costs pace: deceleration per m/s² of cornering.</summary>
    private const float CorneringScrub = 0.15f;

    private const float HandbrakeGripRate = 0.2f;
    private const float HandbrakeGripLimit = 0.45f;
    private const float HandbrakeYawBoost = 1.35f;
    private const float ShiftPull = 0.35f;
    private const float ShiftSeconds = 0.15f;
    private const float SlopeGravity = 9.81f * 0.5f;

    /// <summary>
    /// Pressed against something, the steering turns the car as at least this speed (m/s) would
    /// while the driver asks to go: held at a standstill by a post or a wall, it still turns away.
    /// </summary>
    private const float PressedSteerSpeed = 4f;

    /// <summary>Steering lock in degrees at a speed in m/s (less lock at speed).</summary>
    public static float SteerLimitDegrees(float speedMs) => MaxSteerDegrees / (1f + MathF.Abs(speedMs) / 20f);

    /// <summary>The yaw rate (rad/s) full lock gives at a forward speed (m/s) on a surface grip.</summary>
    public static float MaxYaw(CarController car, float speedMs, float grip = 1f, bool handbrake = false)
    {
        float v = MathF.Abs(speedMs);
        float geo = v * MathF.Tan(SteerLimitDegrees(v) * (MathF.PI / 180f)) / Wheelbase;
        float gripYaw = car.lateralGrip * grip * (handbrake ? HandbrakeYawBoost : 1f) / MathF.Max(v, 0.5f);
        return MathF.Min(MathF.Min(geo, gripYaw), MaxYawRate);
    }

    /// <summary>Full-brake deceleration (m/s²) on a surface grip.</summary>
    public static float BrakeDecel(CarController car, float grip = 1f) =>
        MathF.Min(CarTuning.BrakeDecel(car.brakeTorque), CarTuning.BrakeGripLimit * grip);

    public static void Drive(CarController car, Rigidbody body, in SurfaceSample ground, float dt)
    {
        ref var c = ref car.controls;
        float grip = Math.Clamp(ground.Grip, 0.05f, 1.5f);
        var v = body.velocity;
        v.Y = 0f;
        float vF = Vector3.Dot(v, car.Forward);
        bool boosting = car.boosting;
        float topNormal = MathF.Max(1f, car.maxSpeed) / 3.6f;
        float drag = MathF.Max(0f, ground.Drag);
        // Off the road the car's pace drops to about half of its own, never to one speed for all.
        float top = CarTuning.OffRoadTop(boosting ? topNormal * MathF.Max(1f, car.boostSpeedFactor) : topNormal, drag);

        // Steering turns the heading; the velocity stays where it was and the tyres pull it round.
        car.steerState = MoveTowards(car.steerState, c.Steer, SteerRate * dt);
        float steerSpeed = vF;
        if (car.pressed && MathF.Abs(vF) < PressedSteerSpeed)
        {
            if ((boosting || c.Throttle > 0f) && vF > -0.5f)
            {
                steerSpeed = PressedSteerSpeed;
            }
            else if (c.Brake > 0f && car.canControl && vF < 0.5f)
            {
                steerSpeed = -PressedSteerSpeed;
            }
        }
        float yawRate = car.steerState * MaxYaw(car, steerSpeed, grip, c.Handbrake) * (steerSpeed >= 0f ? 1f : -1f);
        car.yaw = WrapPi(car.yaw + yawRate * dt);
        car.yawRate = yawRate * (180f / MathF.PI);
        var fwd = car.Forward;
        var right = car.Right;
        vF = Vector3.Dot(v, fwd);
        float vR = Vector3.Dot(v, right);
        float vBefore = vF;

        float throttle = boosting ? 1f : c.Throttle;
        float rpm = Gearbox(car, vF, throttle, c.Brake, dt);
        float accel = CarTuning.DriveAccel(car.maxEngineTorque) * CarTuning.GearPull[Math.Max(0, car.gear - 1)]
            * CarTuning.TorqueFactor(rpm, car.PeakRpm) * (car.shifting ? ShiftPull : 1f);
        accel = MathF.Min(accel, CarTuning.TractionLimit * grip);
        float brakeDecel = BrakeDecel(car, grip);

        float thrust = 0f;
        float decel = 0f;
        if (vF > -0.5f)
        {
            thrust = throttle * accel * Falloff(vF, top);
            if (boosting)
            {
                thrust += car.boostThrust * Falloff(vF, top);
            }
        }
        else
        {
            // Accelerator while rolling backwards brakes first.
            decel += throttle * brakeDecel;
        }
        if (c.Brake > 0f)
        {
            if (vF > 0.5f)
            {
                decel += c.Brake * brakeDecel;
                thrust *= 1f - c.Brake;
            }
            else if (car.canControl && !boosting)
            {
                float back = -vF / CarTuning.ReverseTopSpeed;
                thrust = -c.Brake * CarTuning.ReverseAccel * MathF.Max(0f, 1f - back * back) * MathF.Min(1f, grip + 0.2f);
            }
            else
            {
                decel += brakeDecel;
            }
        }
        if (c.Handbrake)
        {
            decel += CarTuning.HandbrakeDecel * grip;
        }
        decel += CorneringScrub * MathF.Abs(yawRate * vF);
        float off = 1f - MathF.Max(throttle, thrust < 0f ? c.Brake : 0f);
        decel += off * (CarTuning.RollingResistance + CarTuning.EngineBraking + CarTuning.AirDrag * vF * vF);

        // Slopes: a gentle pull downhill.
        var n = ground.GroundNormal;
        if (n.Y > 0.2f)
        {
            thrust += SlopeGravity * Vector3.Dot(n, fwd) / n.Y;
        }

        vF += thrust * dt;
        vF = MoveTowards(vF, 0f, decel * dt);

        // Tyre grip: the sideways speed goes, quickly but not at once; the handbrake lets it slide.
        float gripRate = LateralGripRate * grip * (c.Handbrake ? HandbrakeGripRate : 1f);
        float maxCorrection = car.lateralGrip * grip * (c.Handbrake ? HandbrakeGripLimit : 1f) * dt;
        float correction = Math.Clamp(vR * (1f - MathF.Exp(-gripRate * dt)), -maxCorrection, maxCorrection);
        vR -= correction;
        if (vF > 1f)
        {
            vF += MathF.Abs(correction) * SlideCarry;
        }

        // The top speed holds: a boost ending settles back to it, nothing else passes it. Run
        // off the road fast, the ground slows the car firmly but never harder than its brakes.
        if (vF > top)
        {
            float settle = drag > 0f ? MathF.Min(CarTuning.OffRoadSettle, brakeDecel) : CarTuning.OverspeedDecel;
            vF = MathF.Max(top, MathF.Min(vF, vBefore - settle * dt));
        }

        // At rest with nothing asked, stay at rest instead of creeping.
        if (MathF.Abs(vF) < 0.05f && MathF.Abs(vR) < 0.05f && throttle == 0f && (c.Brake == 0f || !car.canControl))
        {
            vF = 0f;
            vR = 0f;
        }
        car.slip = MathF.Abs(vR);
        body.velocity = fwd * vF + right * vR;
    }

    /// <summary>The automatic gearbox: picks the gear from the speed and returns the engine speed for the torque curve.</summary>
    private static float Gearbox(CarController car, float vF, float throttle, float brake, float dt)
    {
        float topMs = MathF.Max(1f, car.maxSpeed) / 3.6f;
        float peak = car.PeakRpm;
        float upRpm = peak * 1.3f;
        float redline = car.redlineRPM;
        float idle = car.idleRPM;
        var tops = CarTuning.GearTop;
        int gear = car.gear;
        float shiftTimer = MathF.Max(0f, car.shiftTimer - dt);
        float speed = MathF.Abs(vF);
        if (vF < -0.3f && brake > 0f)
        {
            gear = -1;
        }
        else if (gear < 1)
        {
            gear = 1;
        }
        if (gear > 0)
        {
            int g = gear - 1;
            if (g < tops.Length - 1 && vF > tops[g] * topMs)
            {
                gear++;
                shiftTimer = throttle > 0f ? ShiftSeconds : 0f;
            }
            else if (g > 0 && vF < tops[g - 1] * topMs * 0.7f)
            {
                gear--;
            }
        }
        float gearTop = tops[Math.Max(0, gear - 1)] * topMs;
        float rpm = upRpm * speed / gearTop;
        if (gear <= 1 && throttle > 0f)
        {
            // Clutch slip at a launch holds the engine near its strong band.
            rpm = MathF.Max(rpm, idle + (peak * 0.85f - idle) * throttle);
        }
        rpm = Math.Clamp(rpm, idle, redline);
        float shown = car.engineRPM + (rpm - car.engineRPM) * (1f - MathF.Exp(-20f * dt));
        car.SetGear(gear, shown, shiftTimer);
        return rpm;
    }

    private static float Falloff(float v, float top)
    {
        if (v <= 0f)
        {
            return 1f;
        }
        float x = v / top;
        x *= x;
        return MathF.Max(0f, 1f - x * x);
    }

    internal static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    internal static float WrapPi(float a)
    {
        const float TwoPi = MathF.PI * 2f;
        a %= TwoPi;
        if (a > MathF.PI)
        {
            a -= TwoPi;
        }
        else if (a < -MathF.PI)
        {
            a += TwoPi;
        }
        return a;
    }
}
