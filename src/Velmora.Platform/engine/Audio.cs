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

    /// <summary>
    /// Starts <paramref name="clip"/> once on a voice of its own, overlapping whatever the source
    /// already plays; the voice is placed where the source is and left to finish.
    /// </summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }

    /// <summary>Called once per frame before the sources are updated (the listener, the bus volumes).</summary>
    void BeginFrame(AudioSystem audio, float dt) { }

    /// <summary>Called once per frame after the sources are updated (a device fed from a stream is fed here).</summary>
    void EndFrame() { }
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

    /// <summary>Car engines.</summary>
    Engines,

    /// <summary>Menu clicks, the countdown and other cues that are not in the world.</summary>
    Interface,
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

    /// <summary>Heard from where it is: panned, attenuated and shifted by its motion relative to the listener.</summary>
    public bool spatial { get; set; }

    /// <summary>Within this many metres a positioned source is at full level; beyond it the level falls as reference / distance.</summary>
    public float minDistance { get; set; } = 6f;

    /// <summary>From this many metres on a positioned source is silent.</summary>
    public float maxDistance { get; set; } = 250f;

    /// <summary>How much of the doppler shift a positioned source gets (1 is physical, 0 none).</summary>
    public float dopplerLevel { get; set; } = 0.6f;

    /// <summary>A full voice pool gives way to higher priorities: a sound takes the voice of one of lower or equal priority.</summary>
    public int priority { get; set; }

    /// <summary>The music steps back while this source sounds.</summary>
    public bool ducksMusic { get; set; }

    /// <summary>Seconds a stop fades over (a few milliseconds at least).</summary>
    public float fadeOutSeconds { get; set; } = 0.01f;

    /// <summary>A looping clip starts at a random point of its loop.</summary>
    public bool randomStart { get; set; }

    /// <summary>True when the last start was <see cref="PlayOneShot"/>: the device's voice is on its own and the source only keeps the clock.</summary>
    public bool playingOneShot { get; private set; }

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
        playingOneShot = false;
        isPlaying = clip is not null && isActiveAndEnabled;
        if (isPlaying)
        {
            gameObject.world?.Audio.Backend.Play(this);
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a voice of its own, overlapping what sounds already
    /// (so no effect cuts off another); this source's clip, clock and playing flag follow the
    /// latest one.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        this.clip = clip;
        time = 0f;
        PlayCount++;
        isPlaying = isActiveAndEnabled;
        playingOneShot = isPlaying;
        if (isPlaying)
        {
            gameObject.world?.Audio.Backend.PlayOneShot(this, clip, Math.Clamp(volumeScale, 0f, 1f));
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
    private float engines = 1f;
    private float interfaceLevel = 1f;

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

    /// <summary>The game asks for the music to step back (under the results); sounds that duck do it on their own.</summary>
    public bool duckMusic { get; set; }

    /// <summary>Scales the sources of <see cref="AudioGroup.Engines"/>, 0…1.</summary>
    public float enginesVolume
    {
        get => engines;
        set => engines = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scales the sources of <see cref="AudioGroup.Interface"/>, 0…1.</summary>
    public float interfaceVolume
    {
        get => interfaceLevel;
        set => interfaceLevel = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume of a group's bus (music has its level in its source's volume: 1 here).</summary>
    public float GroupVolume(AudioGroup group) => group switch
    {
        AudioGroup.Effects => effects,
        AudioGroup.Engines => engines,
        AudioGroup.Interface => interfaceLevel,
        _ => 1f,
    };

    /// <summary>What the device should play a source at: its volume, its group's and the master volume; 0 when muted.</summary>
    public float AudibleVolume(AudioSource source) =>
        source.mute ? 0f : source.volume * master * GroupVolume(source.group);

    /// <summary>
    /// Where sound is heard from: the camera drawn to the screen (the enabled one of highest depth
    /// with no target image), whether or not it carries a listener, so a replay's or an orbit's
    /// camera takes the listener with it; with no such camera, an enabled <see cref="AudioListener"/>.
    /// </summary>
    public Transform? ListenerPose()
    {
        Camera? drawn = null;
        foreach (var c in world.ComponentsOf<Camera>())
        {
            var cam = (Camera)c;
            if (cam.isActiveAndEnabled && cam.targetTexture is null && (drawn is null || cam.depth > drawn.depth))
            {
                drawn = cam;
            }
        }
        if (drawn is not null)
        {
            return drawn.transform;
        }
        foreach (var c in world.ComponentsOf<AudioListener>())
        {
            if (c.isActiveAndEnabled)
            {
                return c.transform;
            }
        }
        return null;
    }

    internal void Advance(float dt)
    {
        Backend.BeginFrame(this, dt);
        foreach (var c in world.ComponentsOf<AudioSource>())
        {
            ((AudioSource)c).Advance(dt, Backend);
        }
        Backend.EndFrame();
    }
}
