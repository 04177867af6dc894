using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>The arcade handling model: engine, gears, grip, drag, ground and barriers.</summary>
internal static class CarHandling
{
    private static readonly float[] GearTopFraction = [0.22f, 0.38f, 0.55f, 0.72f, 0.87f, 1.0f];
    private const float IdleRpm = 900f;
    private const float RedlineRpm = 7500f;

    public static float EngineRpm(CarController car, out int gear)
    {
        float fraction = MathF.Abs(car.speed) / MathF.Max(1f, car.maxSpeed);
        gear = 1;
        for (int i = 0; i < GearTopFraction.Length; i++)
        {
            gear = i + 1;
            if (fraction <= GearTopFraction[i])
            {
                break;
            }
        }
        float lo = gear == 1 ? 0f : GearTopFraction[gear - 2];
        float hi = GearTopFraction[gear - 1];
        float inGear = Math.Clamp((fraction - lo) / MathF.Max(1e-3f, hi - lo), 0f, 1f);
        return IdleRpm + (RedlineRpm - IdleRpm) * (gear == 1 ? inGear : 0.45f + 0.55f * inGear);
    }

    /// <summary>Torque curve: 1 at the engine speed of peak torque, falling off either side.</summary>
    public static float TorqueFactor(float rpm, float peakRpm)
    {
        float x = (rpm - peakRpm) / MathF.Max(1000f, peakRpm);
        return Math.Clamp(1f - 0.6f * x * x, 0.35f, 1f);
    }

    public static void Step(CarController car, Rigidbody body, ref CarControls c, float dt)
    {
        var surface = car.gameObject.scene?.GetService<ITrackSurface>();
        var pos = car.transform.position;
        var s = surface?.Sample(pos) ?? new SurfaceSample(0f, Vector3.UnitY, 1f, 0f, false, Vector3.Zero, 0f);

        var fwd = CarController.Flat(car.transform.forward);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var v = body.velocity;
        float vF = Vector3.Dot(v, fwd);
        float vR = Vector3.Dot(v, right);
        float boostFactor = c.Boost ? 1.35f : 1f;
        float top = car.maxSpeed / 3.6f * boostFactor;

        // Engine drive.
        float rpm = EngineRpm(car, out _);
        float torque = car.maxEngineTorque * TorqueFactor(rpm, car.maxEngineTorqueAtRPM);
        float accel = torque / 100f * 1.6f * boostFactor * s.Grip;
        if (vF > top)
        {
            accel = 0f;
        }
        float thrust = c.Throttle * accel * (1f - MathF.Pow(Math.Clamp(vF / top, 0f, 1f), 3f));
        if (c.Boost)
        {
            thrust += 6f;
        }

        // Brakes, or reverse when nearly stopped.
        float brakeDecel = car.brakeTorque / 2000f * s.Grip;
        float brake = 0f;
        if (c.Brake > 0f)
        {
            if (vF > 0.5f)
            {
                brake = -c.Brake * brakeDecel;
            }
            else if (car.canControl)
            {
                thrust = -c.Brake * 6f * (vF > -8f ? 1f : 0f);
            }
            else
            {
                brake = -MathF.Sign(vF) * MathF.Min(MathF.Abs(vF) / dt, brakeDecel);
            }
        }
        vF += (thrust + brake) * dt;

        // Rolling resistance, air drag and surface drag.
        vF -= vF * (0.05f + s.Drag) * dt;

        // Grip kills sideways slip; a little slide is kept for feel.
        float grip = 9f * s.Grip * (c.Handbrake ? 0.25f : 1f);
        vR *= MathF.Max(0f, 1f - grip * dt);

        // Steering: yaw rate from speed and steering, reduced at high speed.
        float speedAbs = MathF.Abs(vF);
        float steerGain = Math.Clamp(speedAbs / 8f, 0f, 1f) * (1f - 0.55f * Math.Clamp(speedAbs / 70f, 0f, 1f));
        float yawRate = c.Steer * 2.2f * steerGain * MathF.Sign(vF == 0 ? 1 : vF);
        body.angularVelocity = new Vector3(0f, yawRate, 0f);

        var newV = fwd * vF + right * vR;
        newV.Y = 0f;

        // Barriers: push back out and lose speed into the wall.
        if (s.InBarrier)
        {
            var n = s.BarrierNormal;
            float into = Vector3.Dot(newV, n);
            if (into < 0f)
            {
                newV -= n * into * 1.4f;
            }
            newV *= 1f - MathF.Min(0.6f, 2.5f * dt);
            pos += n * MathF.Min(s.BarrierDepth, 0.5f);
        }

        // Car-to-car contacts push both apart.
        newV += Separation(car, ref pos, dt);

        pos.Y = s.GroundHeight;
        car.transform.position = pos;
        body.velocity = newV;
    }

    private static Vector3 Separation(CarController car, ref Vector3 pos, float dt)
    {
        var push = Vector3.Zero;
        var world = car.gameObject.engine;
        if (world is null)
        {
            return push;
        }
        foreach (var c in world.ComponentsOf<CarController>())
        {
            var other = (CarController)c;
            if (other == car || !other.gameObject.activeInHierarchy)
            {
                continue;
            }
            var d = pos - other.transform.position;
            d.Y = 0f;
            float dist = d.Length();
            const float minDist = 2.4f;
            if (dist < minDist && dist > 1e-4f)
            {
                var n = d / dist;
                pos += n * (minDist - dist) * 0.5f;
                var rel = (car.body?.velocity ?? Vector3.Zero) - (other.body?.velocity ?? Vector3.Zero);
                float closing = Vector3.Dot(rel, n);
                if (closing < 0f)
                {
                    push -= n * closing * 0.5f;
                }
            }
        }
        return push;
    }
}
