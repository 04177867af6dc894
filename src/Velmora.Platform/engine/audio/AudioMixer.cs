namespace Velmora.Platform.Engine.Audio;

/// <summary>
/// The game's software mixer: a fixed pool of voices summed into four buses (music, engines,
/// effects, interface), each under its volume, into a master under the master volume and a
/// <see cref="Limiter"/>, so the stream handed to the device never clips. The music bus ducks
/// while a voice marked to duck is sounding (the countdown, the result cues). A voice asked for
/// when the pool is full takes the place of the oldest voice of lower or equal priority, or is
/// refused; no clip sounds more than <see cref="PerClipCap"/> times at once (the oldest gives
/// way). Gains and filters glide over each block, so changes never click; a stopped voice
/// fades out. Nothing is allocated once made. Used from one thread.
/// </summary>
public sealed class AudioMixer
{
    public const int BusCount = 4;

    /// <summary>Frames mixed at a time; longer requests are mixed in blocks of this.</summary>
    public const int BlockFrames = 512;

    /// <summary>How far the music steps back under a ducking voice (about −9 dB).</summary>
    public const float DuckLevel = 0.35f;

    private readonly MixerVoice[] voices;
    private readonly float[][] buses;
    private readonly float[] master;
    private readonly float[] busVolume = [1f, 1f, 1f, 1f];
    private readonly float[] busGain = [1f, 1f, 1f, 1f];
    private float duck = 1f;
    private long serial;
    private uint noise;

