namespace Velmora.Platform.Engine.Audio;

/// <summary>
/// The master's look-ahead peak limiter, stereo interleaved. The signal is delayed by
/// <see cref="LookAhead"/> frames while the gain each coming frame needs (so neither channel
/// passes <see cref="Threshold"/>) is held as a running minimum over that window; the gain
/// glides down to it within the window and recovers over <see cref="ReleaseSeconds"/>, so a
/// peak is met before it arrives, not clipped when it does. A soft knee above the threshold
/// bends anything the glide has not caught under <see cref="Ceiling"/>: the output never
/// exceeds it, whatever comes in. Allocation-free once made.
/// </summary>
public sealed class Limiter
{
    /// <summary>Level the gain holds peaks to (−1 dBFS).</summary>
    public const float Threshold = 0.891f;

    /// <summary>No output sample is ever larger than this (−0.2 dBFS).</summary>
    public const float Ceiling = 0.977f;

    public const float ReleaseSeconds = 0.25f;

    private readonly float[] delay;
    private readonly float[] needed;
    private readonly long[] queue;
    private readonly float release;
    private readonly float attack;
    private int queueStart;
    private int queueCount;
    private long written;
    private float gain = 1f;
    private float lowest = 1f;

    /// <param name="sampleRate">Frames per second.</param>
    /// <param name="lookAheadFrames">Delay, and the window the gain looks ahead over.</param>
    public Limiter(int sampleRate, int lookAheadFrames = 96)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lookAheadFrames, 2);
        LookAhead = lookAheadFrames;
        delay = new float[lookAheadFrames * 2];
        // The window spans the frame leaving the delay and every frame behind it in the line.
        needed = new float[lookAheadFrames + 1];
        queue = new long[lookAheadFrames + 1];
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        // Most of the way down within a third of the window; the running minimum over the whole
        // window keeps the gain ahead of the peak.
        attack = 1f - MathF.Exp(-3f / lookAheadFrames);
    }

    public int LookAhead { get; }

    /// <summary>The gain now applied, 0…1 (1 when nothing is being held down).</summary>
    public float Gain => gain;

    /// <summary>Smallest gain applied since the last read of it (for the frame bench and tests).</summary>
    public float TakeLowestGain()
    {
        float g = lowest;
        lowest = 1f;
        return g;
    }

    /// <summary>Limits <paramref name="frames"/> stereo frames in place.</summary>
    public void Process(Span<float> stereo, int frames)
    {
        int n = LookAhead, m = n + 1;
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[2 * i], r = stereo[2 * i + 1];
            if (!float.IsFinite(l))
            {
                l = 0f;
            }
            if (!float.IsFinite(r))
            {
                r = 0f;
            }
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Threshold ? Threshold / peak : 1f;

            // Running minimum of the needed gain over frames written-n … written (a monotonic queue).
            long now = written;
            while (queueCount > 0 && queue[queueStart] < now - n)
            {
                queueStart = (queueStart + 1) % m;
                queueCount--;
            }
            needed[now % m] = need;
            while (queueCount > 0 && needed[queue[(queueStart + queueCount - 1) % m] % m] >= need)
            {
                queueCount--;
            }
            queue[(queueStart + queueCount) % m] = now;
            queueCount++;
            float target = needed[queue[queueStart] % m];

            gain += (target - gain) * (target < gain ? attack : release);
            if (gain < lowest)
            {
                lowest = gain;
            }

            // The frame leaving the delay line was written n frames ago.
            int slot = (int)(now % n);
            float dl = delay[2 * slot], dr = delay[2 * slot + 1];
            delay[2 * slot] = l;
            delay[2 * slot + 1] = r;
            written++;
            stereo[2 * i] = Knee(dl * gain);
            stereo[2 * i + 1] = Knee(dr * gain);
        }
    }

    /// <summary>Identity up to the threshold, then a smooth bend that approaches <see cref="Ceiling"/> and never passes it.</summary>
    public static float Knee(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Threshold)
        {
            return x;
        }
        const float room = Ceiling - Threshold;
        float over = (a - Threshold) / room;
        float bent = Threshold + room * (over / (1f + over));
        return MathF.CopySign(bent, x);
    }
}
