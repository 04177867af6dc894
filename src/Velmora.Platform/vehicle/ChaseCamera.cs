using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Follows a car from behind and above after every car has moved; sits on the object that
/// carries the race's main <see cref="Camera"/>. The view swings round behind the car with a
/// little lag (so a corner shows the car's flank), pulls back and widens with speed and more
/// while boosting, and never comes closer than <see cref="minDistance"/> to the car nor below
/// the ground. Its base distance is the car's own camera distance once the car has taken one
/// (<see cref="CarController.SetCameraDistance"/>), else <see cref="distance"/>. With no target
/// it follows the car the player drives. Paused (time scale 0), it holds still.
/// <para>
/// The game picks the view by filling the fields: <see cref="distanceScale"/>, <see cref="height"/>
/// and <see cref="lookHeight"/> for a nearer or farther chase, or <see cref="mount"/> to ride on
/// the car (a bonnet view, rigid with the car, looking along it). <see cref="lookBack"/> turns
/// the view round to look behind the car (ahead of it in the chase, off its tail when mounted)
/// for as long as it is set; the chase's follow state carries on underneath, so letting go
/// comes straight back. Call <see cref="Snap"/> after changing the view.
/// </para>
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>The car followed.</summary>
    public Transform? target { get; set; }

    /// <summary>Follow distance behind the target, in metres.</summary>
    public float distance { get; set; } = 7f;

    /// <summary>Height above the car and the point on the car looked at, in metres.</summary>
    public float height { get; set; } = 2.6f;

    public float lookHeight { get; set; } = 1.1f;

    /// <summary>How quickly the view swings round behind the car (per second).</summary>
    public float followRate { get; set; } = 5f;

    /// <summary>Extra distance at the car's top speed, and extra again while boosting, in metres.</summary>
    public float speedPullBack { get; set; } = 2.5f;

    public float boostPullBack { get; set; } = 1.2f;

    /// <summary>Extra field of view at top speed, in degrees (0 leaves the camera's alone).</summary>
    public float speedFieldOfView { get; set; } = 8f;

    /// <summary>The chase's distance as a share of its base distance (a farther view above 1).</summary>
    public float distanceScale { get; set; } = 1f;

    /// <summary>
    /// Where the camera rides on the car, in the car's frame (metres right, up, forward), or
    /// null for the chase. It looks along the car at <see cref="lookHeight"/> above the car's base.
    /// </summary>
    public Vector3? mount { get; set; }

    /// <summary>Where a mounted camera sits to look back, in the car's frame (on its tail, facing backwards).</summary>
    public Vector3 rearMount { get; set; } = new(0f, 1.1f, -2.5f);

    /// <summary>Looks behind the car while set (the look-back key held).</summary>
    public bool lookBack { get; set; }

    /// <summary>Closest the camera comes to the car's centre, in metres (outside the body).</summary>
    public float minDistance { get; set; } = 4.5f;

    /// <summary>Distance in use this frame (base plus pull-back, smoothed).</summary>
    public float currentDistance { get; private set; }

    private Transform? followed;
    private CarController? car;
    private float camYaw;
    private float camHeight;
    private float baseFov = -1f;
    private bool snap = true;

    protected override void OnEnable() => snap = true;

    protected override void LateUpdate()
    {
        var t = target ?? FindPlayerCar();
        if (t is null || t.gameObject.destroyed)
        {
            return;
        }
        if (!ReferenceEquals(t, followed))
        {
            followed = t;
            car = t.gameObject.GetComponent<CarController>();
            snap = true;
        }
        float dt = Time.deltaTime;
        if (snap)
        {
            Position(t, 1f, snapAll: true);
            snap = false;
            return;
        }
        if (dt <= 0f)
        {
            return;
        }
        Position(t, dt, snapAll: false);
    }

    /// <summary>Jumps straight to the follow position (when the chase view starts).</summary>
    public void Snap()
    {
        var t = target ?? FindPlayerCar();
        if (t is not null)
        {
            followed = t;
            car = t.gameObject.GetComponent<CarController>();
            Position(t, 1f, snapAll: true);
            snap = false;
        }
    }

    // The chase or the mounted view, then turned round while looking back.
    private void Position(Transform t, float dt, bool snapAll)
    {
        if (mount is { } at)
        {
            PlaceOnCar(t, lookBack ? rearMount : at, lookBack);
            return;
        }
        Place(t, dt, snapAll);
        if (lookBack)
        {
            TurnRound(t);
        }
    }

    // Rigid with the car: a bonnet view looks along it, the tail view straight back.
    private void PlaceOnCar(Transform t, Vector3 at, bool backwards)
    {
        var rot = t.rotation;
        transform.position = t.position + Vector3.Transform(at, rot);
        var ahead = new Vector3(at.X, lookHeight, at.Z + (backwards ? -25f : 25f));
        transform.LookAt(t.position + Vector3.Transform(ahead, rot));
        if (baseFov >= 0f && GetComponent<Camera>() is { } cam)
        {
            cam.fieldOfView = baseFov;
        }
    }

    // Half a turn about the car's upright axis: the camera ends up ahead, looking back at it.
    private void TurnRound(Transform t)
    {
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var pos = t.position + Vector3.Transform(transform.position - t.position, half);
        var surface = gameObject.scene?.GetService<ITrackSurface>();
        if (surface is not null)
        {
            pos.Y = MathF.Max(pos.Y, surface.Sample(pos).GroundHeight + 0.6f);
        }
        transform.SetPositionAndRotation(pos, half * transform.rotation);
    }

    private void Place(Transform t, float dt, bool snapAll)
    {
        float speedShare = 0f;
        bool boosting = false;
        float baseDistance = distance;
        if (car is not null)
        {
            speedShare = Math.Clamp(MathF.Abs(car.speed) / MathF.Max(1f, car.maxSpeed), 0f, 1.3f);
            boosting = car.boosting;
            if (car.cameraDistance > 0f)
            {
                baseDistance = car.cameraDistance;
            }
        }
        float wantDistance = MathF.Max(minDistance, baseDistance * distanceScale + speedPullBack * speedShare + (boosting ? boostPullBack : 0f));

        // Behind the car's heading, leaning a little towards where it is really going in a slide.
        var fwd = t.forward;
        fwd.Y = 0f;
        if (car?.body is { } body && body.velocity.LengthSquared() > 25f && car.speed > 0f)
        {
            var vel = body.velocity;
            vel.Y = 0f;
            fwd = Vector3.Normalize(fwd) * 0.75f + Vector3.Normalize(vel) * 0.25f;
        }
        float wantYaw = fwd.LengthSquared() > 1e-8f ? MathF.Atan2(fwd.X, fwd.Z) : camYaw;
        float wantHeight = t.position.Y + height;

        if (snapAll)
        {
            camYaw = wantYaw;
            camHeight = wantHeight;
            currentDistance = wantDistance;
        }
        else
        {
            float k = 1f - MathF.Exp(-followRate * dt);
            camYaw = CarHandling.WrapPi(camYaw + CarHandling.WrapPi(wantYaw - camYaw) * k);
            camHeight += (wantHeight - camHeight) * (1f - MathF.Exp(-8f * dt));
            currentDistance += (wantDistance - currentDistance) * (1f - MathF.Exp(-3f * dt));
        }
        currentDistance = MathF.Max(currentDistance, minDistance);

        var back = new Vector3(MathF.Sin(camYaw), 0f, MathF.Cos(camYaw));
        var pos = t.position - back * currentDistance;
        pos.Y = camHeight;
        var surface = gameObject.scene?.GetService<ITrackSurface>();
        if (surface is not null)
        {
            pos.Y = MathF.Max(pos.Y, surface.Sample(pos).GroundHeight + 0.6f);
        }
        transform.position = pos;
        // Look a little ahead of the car at speed.
        transform.LookAt(t.position + Vector3.UnitY * lookHeight + back * MathF.Min(3f, speedShare * 3f));

        var cam = GetComponent<Camera>();
        if (cam is not null && speedFieldOfView > 0f)
        {
            if (baseFov < 0f)
            {
                baseFov = cam.fieldOfView;
            }
            float wantFov = baseFov + speedFieldOfView * MathF.Min(1f, speedShare) + (boosting ? speedFieldOfView * 0.5f : 0f);
            cam.fieldOfView = snapAll ? wantFov : cam.fieldOfView + (wantFov - cam.fieldOfView) * (1f - MathF.Exp(-4f * dt));
        }
    }

    private Transform? FindPlayerCar()
    {
        var players = World.ComponentsOf<PlayerDriver>();
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.gameObject.activeInHierarchy && !p.gameObject.destroyed)
            {
                return p.transform;
            }
        }
        return null;
    }
}
