using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.State;

namespace Velmora.Audio;

/// <summary>
/// A car's engine note: a looping hum whose pitch follows the engine speed and whose volume
/// follows the throttle. Quiet for distant cars; silent while sound effects are switched off
/// or the game is paused.
/// </summary>
public class CarEngineSound : Component
{
    /// <summary>Engine speed at which the clip plays at its own pitch.</summary>
    public float baseRpm = 3000f;

    /// <summary>Volume at full throttle for the player's car; opponents are scaled by distance.</summary>
    public float volume = 0.55f;

    /// <summary>Metres at which an opponent's engine fades out.</summary>
    public float hearingDistance = 60f;

    private CarController? car;
    private AudioSource? source;

    protected override void Start()
    {
        car = GetComponent<CarController>();
        source = GetComponent<AudioSource>();
        if (source is not null)
        {
            source.loop = true;
            if (source.clip is not null)
            {
                source.Play();
            }
        }
    }

    protected override void Update()
    {
        if (car is null || source is null)
        {
            return;
        }
        float rpm = car.engineRPM;
        source.pitch = Math.Clamp(rpm / baseRpm, 0.3f, 3f);
        float throttle = MathF.Max(car.controls.Throttle, car.boosting ? 1f : 0f);
        float v = volume * (0.35f + 0.65f * throttle);
        var listener = FindObjectOfType<AudioListener>();
        if (listener is not null && !CompareTagIsPlayer())
        {
            float d = (listener.transform.position - transform.position).Length();
            v *= Math.Clamp(1f - d / hearingDistance, 0f, 1f);
        }
        source.volume = v;
        source.mute = PlayerPrefs.GetInt(PrefKeys.Sound) != 1 || Time.timeScale == 0f || !car.enabled;
    }

    private bool CompareTagIsPlayer() => gameObject.CompareTag("Player");
}
