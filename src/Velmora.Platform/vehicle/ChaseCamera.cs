using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Follows a car from behind and above after every car has moved; sits on the object that
/// carries the race's main <see cref="Camera"/>. The view swings round behind the car with a
/// little lag (so a corner shows the car's flank), pulls back and widens with speed and more
/// while boosting, and never comes closer than <see cref="minDistance"/> to the car nor below
/// the ground, except that scenery between car and camera (the scene's <see cref="TrackObstacles"/>)
/// pulls it in front of that scenery. Its base distance is the car's own camera distance once the car has taken one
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

    /// <summary>Extra field of view while boosting, in degrees, on top of the speed's.</summary>
    public float boostFieldOfView { get; set; } = 7f;

    /// <summary>Most the view shakes, in metres: after a hard hit, and a light rumble over kerbs and rough ground.</summary>
    public float impactShake { get; set; } = 0.35f;

    public float kerbShake { get; set; } = 0.05f;

    /// <summary>How much the view is shaking now, in metres.</summary>
    public float shake { get; private set; }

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
    private bool blocked;
    private int seenImpacts;
    private float shakeClock;

    /// <summary>How much room the camera keeps from scenery, and the closest it comes when scenery is behind the car.</summary>
    private const float SightRadius = 0.35f;

    private const float BlockedMinimum = 1.6f;

    /// <summary>Scenery stood between the car and where the camera wanted to be this frame.</summary>
    public bool isBlocked => blocked;

    protected override void OnEnable() => snap = true;

    protected override void LateUpdate()
    {
        // Only the picture is seen from the camera: with nothing drawn it can stay put.
        if (!World.IsDrawn)
        {
            return;
        }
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
        // After scenery pulled it in, the smoothing above eases it back out.
        if (!blocked && currentDistance < minDistance)
        {
            currentDistance = MathF.Min(minDistance, currentDistance + 6f * dt);
        }

        var back = new Vector3(MathF.Sin(camYaw), 0f, MathF.Cos(camYaw));
        var pos = t.position - back * currentDistance;
        pos.Y = camHeight;
        var surface = gameObject.scene?.GetService<ITrackSurface>();
        if (surface is not null)
        {
            pos.Y = MathF.Max(pos.Y, surface.Sample(pos).GroundHeight + 0.6f);
        }
        if (gameObject.scene?.GetService<TrackObstacles>() is { } obstacles)
        {
            // Scenery between the car and the camera: come in in front of it at once, ease out later.
            var pivot = t.position + Vector3.UnitY * lookHeight;
            float clear = obstacles.Sight.Cast(pivot, pos, SightRadius);
            if (clear < 1f)
            {
                float boom = Vector3.Distance(pivot, pos);
                float reach = MathF.Max(BlockedMinimum, clear * boom - SightRadius);
                pos = pivot + (pos - pivot) * (reach / MathF.Max(boom, 1e-3f));
                // This close, stay over the roof rather than sink into the car.
                pos.Y = MathF.Max(pos.Y, t.position.Y + height * 0.85f);
                currentDistance = MathF.Min(currentDistance, MathF.Max(BlockedMinimum, reach));
                blocked = true;
            }
            else
            {
                blocked = false;
            }
        }
        var wobble = Shake(dt, snapAll);
        transform.position = pos + wobble;
        // Look a little ahead of the car at speed.
        transform.LookAt(t.position + Vector3.UnitY * lookHeight + back * MathF.Min(3f, speedShare * 3f) + wobble * 0.5f);

        var cam = GetComponent<Camera>();
        if (cam is not null && speedFieldOfView > 0f)
        {
            if (baseFov < 0f)
            {
                baseFov = cam.fieldOfView;
            }
            float wantFov = baseFov + speedFieldOfView * MathF.Min(1f, speedShare) + (boosting ? boostFieldOfView : 0f);
            cam.fieldOfView = snapAll ? wantFov : cam.fieldOfView + (wantFov - cam.fieldOfView) * (1f - MathF.Exp(-4f * dt));
        }
    }

    /// <summary>
    /// The shake of this frame: a kick on every hard contact, dying away, and a rumble while
    /// the car runs over kerbs or rough ground at speed.
    /// </summary>
    private Vector3 Shake(float dt, bool snapAll)
    {
        if (car is null || snapAll)
        {
            seenImpacts = car?.impactCount ?? 0;
            shake = 0f;
            return Vector3.Zero;
        }
        if (car.impactCount != seenImpacts)
        {
            seenImpacts = car.impactCount;
            shake = MathF.Max(shake, impactShake * Math.Clamp(car.lastImpactSpeed / 12f, 0f, 1f));
        }
        shake *= MathF.Exp(-5f * dt);
        float rumble = 0f;
        if (MathF.Abs(car.speed) > 30f && car.surfaceGrip < 0.95f)
        {
            rumble = kerbShake * (car.surfaceGrip >= 0.8f ? 1f : 0.6f) * Math.Clamp(MathF.Abs(car.speed) / 120f, 0.3f, 1f);
        }
        float amount = MathF.Max(shake, rumble);
        if (amount < 1e-3f)
        {
            return Vector3.Zero;
        }
        shakeClock += dt;
        float x = MathF.Sin(shakeClock * 53f) * 0.6f + MathF.Sin(shakeClock * 31f) * 0.4f;
        float y = MathF.Sin(shakeClock * 47f + 1.3f) * 0.6f + MathF.Sin(shakeClock * 23f) * 0.4f;
        return (transform.right * x + Vector3.UnitY * y) * amount;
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
