/*
 * Plays clips through raylib and hands the caller integer handles instead of native sounds.
 * TryOpen is the way in, as the constructor is private. LoadClip then uploads samples, CreateVoice
 * makes an alias on a loaded clip, and the playback calls look that alias up by handle. Unload a
 * clip's voices before the clip, because they play from its samples. Unknown voice handles are
 * ignored, and IsPlaying answers false for them.
 */
using Raylib_cs;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.Audio;

/// <summary>raylib's audio device: a clip is a <see cref="Sound"/>, a voice an alias sharing its samples.</summary>
internal sealed unsafe class RaylibVoiceDevice : IVoiceDevice
{
    private readonly Dictionary<int, Sound> clips = [];
    private readonly Dictionary<int, Sound> voices = [];
    /// <summary>
    /// Shared by clips and voices and incremented before use, so handles start at 1 and stay clear
    /// of the -1 failure result: a first clip gets 1, a voice made next gets 2.
    /// </summary>
    private int nextHandle;

    private RaylibVoiceDevice()
    {
    }

    /// <summary>Opens the default playback device, or returns null when there is none.</summary>
    public static RaylibVoiceDevice? TryOpen()
    {
        RaylibLog.Install();
        AlsaQuiet.Install();
        bool ready = RaylibLog.Quietly(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        return ready ? new RaylibVoiceDevice() : null;
    }

    public int LoadClip(AudioClip clip)
    {
        if (clip.FrameCount == 0)
        {
            return -1;
        }
        // Only the first FrameCount * Channels values are converted: 100 stereo frames take 200
        // samples, and anything beyond them in the array is left out.
        var pcm = PcmConverter.ToPcm16(clip.Samples.AsSpan(0, clip.FrameCount * clip.Channels));
        Sound sound;
        fixed (short* data = pcm)
        {
            // SampleCount is per channel, so it takes the frame count, not the length of pcm.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The device copies the samples, so the managed buffer can go afterwards.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        int handle = ++nextHandle;
        clips[handle] = sound;
        return handle;
    }

    public void UnloadClip(int clip)
    {
        if (clips.Remove(clip, out var sound))
        {
            Raylib.UnloadSound(sound);
        }
    }

    public int CreateVoice(int clip)
    {
        if (!clips.TryGetValue(clip, out var sound))
        {
            return -1;
        }
        int handle = ++nextHandle;
        voices[handle] = Raylib.LoadSoundAlias(sound);
        return handle;
    }

    public void UnloadVoice(int voice)
    {
        if (voices.Remove(voice, out var sound))
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    public void Play(int voice)
    {
        if (voices.TryGetValue(voice, out var s))
        {
            Raylib.PlaySound(s);
        }
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var s))
        {
            Raylib.StopSound(s);
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var s) && Raylib.IsSoundPlaying(s);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var s))
        {
            Raylib.SetSoundVolume(s, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var s))
        {
            Raylib.SetSoundPitch(s, pitch);
        }
    }

    public void Dispose()
    {
        // Aliases go before the clips whose samples they share, and the device closes last, once
        // no sound needs it.
        foreach (var s in voices.Values)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
        voices.Clear();
        foreach (var s in clips.Values)
        {
            Raylib.UnloadSound(s);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
