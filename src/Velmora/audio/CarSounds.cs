using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.State;

namespace Velmora.Audio;

/// <summary>
/// What a car sounds like on the road besides its engine, all heard from where it is: tyre squeal
/// from the tyres' slip, road roar and (for the player) wind growing with speed, a rumble on
/// kerbs and a crunch on grass and gravel, a scrape while it drags along a barrier, an impact
/// as loud as the contact was hard, and a whoosh when the boost fires. Reads the car only.
/// </summary>
public class CarSounds : Component
{
    public AudioSource? skid;
    public AudioSource? wind;
    public AudioSource? road;
    public AudioSource? rumble;
    public AudioSource? gravel;
    public AudioSource? scrape;

    /// <summary>One-shots: impacts and the boost.</summary>
    public AudioSource? hits;
    public AudioClip? impact;
    public AudioClip? boost;

    /// <summary>The car whose sounds these are (the object's parent carries it).</summary>
    public CarController? car;

    /// <summary>A contact at this speed or more plays the impact at full level (m/s).</summary>
    public const float FullImpact = 14f;

    private int seenImpacts;
    private float lastContact = -10f;
    private float scrapeLevel;
    private bool wasBoosting;

    protected override void Start()
    {
        seenImpacts = car?.impactCount ?? 0;
        foreach (var s in new[] { skid, wind, road, rumble, gravel, scrape })
        {
            if (s is null)
            {
                continue;
            }
            s.loop = true;
            s.spatial = true;
            s.randomStart = true;
            s.volume = 0f;
            s.fadeOutSeconds = 0.2f;
            if (s.clip is not null)
            {
                s.Play();
            }
        }
        if (hits is not null)
        {
            hits.spatial = true;
            hits.priority = 20;
        }
    }

    protected override void Update()
    {
        if (car is null)
        {
            return;
        }
        float now = Time.unscaledTime;
        float kmh = MathF.Abs(car.speed);
        float fast = Math.Clamp(kmh / 200f, 0f, 1.3f);
        bool muted = PlayerPrefs.GetInt(PrefKeys.Sound) != 1 || Time.timeScale == 0f;

        float slide = Math.Clamp((car.slip - 1.5f) / 4f, 0f, 1f) * Math.Clamp(kmh / 30f, 0f, 1f);
        if (car.controls.Handbrake && kmh > 15f)
        {
            slide = MathF.Max(slide, 0.7f);
        }
        Set(skid, 0.45f * slide, 0.9f + 0.25f * slide, muted);
        Set(wind, 0.3f * fast * fast, 0.8f + 0.5f * fast, muted);
        Set(road, 0.18f * MathF.Sqrt(fast), 0.7f + 0.6f * fast, muted);
        bool kerb = car.surfaceGrip is > 0.8f and < 0.95f;
        bool rough = car.surfaceGrip <= 0.8f;
        Set(rumble, kerb ? 0.4f * Math.Clamp(kmh / 60f, 0f, 1f) : 0f, 0.5f + kmh / 160f, muted);
        Set(gravel, rough ? 0.35f * Math.Clamp(kmh / 50f, 0f, 1f) : 0f, 0.8f + kmh / 300f, muted);

        if (car.impactCount != seenImpacts)
        {
            seenImpacts = car.impactCount;
            float strength = car.lastImpactSpeed;
            // A fresh knock is an impact; contact frame after frame is a scrape.
            if (now - lastContact > 0.3f && strength > 1.5f && hits is not null && impact is not null && !muted)
            {
                hits.pitch = 0.85f + 0.3f * Math.Clamp(1f - strength / FullImpact, 0f, 1f);
                hits.PlayOneShot(impact, Math.Clamp(strength / FullImpact, 0.15f, 1f));
            }
            lastContact = now;
        }
        float scraping = now - lastContact < 0.15f && kmh > 10f ? Math.Clamp(kmh / 120f, 0.3f, 1f) : 0f;
        scrapeLevel += (scraping - scrapeLevel) * (1f - MathF.Exp(-Time.unscaledDeltaTime * (scraping > scrapeLevel ? 20f : 6f)));
        Set(scrape, 0.4f * scrapeLevel, 0.8f + 0.4f * fast, muted);

        if (car.boosting && !wasBoosting && hits is not null && boost is not null && !muted)
        {
            hits.pitch = 1f;
            hits.PlayOneShot(boost, 0.8f);
        }
        wasBoosting = car.boosting;
    }

    private static void Set(AudioSource? s, float volume, float pitch, bool muted)
    {
        if (s is null)
        {
            return;
        }
        s.volume = volume;
        s.pitch = pitch;
        s.mute = muted;
    }
}
