using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Drives a car along an <see cref="AIRoute"/>: steers at a point ahead, slows for the route's
/// corner speeds, and recovers by itself when stuck. It takes its route, when its car is
/// created, from the scene's <see cref="IAIRouteProvider"/> unless one is set already.
/// </summary>
public sealed class AIDriver : Component, ICarDriver
{
    public AIRoute? route { get; set; }

    /// <summary>Metres ahead the driver aims at (grows with speed).</summary>
    public float lookAhead { get; set; } = 9f;

    /// <summary>Fraction of the route's speeds this driver reaches (skill).</summary>
    public float pace { get; set; } = 0.95f;

    /// <summary>Boost on straights when the reserve allows.</summary>
    public bool useBoostOnStraights { get; set; } = true;

    public int targetIndex { get; private set; }

    private float stuckTime;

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
        if (route is null || route.Count == 0)
        {
            return;
        }
        var pos = car.transform.position;
        if (targetIndex == 0 || Vector3.DistanceSquared(route.PointAt(targetIndex), pos) > 40f * 40f)
        {
            targetIndex = route.Nearest(pos);
        }
        float speedMs = MathF.Max(0f, car.speed / 3.6f);
        float ahead = lookAhead + speedMs * 0.35f;
        // At most one pass round the route: near the end of an open route every point is close.
        for (int guard = 0; guard < route.Count && Flat(route.PointAt(targetIndex) - pos).Length() < ahead; guard++)
        {
            targetIndex = route.Wrap(targetIndex + 1);
        }
        var to = Flat(route.PointAt(targetIndex) - pos);
        var fwd = CarController.Flat(car.transform.forward);
        float angle = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to));
        // (fwd × to).y is positive for a target on the right, and positive steering turns right.
        c.Steer = Math.Clamp(angle * 2.2f, -1f, 1f);

        float wanted = float.PositiveInfinity;
        for (int i = 0; i < 8; i++)
        {
            wanted = MathF.Min(wanted, route.SpeedAt(targetIndex + i));
        }
        wanted = MathF.Min(wanted * pace, car.maxSpeed);
        float kmh = car.speed;
        if (kmh < wanted - 3f)
        {
            c.Throttle = 1f;
        }
        else if (kmh > wanted + 8f)
        {
            c.Brake = Math.Clamp((kmh - wanted) / 40f, 0.2f, 1f);
        }
        else
        {
            c.Throttle = 0.35f;
        }
        c.Boost = useBoostOnStraights && MathF.Abs(c.Steer) < 0.15f && car.boostReserve > 40f && wanted > kmh + 30f;

        // Stuck against something: back off and turn away.
        stuckTime = MathF.Abs(kmh) < 4f && c.Throttle > 0.5f ? stuckTime + Time.deltaTime : MathF.Max(0f, stuckTime - Time.deltaTime);
        if (stuckTime > 2.5f)
        {
            c.Throttle = 0f;
            c.Brake = 1f;
            c.Steer = -c.Steer;
            if (stuckTime > 4.5f)
            {
                stuckTime = 0f;
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
