/*
 * Last stage of each driving step: Drive has already chosen the controls when Recover inspects
 * them, and overwrites them while the car backs out. Two timers run side by side, one for standing
 * still under throttle, which starts a reversing spell, and one for lack of progress along the
 * route, which forces a reset. A reset moves the car, then rebuilds the tracking state the next
 * step relies on.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>Recovery: backing out when stuck, and a reset onto the route when nothing else works.</summary>
public sealed partial class AIDriver
{
    private const float StuckSeconds = 1.2f;
    private const float ReverseSeconds = 1.6f;
    private const float ProgressStep = 4f;

    private float stuckTime;
    private float noProgressTime;
    private float reverseTime;
    private float reverseSteer;
    private float progressMark;
    private bool markSet;

    private void Recover(CarController car, AIRoute r, float v, float dt, ref CarControls c)
    {
        if (!markSet)
        {
            progressMark = progress;
            markSet = true;
        }
        // The mark only moves forward, so reversing or creeping never clears the timer: from a
        // mark at 100 m, 103 m still counts as no progress.
        if (r.Delta(progressMark, progress) > ProgressStep)
        {
            progressMark = progress;
            noProgressTime = 0f;
        }
        else
        {
            noProgressTime += dt;
        }

        if (state == AIDriverState.Driving)
        {
            bool pushing = c.Throttle > 0.3f;
            // The timer drains instead of clearing, so 1.0 s stuck followed by 0.3 s rolling
            // leaves 0.7 s.
            stuckTime = MathF.Abs(v) < 1f && pushing ? stuckTime + dt : MathF.Max(0f, stuckTime - dt);
            if (stuckTime > StuckSeconds)
            {
                state = AIDriverState.Reversing;
                reverseTime = 0f;
                stuckTime = 0f;
                // Backing up with the wheel the other way swings the nose towards the line.
                reverseSteer = steerWanted >= 0f ? -1f : 1f;
            }
        }
        if (state == AIDriverState.Reversing)
        {
            reverseTime += dt;
            c.Throttle = 0f;
            c.Brake = 1f;
            c.Steer = reverseSteer;
            c.Boost = false;
            c.Handbrake = false;
            boostHeld = false;
            // Reversing starts from near standstill, so the low-speed exit waits 0.7 s; after
            // that, hardly moving ends the attempt early.
            if (reverseTime > ReverseSeconds || (reverseTime > 0.7f && MathF.Abs(v) < 0.3f))
            {
                state = AIDriverState.Driving;
            }
        }
        if (noProgressTime > resetAfterSeconds)
        {
            ResetOntoRoute(car, r);
        }
    }

    /// <summary>Puts the car at rest on the route where it is nearest, facing along it, on a spot clear of other cars.</summary>
    public void ResetOntoRoute()
    {
        var car = GetComponent<CarController>();
        if (car is not null && route is { Count: >= 2 } r)
        {
            // Refreshes progress first, since the reset starts from it.
            Track(r, car.transform.position);
            ResetOntoRoute(car, r);
        }
    }

    private void ResetOntoRoute(CarController car, AIRoute r)
    {
        float s = progress;
        var spot = r.PositionAt(s);
        // Tries the nearest point, then steps of 8 m back, up to 40 m; distances before the start
        // wrap on a closed route and clamp to 0 on an open one.
        for (int k = 0; k < 6; k++)
        {
            float candidate = s - k * 8f;
            spot = r.PositionAt(candidate);
            if (IsClear(car, spot))
            {
                s = candidate;
                break;
            }
        }
        var dir = r.DirectionAt(s);
        car.PlaceAt(spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        // Without a hint, Track searches the whole route instead of a window round the old
        // segment.
        segment = -1;
        Track(r, spot);
        state = AIDriverState.Driving;
        stuckTime = reverseTime = noProgressTime = 0f;
        laneOffset = laneTarget = 0f;
        markSet = false;
        boostHeld = false;
        resets++;
    }

    /// <summary>
    /// Height is ignored, so a car on a bridge overhead also blocks the spot.
    /// </summary>
    private bool IsClear(CarController car, Vector3 spot)
    {
        var cars = World.ComponentsOf<CarController>();
        for (int i = 0; i < cars.Count; i++)
        {
            var other = (CarController)cars[i];
            if (ReferenceEquals(other, car) || !other.gameObject.activeInHierarchy)
            {
                continue;
            }
            var d = other.transform.position - spot;
            d.Y = 0f;
            if (d.LengthSquared() < 5f * 5f)
            {
                return false;
            }
        }
        return true;
    }
}
