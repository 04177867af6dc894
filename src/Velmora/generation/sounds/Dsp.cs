using System.Runtime.CompilerServices;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Sounds;

/// <summary>White noise from the game's seeded generator, so every sound comes out bit-identical every time.</summary>
internal readonly struct Noise(uint seed)
{
    private readonly SeededRandom random = new(seed);

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => random.NextSingle() * 2f - 1f;
}

/// <summary>
/// Trapezoidal state-variable filter: stays stable while the cutoff is swept every few samples,
/// which the naive Chamberlin form does not near the top of the band.
/// </summary>
internal struct Svf
{
    float ic1, ic2, a1, a2, a3, k;

    public float Band { get; private set; }
    public float High { get; private set; }

    public void Set(float cutoff, float q, int sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Feeds one sample and returns the low-pass output; band and high are kept alongside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Band = v1;
        High = x - k * v1 - v2;
        return v2;
    }
}

internal enum Wave { Sine, Triangle, Saw, Square }

internal static class Dsp
{
    public const double Tau = Math.PI * 2;

    /// <summary>Low-pass filters a loop as if it repeated forever: a first pass settles the filter for the second.</summary>
    public static void LowPassCircular(float[] x, float cutoff, int sampleRate)
    {
        var filter = new Svf();
        filter.Set(cutoff, 0.707f, sampleRate);
        foreach (float v in x)
        {
            filter.Process(v);
        }
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = filter.Process(x[i]);
        }
    }

    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// One sample of <paramref name="wave"/> at <paramref name="phase"/> (0…1), then advances it.
    /// Saw and square get a polyBLEP correction so high notes do not alias into mush.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Oscillate(Wave wave, ref double phase, double increment, float width = 0.5f)
    {
        double t = phase;
        float v = wave switch
        {
            Wave.Sine => MathF.Sin((float)(Tau * t)),
            Wave.Triangle => (float)(1 - 4 * Math.Abs(t - 0.5)),
            Wave.Saw => (float)(2 * t - 1 - Blep(t, increment)),
            _ => (float)((t < width ? 1 : -1) + Blep(t, increment) - Blep(Fraction(t + 1 - width), increment)),
        };
        phase += increment;
        if (phase >= 1)
        {
            phase -= 1;
        }
        return v;
    }

    static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    static double Fraction(double x) => x - Math.Floor(x);

    public static float Decay(double t, double timeConstant) => (float)Math.Exp(-t / timeConstant);

    /// <summary>
    /// Squashes the peaks with tanh after bringing the loudest sample to 1, then scales to
    /// <paramref name="peak"/>: every clip gets the same gentle saturation whatever its raw level.
    /// </summary>
    public static void Master(float[] samples, float drive, float peak)
    {
        float raw = Peak(samples);
        if (raw <= 0)
        {
            return;
        }
        float pre = drive / raw;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * pre);
        }
        float scale = peak / Peak(samples);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }
}
