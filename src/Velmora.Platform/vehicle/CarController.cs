using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// A car's controller: tuning, boost reserve and the drive-enable flag. A driver
/// (<see cref="ICarDriver"/>: the player's controls or the AI) fills <see cref="CarControls"/>
/// each physics step; the handling turns them into the body's velocity and heading, then the
/// contacts keep the car on the ground, inside the barriers and clear of other cars.
/// Units: km/h for speeds, revolutions per minute for engine speed, the 0–100 scale (pickups
/// may exceed it) for boost. Switching the component off (<c>enabled = false</c>) leaves the
/// body to coast under its drag; the car stays on the ground and inside the barriers.
/// Same inputs give the same motion: nothing here reads a clock or an unseeded random source.
/// </summary>
public sealed class CarController : Component
{
    /// <summary>The car may drive (for a computer-driven car: its AI may drive it). Cleared, the car holds still.</summary>
    public bool canControl { get; set; }

    /// <summary>Top speed in km/h; never exceeded without boost.</summary>
    public float maxSpeed { get; set; } = 220f;

    /// <summary>Peak engine torque (the cars use about 400–2800).</summary>
    public float maxEngineTorque { get; set; } = 700f;

    /// <summary>Engine speed (rpm) of peak torque.</summary>
    public float maxEngineTorqueAtRPM { get; set; } = 4500f;

    /// <summary>Brake torque (the cars use about 10000–80000).</summary>
    public float brakeTorque { get; set; } = 20000f;

    /// <summary>Sideways grip on tarmac, as the most cornering acceleration in m/s².</summary>
    public float lateralGrip { get; set; } = 20f;

    /// <summary>Boost reserve, 0–100 scale; pickups may push it above 100.</summary>
    public float boostReserve { get; set; } = 100f;

    /// <summary>This car can boost at all (its boost rule runs).</summary>
    public bool useBoost { get; set; } = true;

    /// <summary>The boost-activation flag set by the race's boost button.</summary>
    public bool boostActivated { get; set; }

    /// <summary>True while boosting this step.</summary>
    public bool boosting { get; private set; }

    /// <summary>Reserve spent per second of boost (a full bar lasts about four seconds).</summary>
    public float boostSpendPerSecond { get; set; } = 24f;

    /// <summary>Reserve regained per second while not boosting, up to 100.</summary>
    public float boostRefillPerSecond { get; set; } = 1.5f;

    /// <summary>Top speed while boosting, as a multiple of <see cref="maxSpeed"/>.</summary>
    public float boostSpeedFactor { get; set; } = 1.25f;

    /// <summary>Extra thrust while boosting, in m/s².</summary>
    public float boostThrust { get; set; } = 5.5f;

    /// <summary>
    /// The car's normal chase-camera distance in metres, taken from the chase camera by
    /// <see cref="SetCameraDistance"/>; 0 until then (the camera then uses its own distance).
    /// </summary>
    public float cameraDistance { get; set; }

    /// <summary>Half the car's width and half its length in metres (its footprint for barriers and other cars).</summary>
    public float halfWidth { get; set; } = 0.95f;

    public float halfLength { get; set; } = 2.1f;

    /// <summary>The boost control that drives this car's boost (the player's car only).</summary>
    public BoostButton? boostButton { get; set; }

    /// <summary>Who drives. Null: nobody (the car rolls to a stop).</summary>
    public ICarDriver? driver { get; set; }

    /// <summary>The controls of the last physics step.</summary>
    public CarControls controls;

    /// <summary>Engine speed in rpm (for the engine sound and a rev counter).</summary>
    public float engineRPM { get; private set; } = 900f;

    /// <summary>Engine speed at idle and at the limiter, in rpm; both follow <see cref="maxEngineTorqueAtRPM"/>.</summary>
    public float idleRPM => Math.Clamp(PeakRpm * 0.25f, 700f, 1100f);

    public float redlineRPM => PeakRpm * 1.3f * 1.12f;