    public AudioMixer(int sampleRate = 48000, int voiceCount = 64, uint phaseSeed = 0x9E3779B9u)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfLessThan(voiceCount, 1);
        SampleRate = sampleRate;
        voices = new MixerVoice[voiceCount];
        for (int i = 0; i < voiceCount; i++)
        {
            voices[i] = new MixerVoice();
        }
        buses = new float[BusCount][];
        for (int b = 0; b < BusCount; b++)
        {
            buses[b] = new float[BlockFrames * 2];
        }
        master = new float[BlockFrames * 2];
        Limiter = new Limiter(sampleRate, Math.Max(2, sampleRate / 500));
        noise = phaseSeed == 0 ? 1u : phaseSeed;
    }

    public int SampleRate { get; }

    public Limiter Limiter { get; }

    /// <summary>No clip plays more than this many times at once.</summary>
    public int PerClipCap { get; set; } = 4;

    /// <summary>Scales everything, 0…1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in voices)
            {
                n += v.Active ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Steps the music back whether or not a ducking voice sounds (the game's own reasons).</summary>
    public bool DuckRequested { get; set; }

    /// <summary>True while the music is stepped back under a ducking voice.</summary>
    public bool Ducking { get; private set; }

    public void SetBusVolume(AudioGroup bus, float volume) =>
        busVolume[(int)bus] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    public float BusVolume(AudioGroup bus) => busVolume[(int)bus];

    /// <summary>
    /// Starts <paramref name="clip"/> on a voice; returns its handle, or −1 when it has no
    /// samples or the pool is full of voices that matter more. Gains start at 0 until
    /// <see cref="Set"/> (or pass them here) so a voice never jumps in loud.
    /// </summary>
    /// <param name="randomPhase">Start a looping clip at a random point (engines that start together do not add in phase).</param>
    public int Start(AudioClip clip, AudioGroup bus, bool loop, int priority = 0, bool ducks = false, bool randomPhase = false,
        float left = 0f, float right = 0f, float pitch = 1f, float cutoff = SoundField.OpenCutoff)
    {
        if (clip.FrameCount == 0)
        {
            return -1;
        }
        int index = FreeVoice(clip, priority);
        if (index < 0)
        {
            return -1;
        }
        var v = voices[index];
        v.Active = true;
        v.Generation = (v.Generation + 1) & 0x7FFF;
        v.Serial = ++serial;
        v.Clip = clip;
        v.Data = clip.Samples;
        v.Channels = Math.Min(clip.Channels, 2);
        v.Frames = clip.FrameCount;
        v.BaseStep = (double)clip.SampleRate / SampleRate;
        v.Position = randomPhase && loop ? NextUnit() * clip.FrameCount : 0.0;
        v.Loop = loop;
        v.Bus = bus;
        v.Priority = priority;
        v.Ducks = ducks;
        v.Releasing = false;
        v.Fade = 1f;
        v.FadeStep = 0f;
        v.StateL = v.StateR = 0f;
        v.GainL = v.TargetL = Finite(left);
        v.GainR = v.TargetR = Finite(right);
        v.Pitch = Finite(pitch, 1f);
        v.Filter = v.TargetFilter = Coefficient(cutoff);
        return (index << 15) | v.Generation;
    }

    /// <summary>True while the voice of <paramref name="handle"/> is sounding (not taken by another clip, not finished).</summary>
    public bool IsActive(int handle) => Voice(handle) is { Releasing: false };

    /// <summary>Sets a voice's gains per ear, its pitch (playback speed) and its low-pass corner; they glide there over the next block.</summary>
    public void Set(int handle, float left, float right, float pitch, float cutoff = SoundField.OpenCutoff)
    {
        if (Voice(handle) is not { } v)
        {
            return;
        }
        v.TargetL = Finite(left);
        v.TargetR = Finite(right);
        v.Pitch = Math.Clamp(Finite(pitch, 1f), 0.05f, 4f);
        v.TargetFilter = Coefficient(cutoff);
    }

    /// <summary>Fades the voice out over <paramref name="seconds"/> (at least a few milliseconds, so a stop never clicks) and frees it.</summary>
    public void Release(int handle, float seconds)
    {
        if (Voice(handle) is not { Releasing: false } v)
        {
            return;
        }
        v.Releasing = true;
        v.FadeStep = 1f / MathF.Max(0.005f * SampleRate, Finite(seconds) * SampleRate);
    }

    /// <summary>Stops every voice at once (the device is closing).</summary>
    public void Clear()
    {
        foreach (var v in voices)
        {
            Free(v);
        }
    }

    /// <summary>Mixes the next <c>stereo.Length / 2</c> frames, interleaved left/right, into <paramref name="stereo"/>.</summary>
    public void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    private void RenderBlock(Span<float> output, int n)
    {
        for (int b = 0; b < BusCount; b++)
        {
            Array.Clear(buses[b], 0, n * 2);
        }
        bool duckNow = DuckRequested;
        foreach (var v in voices)
        {
            if (v.Active)
            {
                duckNow |= v.Ducks && !v.Releasing;
                MixVoice(v, buses[(int)v.Bus], n);
            }
        }
        Ducking = duckNow;

        // Ducking comes in over about 60 ms and lets go over about half a second.
        float blockSeconds = (float)n / SampleRate;
        float duckTarget = duckNow ? DuckLevel : 1f;
        float duckRate = 1f - MathF.Exp(-blockSeconds / (duckNow ? 0.06f : 0.5f));
        float duckFrom = duck;
        duck += (duckTarget - duck) * duckRate;

        Array.Clear(master, 0, n * 2);
        float masterGain = Finite(MasterVolume, 1f);
        for (int b = 0; b < BusCount; b++)
        {
            float from = busGain[b] * (b == (int)AudioGroup.Music ? duckFrom : 1f);
            busGain[b] = busVolume[b];
            float to = busGain[b] * (b == (int)AudioGroup.Music ? duck : 1f);
            if (from == 0f && to == 0f)
            {
                continue;
            }
            var bus = buses[b];
            float step = (to - from) / n;
            float g = from;
            for (int i = 0; i < n; i++)
            {
                g += step;
                master[2 * i] += bus[2 * i] * g * masterGain;
                master[2 * i + 1] += bus[2 * i + 1] * g * masterGain;
            }
        }
        Limiter.Process(master.AsSpan(0, n * 2), n);
        master.AsSpan(0, n * 2).CopyTo(output);
    }

    private void MixVoice(MixerVoice v, float[] bus, int n)
    {
        var data = v.Data;
        int frames = v.Frames, ch = v.Channels, stride = v.Clip!.Channels;
        double step = v.BaseStep * v.Pitch;
        double pos = v.Position;
        float gl = v.GainL, gr = v.GainR;
        float dl = (v.TargetL - gl) / n, dr = (v.TargetR - gr) / n;
        float a = v.Filter, da = (v.TargetFilter - a) / n;
        float sl = v.StateL, sr = v.StateR;
        float fade = v.Fade, fadeStep = v.Releasing ? v.FadeStep : 0f;
        bool silent = gl == 0f && gr == 0f && v.TargetL == 0f && v.TargetR == 0f;
        bool ended = false;

        if (silent)
        {
            // Nothing to hear: only move on through the clip.
            pos += step * n;
            if (fadeStep > 0f)
            {
                fade = 0f;
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                if (pos >= frames)
                {
                    if (!v.Loop)
                    {
                        ended = true;
                        break;
                    }
                    pos -= frames * Math.Floor(pos / frames);
                }
                int i0 = (int)pos;
                float f = (float)(pos - i0);
                int i1 = i0 + 1;
                if (i1 >= frames)
                {
                    i1 = v.Loop ? 0 : i0;
                }
                float l0 = data[i0 * stride], l1 = data[i1 * stride];
                float left = l0 + (l1 - l0) * f;
                float right = left;
                if (ch == 2)
                {
                    float r0 = data[i0 * stride + 1], r1 = data[i1 * stride + 1];
                    right = r0 + (r1 - r0) * f;
                }
                a += da;
                sl += (left - sl) * a;
                sr += (right - sr) * a;
                gl += dl;
                gr += dr;
                if (fadeStep > 0f)
                {
                    fade -= fadeStep;
                    if (fade <= 0f)
                    {
                        fade = 0f;
                        break;
                    }
                }
                bus[2 * i] += sl * gl * fade;
                bus[2 * i + 1] += sr * gr * fade;
                pos += step;
            }
        }

        if (pos >= frames && v.Loop)
        {
            pos -= frames * Math.Floor(pos / frames);
        }
        else if (pos >= frames)
        {
            ended = true;
        }
        v.Position = pos;
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        v.Filter = v.TargetFilter;
        v.StateL = sl;
        v.StateR = sr;
        v.Fade = fade;
        if (ended || (v.Releasing && fade <= 0f))
        {
            Free(v);
        }
    }

    private int FreeVoice(AudioClip clip, int priority)
    {
        int free = -1, sameClip = 0, oldestSame = -1, steal = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.Active)
            {
                if (free < 0)
                {
                    free = i;
                }
                continue;
            }
            if (v.Clip == clip && !v.Releasing)
            {
                sameClip++;
                if (oldestSame < 0 || v.Serial < voices[oldestSame].Serial)
                {
                    oldestSame = i;
                }
            }
            // A voice already fading out goes first, then the least important, then the oldest.
            if (v.Priority <= priority && (steal < 0 || Worse(v, voices[steal])))
            {
                steal = i;
            }
        }
        if (sameClip >= PerClipCap && oldestSame >= 0)
        {
            Free(voices[oldestSame]);
            return oldestSame;
        }
        if (free >= 0)
        {
            return free;
        }
        if (steal >= 0)
        {
            Free(voices[steal]);
        }
        return steal;
    }

    private static bool Worse(MixerVoice a, MixerVoice b)
    {
        if (a.Releasing != b.Releasing)
        {
            return a.Releasing;
        }
        if (a.Priority != b.Priority)
        {
            return a.Priority < b.Priority;
        }
        return a.Serial < b.Serial;
    }

    private MixerVoice? Voice(int handle)
    {
        if (handle < 0)
        {
            return null;
        }
        int index = handle >> 15;
        if (index >= voices.Length)
        {
            return null;
        }
        var v = voices[index];
        return v.Active && v.Generation == (handle & 0x7FFF) ? v : null;
    }

    private static void Free(MixerVoice v)
    {
        v.Active = false;
        v.Clip = null;
        v.Data = [];
    }

    private float Coefficient(float cutoff)
    {
        float hz = Math.Clamp(Finite(cutoff, SoundField.OpenCutoff), 20f, SampleRate * 0.45f);
        return 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
    }

    // Render-side randomness only: a xorshift of the mixer's own, never the simulation's random.
    private double NextUnit()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise >> 8) / (double)(1 << 24);
    }

    private static float Finite(float x, float otherwise = 0f) => float.IsFinite(x) ? x : otherwise;
}
