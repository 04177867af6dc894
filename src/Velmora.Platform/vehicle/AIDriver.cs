using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>What an <see cref="AIDriver"/> is doing.</summary>
public enum AIDriverState
{
    /// <summary>Racing along the route.</summary>
    Driving,

    /// <summary>Backing out after getting stuck, turning towards the route.</summary>
    Reversing,
}

/// <summary>
/// Drives a car along an <see cref="AIRoute"/>: steers at a point ahead (pure pursuit), brakes
/// in time for the corners (the route's speeds and the bends' radii, whichever is slower),
/// moves over within the road to pass a slower car ahead, and recovers by itself when stuck
/// or off the road (backs out, and after <see cref="resetAfterSeconds"/> without progress is
/// put back on the route facing along it). It takes its route, when its car is created, from
/// the scene's <see cref="IAIRouteProvider"/> unless one is set already. Added to the player's
/// car (with its route set) it is the autopilot. Deterministic: it reads only the scene's state.
/// </summary>
public sealed partial class AIDriver : Component, ICarDriver
{
    public AIRoute? route { get; set; }

    /// <summary>Metres ahead the driver aims at from a standstill (grows with speed).</summary>
    public float lookAhead { get; set; } = 6f;

    /// <summary>Fraction of the achievable speeds (corners and straights) this driver aims at.</summary>
    public float pace { get; set; } = 1f;

    /// <summary>
    /// 0–1: how late it brakes and how close to the grip it corners, whether it uses boost and
    /// how readily it passes. 1 is a sharp driver, 0 a cautious one.
    /// </summary>
    public float skill { get; set; } = 0.8f;

    /// <summary>Boost on straights when the reserve allows.</summary>
    public bool useBoostOnStraights { get; set; } = true;

    /// <summary>
    /// The driver's own line: metres right of the route's line it settles on when nobody is
    /// in the way (kept on the road; 0 drives the route as it is).
    /// </summary>
    public float lineOffset { get; set; }

    /// <summary>Furthest the driver strays sideways from the route's line, in metres (less where the road ends sooner).</summary>
    public float maxLaneOffset { get; set; } = 3.5f;

    /// <summary>Seconds without progress along the route before the car is put back on it.</summary>
    public float resetAfterSeconds { get; set; } = 6f;

    /// <summary>The route point the car is heading for.</summary>
    public int targetIndex { get; private set; }

    /// <summary>Distance along the route of the car's nearest point, in metres.</summary>
    public float progress { get; private set; }

    /// <summary>Sideways offset from the route's line the driver steers for (positive right), in metres.</summary>
    public float laneOffset { get; private set; }

    public AIDriverState state { get; private set; }

    /// <summary>How often the car has been put back on the route.</summary>
    public int resets { get; private set; }

    private int segment = -1;

    // Where the last searches along the route ended: the next ones start there.
    private int aheadSegment = -1;
    private int roadCheckSegment = -1;
    private float lateral;
    private float laneTarget;
    private float steerWanted;
    private bool boostHeld;

    protected override void Awake()
    {
        route ??= gameObject.scene?.GetService<IAIRouteProvider>()?.NextRoute();
        var car = GetComponent<CarController>();
        if (car is not null)
        {
            car.driver = this;
        }
    }

    public void Drive(CarController car, ref CarControls c)
    {
        var r = route;
        if (r is null || r.Count < 2)
        {
            return;
        }
        float dt = Time.deltaTime;
        var pos = car.transform.position;
        Track(r, pos);
        float v = car.speed / 3.6f;
        float grip = car.surfaceGrip;

        UpdateMistake(v, dt);
        float followSpeed = Traffic(car, r, v, dt);
        laneTarget = KeepOnRoad(r, laneTarget);
        float lane = mistake == AIMistake.None ? laneTarget : KeepOnRoad(r, laneTarget + MistakeLane);
        laneOffset = CarHandling.MoveTowards(laneOffset, lane, LaneRate * dt);

        // Pure pursuit: the yaw rate that arcs the car onto a point ahead on its line.
        float ahead = Math.Clamp(lookAhead + MathF.Abs(v) * 0.35f, lookAhead, 40f);
        float sAhead = progress + ahead;
        var target = r.PositionAt(sAhead, ref aheadSegment, out var dir) + new Vector3(dir.Z, 0f, -dir.X) * laneOffset;
        var to = target - pos;
        to.Y = 0f;
        float dist = MathF.Max(1f, to.Length());
        var fwd = car.Forward;
        var right = car.Right;
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        float steer;
        if (MathF.Abs(alpha) > 1.75f || MathF.Abs(v) < 1.5f)
        {
            steer = Math.Clamp(alpha / 0.35f, -1f, 1f);
        }
        else
        {
            float wantedYaw = 2f * MathF.Abs(v) * MathF.Sin(alpha) / dist;
            float maxYaw = MathF.Max(0.05f, CarHandling.MaxYaw(car, v, grip));
            steer = Math.Clamp(wantedYaw / maxYaw, -1f, 1f);
        }
        steerWanted = steer;

        float limit = CornerLimit(car, r, v, out float boostLimit);
        bool clearAhead = boostLimit >= car.maxSpeed / 3.6f * Math.Clamp(pace, 0.1f, 1.5f) * car.boostSpeedFactor * 0.97f;
        float wanted = MathF.Min(boostHeld ? boostLimit : limit, followSpeed);
        float off = MathF.Abs(alpha);
        if (off > 0.5f)
        {
            // Pointing away from the line: slow enough to turn back onto it.
            wanted = MathF.Min(wanted, MathF.Max(5f, 30f * (1f - (off - 0.5f) / 1.2f)));
        }
        float err = wanted - v;
        c.Steer = steer;
        // At the car's own top speed there is nothing to hold back: keep the foot down.
        if (err > 2f || (wanted >= car.maxSpeed / 3.6f - 0.5f && err > -0.5f))
        {
            c.Throttle = 1f;
        }
        else if (err > -0.5f)
        {
            c.Throttle = Math.Clamp(0.3f + err * 0.35f, 0f, 1f);
        }
        else
        {
            c.Brake = Math.Clamp(-err / 6f, 0.1f, 1f);
        }
        bool finished = !r.closed && progress >= r.Length - 8f;
        if (finished)
        {
            // At the end of an open route: pull up and stay (the brake alone would reverse).
            c.Throttle = 0f;
            c.Brake = v > 0.5f ? 1f : 0f;
            c.Handbrake = true;
        }

        // Boost where the road ahead is clear and straight, keeping something back.
        bool straight = MathF.Abs(steer) < 0.25f && clearAhead && float.IsPositiveInfinity(followSpeed) && v > 0f && !finished;
        float keep = boostHeld ? 15f : 40f;
        boostHeld = useBoostOnStraights && skill >= 0.25f && car.useBoost && straight && car.boostReserve > keep && state == AIDriverState.Driving;
        c.Boost = boostHeld;
        MistakeControls(ref c);

        if (!finished)
        {
            Recover(car, r, v, dt, ref c);
        }
        targetIndex = r.Wrap(segment + 1);
    }