    /// <summary><see cref="engineRPM"/> from idle (0) to the limiter (1).</summary>
    public float normalizedRPM => Math.Clamp((engineRPM - idleRPM) / MathF.Max(1f, redlineRPM - idleRPM), 0f, 1f);

    /// <summary>Gear in use: 1–6 forward, −1 reverse.</summary>
    public int gear { get; private set; } = 1;

    /// <summary>True for a moment after each upshift (the engine note dips).</summary>
    public bool shifting => shiftTimer > 0f;

    /// <summary>Accelerator of the last step, 0–1 (boosting counts as full).</summary>
    public float throttle => boosting ? 1f : controls.Throttle;

    /// <summary>Front-wheel steering angle in degrees (for drawing the wheels).</summary>
    public float steerAngle { get; private set; }

    /// <summary>Wheel spin angle in degrees (for drawing the wheels).</summary>
    public float wheelSpin { get; private set; }

    /// <summary>Sideways sliding speed in m/s (tyre squeal, skid marks).</summary>
    public float slip { get; internal set; }

    /// <summary>The tyres are sliding noticeably.</summary>
    public bool skidding => slip > 2.5f || (controls.Handbrake && MathF.Abs(speed) > 15f);

    /// <summary>Grip of the ground under the car at the last step (1 on tarmac).</summary>
    public float surfaceGrip { get; internal set; } = 1f;

    /// <summary>The car is on a low-grip surface (grass, sand).</summary>
    public bool offRoad => surfaceGrip < 0.9f;

    /// <summary>Counts contacts with barriers and cars; <see cref="lastImpactSpeed"/> is the speed into the last one (m/s).</summary>
    public int impactCount { get; internal set; }

    public float lastImpactSpeed { get; internal set; }

    /// <summary>Unit horizontal direction the last contact pushed the car (away from the wall, post or car it met).</summary>
    public Vector3 lastImpactNormal { get; internal set; }

    /// <summary>Yaw rate of the last step in degrees per second (positive turning right).</summary>
    public float yawRate { get; internal set; }

    public Rigidbody? body { get; private set; }

    /// <summary>Current forward speed in km/h. Setting it sets the body's velocity along the car's heading.</summary>
    public float speed
    {
        get => body is null ? 0f : Vector3.Dot(body.velocity, Flat(transform.forward)) * 3.6f;
        set
        {
            if (body is not null)
            {
                body.velocity = Flat(transform.forward) * (value / 3.6f);
            }
        }
    }

    /// <summary>The speed limit of this moment in km/h: <see cref="maxSpeed"/>, raised while boosting.</summary>
    public float topSpeed => maxSpeed * (boosting ? boostSpeedFactor : 1f);

    // Heading state: the yaw the handling steers, and the rotation it last wrote, so a rotation
    // set from outside (spawn, reset) is taken over instead of fought.
    internal float yaw;
    internal Quaternion writtenRotation;
    internal Vector3 groundUp = Vector3.UnitY;
    internal float steerState;

    // Touching (or about to touch) a barrier or an obstacle at the last step: the steering then
    // turns the car even at a standstill, so it can always be steered away.
    internal bool pressed;

    // The last obstacle face and barrier face met, and how long ago (seconds), so a corner
    // between the two is still known while the car rocks off one of them.
    internal Vector3 obstacleFace, barrierFace;
    internal float obstacleFaceAge = 1f, barrierFaceAge = 1f;
    internal float shiftTimer;

    internal float PeakRpm => MathF.Max(500f, maxEngineTorqueAtRPM);

    internal Vector3 Forward => new(MathF.Sin(yaw), 0f, MathF.Cos(yaw));

