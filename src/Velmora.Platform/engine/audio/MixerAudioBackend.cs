using System.Numerics;

namespace Velmora.Platform.Engine.Audio;

/// <summary>
/// Plays audio sources through an <see cref="AudioMixer"/>: each playing source holds one voice
/// that follows its volume, pitch and mute every frame, on its group's bus; a positioned source
/// (<see cref="AudioSource.spatial"/>) is placed around the active listener (the camera drawn),
/// with rolloff, panning, doppler and a low-pass by distance. One-shots take voices of their own.
/// Whoever owns the device pulls the mixed stream with <see cref="AudioMixer.Render"/>.
/// </summary>
public class MixerAudioBackend : IAudioBackend
{
    private Vector3 listenerPosition;
    private Vector3 listenerRight = Vector3.UnitX;
    private Vector3 listenerVelocity;
    private Transform? listenerTransform;
    private bool listenerKnown;
    private float frameDt;

    public MixerAudioBackend(AudioMixer mixer) => Mixer = mixer;

    public AudioMixer Mixer { get; }

    public virtual bool Available => true;

    /// <summary>Where sound is heard from this frame, and the listener's right.</summary>
    public (Vector3 Position, Vector3 Right) Listener => (listenerPosition, listenerRight);

    public virtual void BeginFrame(AudioSystem audio, float dt)
    {
        frameDt = dt;
        Mixer.MasterVolume = audio.masterVolume;
        Mixer.DuckRequested = audio.duckMusic;
        for (int b = 0; b < AudioMixer.BusCount; b++)
        {
            Mixer.SetBusVolume((AudioGroup)b, audio.GroupVolume((AudioGroup)b));
        }
        var t = audio.ListenerPose();
        if (t is null)
        {
            return;
        }
        var pos = t.position;
        // A cut to another camera is not a flight: no doppler from the jump.
        var raw = listenerKnown && t == listenerTransform && dt > 0f ? (pos - listenerPosition) / dt : Vector3.Zero;
        listenerVelocity = t == listenerTransform ? Vector3.Lerp(listenerVelocity, raw, 0.25f) : Vector3.Zero;
        listenerPosition = pos;
        listenerRight = t.right;
        listenerTransform = t;
        listenerKnown = true;
    }

    public virtual void EndFrame()
    {
    }

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        var state = State(source);
        if (state.Voice >= 0)
        {
            Mixer.Release(state.Voice, 0.005f);
            state.Voice = -1;
        }
        if (clip is null || clip.FrameCount == 0)
        {
            return;
        }
        state.Clip = clip;
        state.Moved = false;
        var (l, r, pitch, cutoff) = Mix(source, state);
        state.Voice = Mixer.Start(clip, source.group, source.loop, source.priority, source.ducksMusic, source.randomStart, l, r, pitch, cutoff);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var state = State(source);
        var (l, r, pitch, cutoff) = Mix(source, state);
        Mixer.Start(clip, source.group, loop: false, source.priority, source.ducksMusic, randomPhase: false, l * volumeScale, r * volumeScale, pitch, cutoff);
    }

    public void Stop(AudioSource source)
    {
        if (source.BackendData is SourceState state && state.Voice >= 0)
        {
            Mixer.Release(state.Voice, source.fadeOutSeconds);
            state.Voice = -1;
        }
    }

    public void Update(AudioSource source)
    {
        if (source.playingOneShot)
        {
            return;
        }
        var state = State(source);
        if (state.Voice < 0 || state.Clip != source.clip || (!Mixer.IsActive(state.Voice) && source.loop))
        {
            // Not started on this device yet, a new clip, or a looping voice that gave way to another: (re)start.
            Play(source);
            return;
        }
        var (l, r, pitch, cutoff) = Mix(source, state);
        Mixer.Set(state.Voice, l, r, pitch, cutoff);
    }

    private SourceState State(AudioSource source)
    {
        if (source.BackendData is not SourceState state)
        {
            state = new SourceState();
            source.BackendData = state;
        }
        return state;
    }

    // The source's gain per ear, pitch and low-pass corner now (bus and master volumes are the mixer's).
    private (float Left, float Right, float Pitch, float Cutoff) Mix(AudioSource source, SourceState state)
    {
        float gain = source.mute ? 0f : source.volume;
        float pitch = MathF.Max(0f, source.pitch);
        if (!source.spatial || !listenerKnown)
        {
            return (gain, gain, pitch, SoundField.OpenCutoff);
        }
        var pos = source.transform.position;
        // Positions move in physics steps, not frames: the velocity is smoothed over a few frames.
        var raw = state.Moved && frameDt > 0f ? (pos - state.LastPosition) / frameDt : Vector3.Zero;
        state.Velocity = state.Moved ? Vector3.Lerp(state.Velocity, raw, 0.25f) : Vector3.Zero;
        var velocity = state.Velocity;
        state.LastPosition = pos;
        state.Moved = true;
        var (side, distance) = SoundField.Place(pos, listenerPosition, listenerRight);
        float g = gain * SoundField.Rolloff(distance, source.minDistance, source.maxDistance);
        var (pl, pr) = SoundField.Pan(side);
        float doppler = SoundField.Doppler(pos, velocity, listenerPosition, listenerVelocity, source.dopplerLevel);
        return (g * pl, g * pr, pitch * doppler, SoundField.Cutoff(distance, source.minDistance, source.maxDistance));
    }

    private sealed class SourceState
    {
        public int Voice = -1;
        public AudioClip? Clip;
        public Vector3 LastPosition;
        public Vector3 Velocity;
        public bool Moved;
    }
}
