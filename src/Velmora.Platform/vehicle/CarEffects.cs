using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// What a car shows of its driving: brake lights while the brake is held, a flame while it
/// boosts (whatever asked for the boost), and particles in the scene's <see cref="ParticleSystem"/>:
/// tyre smoke when it slides on the road, dust off the road, sparks when it hits something, and
/// a hot glow streaming from the exhausts while it boosts, and the shimmer of the hot air they
/// leave behind.
/// Reads the car; changes nothing the car's driving depends on.
/// </summary>
public sealed class CarEffects : Component
{
    /// <summary>Shown while the brake is held.</summary>
    public GameObject? brakeLights { get; set; }

    /// <summary>Shown, flickering, while the car boosts.</summary>
    public GameObject? boostFlame { get; set; }

    public Color smokeColor { get; set; } = new(0.86f, 0.86f, 0.88f, 0.55f);

    public Color dustColor { get; set; } = new(0.62f, 0.52f, 0.36f, 0.45f);

    public Color sparkColor { get; set; } = new(1f, 0.82f, 0.4f, 1f);

    /// <summary>The glow streaming from the exhausts while boosting.</summary>
    public Color boostGlowColor { get; set; } = new(0.35f, 0.62f, 1f, 0.55f);

    /// <summary>The hot air behind the exhausts while boosting: faint, so it reads as a shimmer.</summary>
    public Color heatColor { get; set; } = new(1f, 0.95f, 0.88f, 0.38f);

    /// <summary>Half the distance between the exhausts, metres along the flame's right.</summary>
    public float exhaustSpread { get; set; } = 0.45f;

    /// <summary>Below this speed (km/h) nothing smokes or raises dust.</summary>
    public const float QuietBelowKmh = 12f;

    private CarController? car;
    private ParticleSystem? particles;
    private int seenImpacts;
    private float smokeDue;
    private float dustDue;
    private float glowDue;
    private float heatDue;
    private uint noise = 0x9E3779B9u;

    protected override void Start()
    {
        car = GetComponent<CarController>();
        seenImpacts = car?.impactCount ?? 0;
        noise ^= (uint)gameObject.GetHashCode() * 2654435761u;
    }

    protected override void Update()
    {
        // Looks only: with nothing drawn there is nothing to show.
        if (car is null || !World.IsDrawn)
        {
            return;
        }
        brakeLights?.SetActive(car.controls.Brake > 0.05f && car.isActiveAndEnabled);
        if (boostFlame is not null)
        {
            boostFlame.SetActive(car.boosting);
            if (car.boosting)
            {
                float flicker = 0.75f + 0.5f * Next();
                boostFlame.transform.localScale = new Vector3(0.9f + 0.2f * Next(), 0.9f + 0.2f * Next(), flicker);
            }
        }
        float dt = Time.deltaTime;
        if (dt <= 0f)
        {
            return;
        }
        particles = particles is { destroyed: false } ? particles : FindParticles();
        if (particles is null)
        {
            seenImpacts = car.impactCount;
            return;
        }
        float kmh = MathF.Abs(car.speed);
        var t = transform;
        var fwd = CarController.Flat(t.forward);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var rear = t.position - fwd * (car.halfLength - 0.7f) + Vector3.UnitY * 0.25f;

        if (car.boosting && boostFlame is not null)
        {
            glowDue += dt * 90f;
            var flame = boostFlame.transform;
            // Most of the car's own speed, so the glow streams a short way back from the exhausts.
            var back = fwd * (car.speed / 3.6f * 0.7f - 2f);
            while (glowDue >= 1f)
            {
                glowDue -= 1f;
                var at = flame.position + flame.right * (Next() < 0.5f ? -exhaustSpread : exhaustSpread) - fwd * (0.3f + 0.5f * Next());
                particles.Emit(new Particle
                {
                    Position = at,
                    Velocity = back + new Vector3(Next() - 0.5f, Next() * 0.6f, Next() - 0.5f),
                    Color = boostGlowColor,
                    Life = 0.1f + 0.08f * Next(),
                    StartSize = 0.3f,
                    EndSize = 0.75f,
                    Gravity = -1f,
                    Drag = 2f,
                    Glow = true,
                });
            }
            // The hot air falls back a little slower than the glow and rises as it spreads.
            heatDue += dt * 18f;
            var drift = fwd * (car.speed / 3.6f * 0.9f - 1f);
            while (heatDue >= 1f)
            {
                heatDue -= 1f;
                var at = flame.position + flame.right * (Next() < 0.5f ? -exhaustSpread : exhaustSpread) - fwd * (0.5f + 0.4f * Next());
                particles.Emit(new Particle
                {
                    Position = at,
                    Velocity = drift + new Vector3((Next() - 0.5f) * 0.6f, 0.5f + 0.5f * Next(), (Next() - 0.5f) * 0.6f),
                    Color = heatColor,
                    Life = 0.22f + 0.1f * Next(),
                    StartSize = 0.14f,
                    EndSize = 0.38f,
                    Gravity = -1.5f,
                    Drag = 1.5f,
                    Heat = true,
                });
            }
        }
        if (car.skidding && !car.offRoad && kmh > QuietBelowKmh)
        {
            smokeDue += dt * 40f * Math.Clamp(car.slip / 6f, 0.4f, 1f);
            while (smokeDue >= 1f)
            {
                smokeDue -= 1f;
                Puff(rear + right * (Next() < 0.5f ? -0.8f : 0.8f), smokeColor, 0.3f, 1.5f, 1.1f);
            }
        }
        if (car.offRoad && kmh > QuietBelowKmh)
        {
            dustDue += dt * 30f * Math.Clamp(kmh / 100f, 0.3f, 1.2f);
            while (dustDue >= 1f)
            {
                dustDue -= 1f;
                Puff(rear + right * ((Next() - 0.5f) * 1.8f), dustColor, 0.3f, 1.5f, 0.9f);
            }
        }
        if (car.impactCount != seenImpacts)
        {
            seenImpacts = car.impactCount;
            if (car.lastImpactSpeed > 1.5f)
            {
                Sparks(t.position, car.lastImpactNormal, car.lastImpactSpeed);
            }
        }
    }

