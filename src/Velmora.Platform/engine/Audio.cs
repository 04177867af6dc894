namespace Velmora.Platform.Engine;

/// <summary>Plays sources on a real device. The null backend plays nothing.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened (the game then runs silently).</summary>
    bool Available { get; }

    void Play(AudioSource source);
    void Stop(AudioSource source);

    /// <summary>Called once per frame for each playing source so volume, pitch and mute follow.</summary>
    void Update(AudioSource source);
}

/// <summary>No device: sources keep their state and timing, nothing is heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool Available => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }
}

/// <summary>Which volume control a source answers to besides the master volume.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>
/// A sound source: one clip at a time, played from the start, looped or not, muted or not.
/// Playback advances on unscaled time (pausing the game does not stop the music).
/// </summary>
public sealed class AudioSource : Component
{
    private float m_volume = 1f;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }
    public float pitch { get; set; } = 1f;

    /// <summary>Effects follow the effects volume; music has its own level (its volume).</summary>
    public AudioGroup group { get; set; }

    public float volume
    {
        get => m_volume;
        set => m_volume = Math.Clamp(value, 0f, 1f);
    }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    /// <summary>Counts every start from the beginning (tests and the window's mixer read it).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Backend data (the device's voice for this source).</summary>
    public object? BackendData { get; set; }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        if (isPlaying)
        {
            Stop();
        }
    }

    /// <summary>Starts the clip from its beginning (cuts off what was playing).</summary>
    public void Play()
    {
        time = 0f;
        PlayCount++;
        isPlaying = clip is not null && isActiveAndEnabled;
        if (isPlaying)
        {
            gameObject.world?.Audio.Backend.Play(this);
        }
    }

    public void Stop()
    {
        bool was = isPlaying;
        isPlaying = false;
        time = 0f;
        if (was)
        {
            gameObject.world?.Audio.Backend.Stop(this);
        }
    }

    internal void Advance(float dt, IAudioBackend backend)
    {
        if (!isPlaying || clip is null)
        {
            return;
        }
        time += dt * MathF.Max(0f, pitch);
        if (time >= clip.Length)
        {
            if (loop && clip.Length > 0f)
            {
                time %= clip.Length;
            }
            else
            {
                isPlaying = false;
                time = 0f;
                backend.Stop(this);
                return;
            }
        }
        backend.Update(this);
    }
}

/// <summary>Marks the camera whose position the sound is heard from.</summary>
public sealed class AudioListener : Component
{
}

/// <summary>Advances every audio source once per frame and hands them to the backend.</summary>
public sealed class AudioSystem
{
    private readonly World world;

    internal AudioSystem(World world) => this.world = world;

    public IAudioBackend Backend { get; set; } = new NullAudioBackend();

    private float master = 1f;
    private float effects = 1f;

    /// <summary>Scales every source, 0…1.</summary>
    public float masterVolume
    {
        get => master;
        set => master = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scales the sources of <see cref="AudioGroup.Effects"/>, 0…1.</summary>
    public float effectsVolume
    {
        get => effects;
        set => effects = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>What the device should play a source at: its volume, its group's and the master volume; 0 when muted.</summary>
    public float AudibleVolume(AudioSource source) =>
        source.mute ? 0f : source.volume * master * (source.group == AudioGroup.Effects ? effects : 1f);

    internal void Advance(float dt)
    {
        foreach (var c in world.ComponentsOf<AudioSource>())
        {
            ((AudioSource)c).Advance(dt, Backend);
        }
    }
}