    internal Vector3 Right => new(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));

    /// <summary>Takes the chase camera's distance as this car's normal camera distance.</summary>
    public void SetCameraDistance(float distance) => cameraDistance = distance;

    /// <summary>Puts the car at a place and heading, at rest (a reset onto the track).</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        transform.SetPositionAndRotation(position, rotation);
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        SyncHeading();
        steerState = 0f;
        pressed = false;
        obstacleFaceAge = barrierFaceAge = 1f;
        gear = 1;
        shiftTimer = 0f;
        slip = 0f;
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        if (GetComponent<CarCoasting>() is null)
        {
            gameObject.AddComponent<CarCoasting>();
        }
        SyncHeading();
    }

    protected override void OnDisable()
    {
        boosting = false;
        controls = default;
        yawRate = 0f;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        SyncHeading();
        controls = default;
        if (canControl)
        {
            driver?.Drive(this, ref controls);
        }
        else
        {
            controls.Brake = 1f;
        }
        Sanitize(ref controls);
        UpdateBoost(dt);
        body!.angularVelocity = Vector3.Zero;
        var surface = gameObject.scene?.GetService<ITrackSurface>();
        var ground = CarContacts.Sample(surface, transform.position);
        surfaceGrip = ground.Grip;
        CarHandling.Drive(this, body!, ground, dt);
        CarContacts.Resolve(this, body!, surface, dt);
        steerAngle = steerState * CarHandling.SteerLimitDegrees(MathF.Abs(speed) / 3.6f);
        wheelSpin = MathUtil.Wrap360(wheelSpin + speed / 3.6f / 0.33f * dt * MathUtil.Rad2Deg);
    }

    /// <summary>
    /// The boost rule: with the activation flag set and more than 5 in reserve, the boost
    /// control is held; with 5 or less the flag is cleared and the control released. A held
    /// control (or the driver's boost input) boosts; starting needs more than 5 in reserve,
    /// a boost under way runs while any is left.
    /// </summary>
    private void UpdateBoost(float dt)
    {
        bool wasBoosting = boosting;
        boosting = false;
        if (!useBoost)
        {
            controls.Boost = false;
            return;
        }
        var button = boostButton;
        if (button is not null)
        {
            if (boostActivated && boostReserve > CarTuning.BoostThreshold)
            {
                button.pressed = true;
            }
            else if (boostReserve <= CarTuning.BoostThreshold)
            {
                boostActivated = false;
                button.pressed = false;
            }
        }
        bool wants = controls.Boost || (button?.pressed ?? false);
        float needed = wasBoosting ? 0f : CarTuning.BoostThreshold;
        if (wants && canControl && boostReserve > needed)
        {
            boosting = true;
            boostReserve = MathF.Max(0f, boostReserve - boostSpendPerSecond * dt);
        }
        else if (boostReserve < CarTuning.BoostFull)
        {
            boostReserve = MathF.Min(CarTuning.BoostFull, boostReserve + boostRefillPerSecond * dt);
        }
        controls.Boost = boosting;
    }

    private static void Sanitize(ref CarControls c)
    {
        c.Steer = float.IsFinite(c.Steer) ? Math.Clamp(c.Steer, -1f, 1f) : 0f;
        c.Throttle = float.IsFinite(c.Throttle) ? Math.Clamp(c.Throttle, 0f, 1f) : 0f;
        c.Brake = float.IsFinite(c.Brake) ? Math.Clamp(c.Brake, 0f, 1f) : 0f;
    }

    /// <summary>Takes over a rotation set from outside since the last step.</summary>
    internal void SyncHeading()
    {
        var rotation = transform.rotation;
        if (rotation == writtenRotation)
        {
            return;
        }
        var f = transform.forward;
        if (f.X * f.X + f.Z * f.Z > 1e-8f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
        }
        writtenRotation = rotation;
    }

    /// <summary>Writes the heading, tilted onto the ground, into the transform.</summary>
    internal void WriteRotation()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var axis = Vector3.Cross(Vector3.UnitY, groundUp);
        float s = axis.Length();
        if (s > 1e-5f)
        {
            float angle = MathF.Atan2(s, Vector3.Dot(Vector3.UnitY, groundUp));
            q = Quaternion.CreateFromAxisAngle(axis / s, angle) * q;
        }
        q = Quaternion.Normalize(q);
        transform.rotation = q;
        writtenRotation = transform.rotation;
    }

    internal void SetGear(int newGear, float rpm, float newShiftTimer)
    {
        gear = newGear;
        engineRPM = rpm;
        shiftTimer = newShiftTimer;
    }

    internal static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }
}