    private void Puff(Vector3 at, Color color, float size, float grow, float life)
    {
        var drift = new Vector3(Next() - 0.5f, 0.8f + 0.6f * Next(), Next() - 0.5f);
        // A little light and shade between puffs, so a cloud of them is not one flat colour.
        float shade = 0.88f + 0.24f * Next();
        particles!.Emit(new Particle
        {
            Position = at,
            Velocity = drift,
            Color = new Color(MathF.Min(1f, color.r * shade), MathF.Min(1f, color.g * shade), MathF.Min(1f, color.b * shade), color.a),
            Life = life * (0.7f + 0.6f * Next()),
            StartSize = size,
            EndSize = grow,
            Gravity = -0.3f,
            Drag = 1.2f,
        });
    }

    private void Sparks(Vector3 centre, Vector3 normal, float speed)
    {
        var n = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitX;
        var along = new Vector3(n.Z, 0f, -n.X);
        var at = centre - n * car!.halfWidth + Vector3.UnitY * 0.45f;
        int count = Math.Clamp((int)(4f + speed * 1.2f), 4, 24);
        for (int i = 0; i < count; i++)
        {
            var v = along * ((Next() - 0.5f) * 10f) + n * (1f + 2f * Next()) + Vector3.UnitY * (1.5f + 3f * Next());
            particles!.Emit(new Particle
            {
                Position = at + along * ((Next() - 0.5f) * 1.5f),
                Velocity = v,
                Color = sparkColor,
                Life = 0.25f + 0.35f * Next(),
                StartSize = 0.08f,
                EndSize = 0.03f,
                Gravity = 9.81f,
                Drag = 0.5f,
                Glow = true,
            });
        }
        // A flash where it struck.
        particles!.Emit(new Particle
        {
            Position = at,
            Color = sparkColor.WithAlpha(0.8f),
            Life = 0.12f,
            StartSize = 0.7f,
            EndSize = 0.2f,
            Glow = true,
        });
    }

    private ParticleSystem? FindParticles()
    {
        var all = World.ComponentsOf<ParticleSystem>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].isActiveAndEnabled)
            {
                return (ParticleSystem)all[i];
            }
        }
        return null;
    }

    // Looks only: a small generator of its own, so the effects never touch the race's random numbers.
    private float Next()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise & 0xFFFFFF) / 16777216f;
    }
}
