using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>One puff, spark or flake of a <see cref="ParticleSystem"/>; <see cref="Life"/> 0 is a free slot.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;

    /// <summary>Seconds lived and seconds to live.</summary>
    public float Age;
    public float Life;

    /// <summary>Radius in metres at birth and at death (it grows or shrinks between).</summary>
    public float StartSize;
    public float EndSize;

    /// <summary>Downward pull in m/s² (sparks fall, smoke rises a little with a negative one).</summary>
    public float Gravity;

    /// <summary>Share of its speed it loses per second.</summary>
    public float Drag;

    /// <summary>
    /// Gives off light (sparks, the boost's glow): drawn adding to what lies behind it and
    /// drawn out along its motion, where a plain particle (smoke, dust) is a soft puff the
    /// scene's light falls on.
    /// </summary>
    public bool Glow;

    /// <summary>
    /// Hot air (behind a boosting car's exhausts): drawn as a faint, rippled, wobbling shimmer
    /// over what lies behind it, never as a puff or a light.
    /// </summary>
    public bool Heat;

    public readonly bool Alive => Life > 0f && Age < Life;

    /// <summary>0 at birth to 1 at death.</summary>
    public readonly float Progress => Life > 0f ? Math.Clamp(Age / Life, 0f, 1f) : 1f;

    public readonly float Size => StartSize + (EndSize - StartSize) * Progress;
}

/// <summary>
/// A fixed pool of short-lived particles (tyre smoke, dust, sparks) that the scene moves every
/// frame on game time; the window only draws what is alive. Emitting into a full pool takes the
/// oldest slot, so nothing is allocated after the pool is made.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] pool = new Particle[512];
    private int next;

    /// <summary>Slots in the pool; setting it clears the pool.</summary>
    public int capacity
    {
        get => pool.Length;
        set
        {
            pool = new Particle[Math.Max(1, value)];
            next = 0;
        }
    }

    /// <summary>The pool, for drawing: skip the slots that are not <see cref="Particle.Alive"/>.</summary>
    public ReadOnlySpan<Particle> Particles => pool;

    /// <summary>How many particles are alive now.</summary>
    public int AliveCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var p in pool.AsSpan())
            {
                if (p.Alive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void Emit(in Particle particle)
    {
        pool[next] = particle;
        pool[next].Age = 0f;
        next = (next + 1) % pool.Length;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Particles are only seen: with nothing drawn they need not move.
        if (dt <= 0f || !World.IsDrawn)
        {
            return;
        }
        var span = pool.AsSpan();
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            if (!p.Alive)
            {
                continue;
            }
            p.Age += dt;
            p.Velocity.Y -= p.Gravity * dt;
            p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Position += p.Velocity * dt;
        }
    }
}
