using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.Audio;

/// <summary>
/// Plays audio sources on the sound device. Each clip is uploaded once and shared; each playing
/// source has its own voice that follows the source's volume, pitch and mute every frame and
/// restarts a looping clip when it runs out. With no device, <see cref="Open"/> hands back the
/// silent backend and says so once.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The line printed (once per process) when no sound device can be opened.</summary>
    public const string NoDeviceMessage = "no sound device: the game runs silently";

    private const float MinPitch = 0.05f;
    private const float MaxPitch = 4f;

    private static int noDeviceReported;

    private readonly IVoiceDevice device;
    private readonly Dictionary<AudioClip, int> clips = [];
    private readonly HashSet<Voice> live = [];

    internal RaylibAudioBackend(IVoiceDevice device) => this.device = device;

    public bool Available => true;

    /// <summary>Clips uploaded so far.</summary>
    internal int ClipCount => clips.Count;

    /// <summary>Voices currently held by sources.</summary>
    internal int VoiceCount => live.Count;

    /// <summary>
    /// The device backend, or the silent one when muted or when no device opens (then
    /// <see cref="NoDeviceMessage"/> goes to <paramref name="error"/> the first time).
    /// </summary>
    public static IAudioBackend Open(bool mute, TextWriter error)
    {
        if (mute)
        {
            return new NullAudioBackend();
        }
        var device = RaylibVoiceDevice.TryOpen();
        if (device is null)
        {
            ReportNoDevice(error);
            return new NullAudioBackend();
        }
        return new RaylibAudioBackend(device);
    }

    internal static void ReportNoDevice(TextWriter error)
    {
        if (Interlocked.Exchange(ref noDeviceReported, 1) == 0)
        {
            error.WriteLine(NoDeviceMessage);
        }
    }

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip is null)
        {
            return;
        }
        var voice = source.BackendData as Voice;
        if (voice is not null && voice.Clip != clip)
        {
            Release(source, voice);
            voice = null;
        }
        if (voice is null)
        {
            int handle = device.CreateVoice(ClipHandle(clip));
            if (handle < 0)
            {
                return;
            }
            voice = new Voice(handle, clip);
            live.Add(voice);
            source.BackendData = voice;
        }
        else
        {
            device.Stop(voice.Handle);
        }
        Apply(source, voice, force: true);
        device.Play(voice.Handle);
    }

    public void Stop(AudioSource source)
    {
        if (source.BackendData is Voice voice)
        {
            Release(source, voice);
        }
    }

    public void Update(AudioSource source)
    {
        if (source.BackendData is not Voice voice)
        {
            // Started before this device was opened (while a scene was built, say): start it now.
            Play(source);
            return;
        }
        if (voice.Clip != source.clip)
        {
            // A new clip set while playing starts over with it.
            Play(source);
            return;
        }
        Apply(source, voice, force: false);
        if (source.loop && !device.IsPlaying(voice.Handle))
        {
            device.Play(voice.Handle);
        }
    }

    private int ClipHandle(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var handle))
        {
            handle = device.LoadClip(clip);
            clips[clip] = handle;
            if (handle >= 0)
            {
                // The device holds its own copy now; a synthesised clip's floats (a song is
                // several megabytes of them) are rendered again only if something reads them.
                clip.ReleaseSamples();
            }
        }
        return handle;
    }

    private void Apply(AudioSource source, Voice voice, bool force)
    {
        float volume = source.gameObject.world?.Audio.AudibleVolume(source) ?? (source.mute ? 0f : source.volume);
        if (force || volume != voice.Volume)
        {
            voice.Volume = volume;
            device.SetVolume(voice.Handle, volume);
        }
        float pitch = Math.Clamp(source.pitch, MinPitch, MaxPitch);
        if (force || pitch != voice.Pitch)
        {
            voice.Pitch = pitch;
            device.SetPitch(voice.Handle, pitch);
        }
    }

    private void Release(AudioSource source, Voice voice)
    {
        device.Stop(voice.Handle);
        device.UnloadVoice(voice.Handle);
        live.Remove(voice);
        if (source.BackendData == voice)
        {
            source.BackendData = null;
        }
    }

    public void Dispose()
    {
        foreach (var v in live)
        {
            device.UnloadVoice(v.Handle);
        }
        live.Clear();
        foreach (var handle in clips.Values)
        {
            if (handle >= 0)
            {
                device.UnloadClip(handle);
            }
        }
        clips.Clear();
        device.Dispose();
    }

    private sealed class Voice(int handle, AudioClip clip)
    {
        public int Handle { get; } = handle;
        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; } = -1f;
        public float Pitch { get; set; } = -1f;
    }
}
