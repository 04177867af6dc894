/*
 * Drives a scripted car and checks the brake lights, boost flame and particles that follow from
 * its state. Rigged builds the world, the shared particle pool, the car and its CarEffects; a test
 * then replaces the driver's controls, advances the world with Rig.Run, and reads object flags or
 * counts particles with Count. Particle kinds are told apart by the sign of Gravity and by the
 * Glow and Heat flags. Because particles are short-lived, several tests keep the highest count
 * seen during a run, not the count at its end. The last test fills a ParticleSystem by hand, with
 * no car.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class CarEffectsTests
{
    private static (World W, CarController Car, ScriptedDriver Driver, CarEffects Fx, ParticleSystem Pool) Rigged(ITrackSurface? track = null)
    {
        // With no verge the barrier stands right at the edge of the tarmac, |x| = 9, so a car
        // turned off its line soon meets it.
        var w = Rig.World(track ?? new TestTrack(TestTrack.Straight(-200f, 3000f), closed: false, halfWidth: 9f, verge: 0f));
        var pool = w.CreateObject("Particles").AddComponent<ParticleSystem>();
        pool.capacity = 64;
        var (car, d) = Rig.Scripted(w, "car", Vector3.Zero, 0f, c => c.maxSpeed = 250f);
        var fx = car.gameObject.AddComponent<CarEffects>();
        fx.brakeLights = car.gameObject.CreateChild("BrakeLights");
        fx.boostFlame = car.gameObject.CreateChild("BoostFlame");
        return (w, car, d, fx, pool);
    }

    /// <summary>
    /// The pool keeps a slot for a dead particle too, so Alive is tested first; otherwise old
    /// contents could match the filter.
    /// </summary>
    private static int Count(ParticleSystem pool, Func<Particle, bool> which)
    {
        int n = 0;
        foreach (var p in pool.Particles)
        {
            if (p.Alive && which(p))
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void Brake_lights_follow_the_brake_and_the_flame_follows_the_boost_whatever_asked_for_it()
    {
        var (w, car, d, fx, _) = Rigged();
        d.Controls = new CarControls { Throttle = 1f };
        Rig.Run(w, 2f);
        Assert.False(fx.brakeLights!.activeSelf);
        Assert.False(fx.boostFlame!.activeSelf);
        d.Controls = new CarControls { Throttle = 1f, Boost = true };
        Rig.Run(w, 0.3f);
        Assert.True(car.boosting);
        Assert.True(fx.boostFlame.activeSelf);
        // A fresh CarControls leaves Throttle and Boost at their defaults, so this one change must
        // both light the brakes and put out the flame.
        d.Controls = new CarControls { Brake = 1f };
        Rig.Run(w, 0.3f);
        Assert.True(fx.brakeLights.activeSelf);
        Assert.False(fx.boostFlame.activeSelf);
    }

    [Fact]
    public void A_hit_on_the_barrier_throws_falling_sparks_and_a_slide_leaves_smoke_that_fades()
    {
        var (w, car, d, _, pool) = Rigged();
        d.Controls = new CarControls { Throttle = 1f };
        Rig.Run(w, 0.05f);
        car.speed = 120f;
        // The speed is set while the car still faces down the road; only then is the nose turned
        // 40° towards the barrier on the +X side.
        car.transform.rotation = MathUtil.Euler(0f, 40f, 0f);
        int sparks = 0;
        // Positive gravity marks the falling sparks. The peak is kept because they may have died
        // by the end of the run; its upper limit, 64, is the pool's capacity.
        Rig.Run(w, 1.5f, () => sparks = Math.Max(sparks, Count(pool, p => p.Gravity > 0f)));
        Assert.True(car.impactCount > 0);
        Assert.InRange(sparks, 4, 64);

        d.Controls = new CarControls { Throttle = 1f, Steer = -1f, Handbrake = true };
        int smoke = 0;
        Rig.Run(w, 1f, () => smoke = Math.Max(smoke, Count(pool, p => p.Gravity <= 0f)));
        Assert.True(smoke > 5, $"{smoke} puffs");
        d.Controls = new CarControls { Brake = 1f };
        Rig.Run(w, 4f);
        // AliveCount takes in sparks and smoke alike, so by now nothing may still be emitting.
        Assert.Equal(0, pool.AliveCount);
    }

    [Fact]
    public void Sparks_and_the_boost_glow_give_off_light_and_smoke_does_not()
    {
        var (w, car, d, fx, pool) = Rigged();
        d.Controls = new CarControls { Throttle = 1f };
        Rig.Run(w, 1f);
        Assert.Equal(0, Count(pool, p => p.Glow));
        d.Controls = new CarControls { Throttle = 1f, Boost = true };
        int glowing = 0;
        Rig.Run(w, 0.3f, () => glowing = Math.Max(glowing, Count(pool, p => p.Glow)));
        Assert.True(car.boosting);
        Assert.True(glowing > 3, $"{glowing} glowing particles behind a boosting car");
        // The glow streams from the exhausts, behind the car.
        foreach (var p in pool.Particles)
        {
            if (p.Alive && p.Glow)
            {
                // A negative dot product means the offset from car to particle points against the
                // car's forward direction.
                Assert.True(Vector3.Dot(p.Position - car.transform.position, car.transform.forward) < 0f);
            }
        }
        d.Controls = new CarControls { Throttle = 1f, Steer = -1f, Handbrake = true };
        Rig.Run(w, 1.5f);
        // Tyre smoke is a plain puff; the exhaust glow (which rises) ended with the boost.
        Assert.True(Count(pool, p => !p.Glow && p.Gravity < 0f) > 5);
        // Negative gravity keeps sparks out of this count: they may glow too, but they fall.
        Assert.Equal(0, Count(pool, p => p.Glow && p.Gravity < 0f));
        GC.KeepAlive(fx);
    }

    [Fact]
    public void Hot_air_shimmers_behind_the_exhausts_only_while_the_car_boosts()
    {
        var (w, car, d, fx, pool) = Rigged();
        d.Controls = new CarControls { Throttle = 1f };
        int heat = 0;
        Rig.Run(w, 1f, () => heat = Math.Max(heat, Count(pool, p => p.Heat)));
        Assert.Equal(0, heat);

        d.Controls = new CarControls { Throttle = 1f, Boost = true };
        Rig.Run(w, 0.4f, () => heat = Math.Max(heat, Count(pool, p => p.Heat)));
        Assert.True(car.boosting);
        Assert.True(heat >= 3, $"{heat} hot-air particles behind a boosting car");
        foreach (var p in pool.Particles)
        {
            if (p.Alive && p.Heat)
            {
                // Behind the car, faint, drawn as hot air and not as a light or a puff.
                Assert.True(Vector3.Dot(p.Position - car.transform.position, car.transform.forward) < 0f);
                Assert.InRange(p.Color.a, 0.05f, 0.5f);
                Assert.False(p.Glow);
            }
        }

        // Gone within half a second of the boost's end, and no more made.
        d.Controls = new CarControls { Throttle = 1f };
        Rig.Run(w, 0.5f);
        Assert.False(car.boosting);
        // The peak from the boost is dropped, or it would carry over and fail the check on the
        // next second.
        heat = 0;
        Rig.Run(w, 1f, () => heat = Math.Max(heat, Count(pool, p => p.Heat)));
        Assert.Equal(0, heat);
        GC.KeepAlive(fx);
    }

    [Fact]
    public void A_full_pool_reuses_its_oldest_slot_and_particles_move_and_fall()
    {
        var w = Rig.World();
        var pool = w.CreateObject("Particles").AddComponent<ParticleSystem>();
        pool.capacity = 4;
        // Six particles go into four slots with no step between: X = 0 to 3 fill them, then 4 and
        // 5 overwrite slots 0 and 1. Slot 0 therefore holds X = 4.
        for (int i = 0; i < 6; i++)
        {
            pool.Emit(new Particle { Position = new Vector3(i, 0f, 0f), Velocity = Vector3.UnitX, Life = 1f, StartSize = 1f, EndSize = 3f, Gravity = 10f });
        }
        Assert.Equal(4, pool.AliveCount);
        Assert.Equal(4f, pool.Particles[0].Position.X);
        Rig.Run(w, 0.5f);
        var p = pool.Particles[0];
        // Half a second at 1 unit per second takes X from 4 to 4.5. Half of the life is gone, so
        // the size is midway between 1 and 3, which is 2.
        Assert.InRange(p.Position.X, 4.4f, 4.6f);
        Assert.True(p.Position.Y < -0.5f);
        Assert.InRange(p.Size, 1.9f, 2.1f);
        Rig.Run(w, 0.6f);
        // The total is now 1.1 s, past the life of 1 s.
        Assert.Equal(0, pool.AliveCount);
    }
}
