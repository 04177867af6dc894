using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.State;

namespace Velmora.Audio;

/// <summary>
/// A car's engine: two looping voices of the car's own engine, one on load and one off, played at
/// the engine speed (rpm / <see cref="baseRpm"/> times the engine's <see cref="pitch"/>) and
/// crossfaded by the throttle, so opening and shutting it changes the engine's timbre, not only
/// its level. A gear change cuts the drive for a moment; at the rev limiter the note bounces.
/// Heard from where the car is; silent while sound effects are switched off, the game is
/// paused, or the car's own source has been switched off (the race's end). Reads the car only.
/// </summary>
public class CarEngineSound : Component
{
    /// <summary>Engine speed at which the clips play at their own pitch.</summary>
    public float baseRpm = 3000f;

    /// <summary>Playback factor of this engine on top of rpm / base rpm.</summary>
    public float pitch = 1f;

    /// <summary>Level of the engine at full throttle.</summary>
    public float volume = 0.5f;

    /// <summary>Metres from which the engine is no longer heard.</summary>
    public float hearingDistance = 220f;

    /// <summary>The off-load voice (the first source on the car is the on-load one).</summary>
    public AudioSource? offLoad;

    /// <summary>Seconds of the drive cut at a gear change.</summary>
    public const float ShiftCutSeconds = 0.12f;

    /// <summary>The limiter's bounce, cuts per second.</summary>
    public const float LimiterHz = 14f;

    private CarController? car;
    private AudioSource? source;
    private float load;
    private int lastGear;
    private float shiftCut;
    private float limiterPhase;

    /// <summary>The throttle as heard (follows the pedal within a few tenths of a second), 0…1.</summary>
    public float Load => load;

    /// <summary>True while the rev limiter cuts in and out.</summary>
    public bool AtLimiter { get; private set; }

    protected override void Start()
    {
        car = GetComponent<CarController>();
        source = GetComponent<AudioSource>();
        lastGear = car?.gear ?? 1;
        Prepare(source);
        Prepare(offLoad);
    }

    private void Prepare(AudioSource? s)
    {
        if (s is null)
        {
            return;
        }
        s.loop = true;
        s.spatial = true;
        s.group = AudioGroup.Engines;
        s.randomStart = true;
        s.minDistance = 8f;
        s.maxDistance = hearingDistance;
        s.priority = gameObject.CompareTag("Player") ? 40 : 25;
        if (s.clip is not null)
        {
            s.Play();
        }
    }

    protected override void Update()
    {
        if (car is null || source is null)
        {
            return;
        }
        float dt = Time.unscaledDeltaTime;
        float throttle = Math.Clamp(car.throttle, 0f, 1f);
        load += (throttle - load) * (1f - MathF.Exp(-dt * 10f));

        if (car.gear != lastGear)
        {
            lastGear = car.gear;
            shiftCut = ShiftCutSeconds;
        }
        shiftCut = MathF.Max(0f, shiftCut - dt);

        AtLimiter = throttle > 0.5f && car.engineRPM >= car.redlineRPM * 0.985f;
        float bounce = 1f;
        float bouncePitch = 1f;
        if (AtLimiter)
        {
            limiterPhase = (limiterPhase + dt * LimiterHz) % 1f;
            bool cut = limiterPhase < 0.4f;
            bounce = cut ? 0.25f : 1f;
            bouncePitch = cut ? 0.97f : 1f;
        }

        float drive = shiftCut > 0f || car.shifting ? 0.2f : 1f;
        float p = Math.Clamp(car.engineRPM / baseRpm * pitch * bouncePitch, 0.15f, 3.5f);
        float on = volume * (0.25f + 0.75f * load) * drive * bounce;
        float off = volume * (0.2f + 0.6f * (1f - load * drive));
        source.pitch = p;
        source.volume = on;
        bool muted = PlayerPrefs.GetInt(PrefKeys.Sound) != 1 || Time.timeScale == 0f || !car.enabled;
        source.mute = muted;
        if (offLoad is not null)
        {
            offLoad.pitch = p;
            offLoad.volume = off;
            offLoad.mute = muted || !source.enabled;
        }
    }
}