    private const float LaneRate = 2.5f;

    /// <summary>Updates the car's place along the route (searching near the last place, or everywhere when lost).</summary>
    private void Track(AIRoute r, Vector3 pos)
    {
        int window = Math.Max(3, (int)MathF.Ceiling(30f / MathF.Max(0.5f, r.Length / r.Count)));
        progress = r.Project(pos, segment, window, out segment, out lateral);
        if (MathF.Abs(lateral) > 25f)
        {
            progress = r.Project(pos, -1, 0, out segment, out lateral);
        }
    }

    /// <summary>
    /// Fastest speed (m/s) from which every bend within braking reach can still be made:
    /// each point's speed (the route's, or what its radius allows, whichever is lower) plus
    /// what braking over the distance to it takes off. <paramref name="boostLimit"/> is the same
    /// for boosting (reaching further, capped by the boosted top speed).
    /// </summary>
    private float CornerLimit(CarController car, AIRoute r, float v, out float boostLimit)
    {
        float s = Math.Clamp(skill, 0f, 1f);
        float brake = CarHandling.BrakeDecel(car) * (0.5f + 0.25f * s) * MistakeBrakeShare;
        float lateralUse = car.lateralGrip * (0.72f + 0.18f * s);
        float p = Math.Clamp(pace, 0.1f, 1.5f);
        float top = car.maxSpeed / 3.6f * p;
        float boostTop = top * car.boostSpeedFactor;
        float horizon = boostTop * boostTop / (2f * brake) + 15f + MathF.Abs(v) * 0.5f;
        float best = top;
        boostLimit = boostTop;
        int n = r.Count;
        float length = r.Length;
        var distances = r.Distances;
        var corners = CornerSpeeds(r, distances, lateralUse);
        for (int k = 0; k <= n; k++)
        {
            int idx = segment + k;
            if (!r.closed && idx >= n)
            {
                break;
            }
            // Past the end of a closed route once at most: one subtraction does the wrap.
            int i = r.closed && idx >= n && idx < 2 * n ? idx - n : r.Wrap(idx);
            float d = 0f;
            if (k > 0)
            {
                d = distances[i] - progress;
                if (d < 0f && r.closed)
                {
                    d += length;
                }
            }
            if (d > horizon)
            {
                break;
            }
            float room = 2f * brake * MathF.Max(0f, d - 3f);
            // The points come in order of distance: once braking room alone allows more than
            // either limit so far, no point further on can lower them.
            float most = MathF.Max(best, boostLimit);
            if (room > most * most * 1.001f)
            {
                break;
            }
            float vp = corners[i] * p * MistakeCornerShare;
            float allowed = MathF.Sqrt(vp * vp + room);
            best = MathF.Min(best, allowed);
            boostLimit = MathF.Min(boostLimit, allowed);
        }
        if (!r.closed)
        {
            // The end of an open route is a stop.
            float toEnd = MathF.Max(0f, length - progress - 5f);
            best = MathF.Min(best, MathF.Sqrt(2f * brake * toEnd));
            boostLimit = MathF.Min(boostLimit, best);
        }
        return best;
    }

    // Per route point, the speed (m/s) the route or the bend allows at this driver's grip.
    private float[] cornerSpeeds = [];
    private float[]? cornersFor;
    private float[]? cornersSpeedsFor;
    private float cornersGrip = float.NaN;

    private float[] CornerSpeeds(AIRoute r, float[] distances, float lateralUse)
    {
        if (!ReferenceEquals(cornersFor, distances) || !ReferenceEquals(cornersSpeedsFor, r.speeds) || BitConverter.SingleToInt32Bits(cornersGrip) != BitConverter.SingleToInt32Bits(lateralUse))
        {
            int n = r.Count;
            if (cornerSpeeds.Length != n)
            {
                cornerSpeeds = new float[n];
            }
            for (int i = 0; i < n; i++)
            {
                cornerSpeeds[i] = MathF.Min(r.SpeedAt(i) / 3.6f, MathF.Sqrt(lateralUse * r.RadiusAt(i)));
            }
            cornersFor = distances;
            cornersSpeedsFor = r.speeds;
            cornersGrip = lateralUse;
        }
        return cornerSpeeds;
    }
}
