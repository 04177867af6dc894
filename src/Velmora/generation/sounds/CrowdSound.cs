namespace Velmora.Generation.Sounds;

/// <summary>
/// The grandstand's murmur: noise through a few voice-like bands, swelling slowly. Every swell
/// repeats a whole number of times within the clip and the filters run round the buffer
/// twice, so it loops without a seam; played once it is a short cheer.
/// </summary>
internal static class CrowdSound
{
    public const int SampleRate = 22050;
    public const double Seconds = 4.0;

    // Centre frequency, resonance and level of each band: chest, voice, and the bright edge of shouts.
    static readonly (float Hz, float Q, float Gain)[] Bands =
    [
        (320f, 1.2f, 0.8f),
        (850f, 1.6f, 1.0f),
        (1900f, 2.2f, 0.45f),
    ];

    public static int FrameCount => (int)(Seconds * SampleRate);

    /// <summary>Seconds the cheer takes to rise and to die away.</summary>
    public const double CheerRise = 0.25, CheerFall = 1.5;

    /// <summary>
    /// The murmur played once as a cheer: it rises quickly and dies away over its last
    /// <see cref="CheerFall"/> seconds, so it ends instead of being cut off where the loop would go round.
    /// </summary>
    public static float[] Cheer()
    {
        var s = Render();
        int rise = (int)(CheerRise * SampleRate), fall = (int)(CheerFall * SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float up = Math.Min(1f, (float)i / rise);
            float down = Math.Min(1f, (float)(s.Length - 1 - i) / fall);
            s[i] *= up * down * down;
        }
        return s;
    }

    public static float[] Render()
    {
        int length = FrameCount;
        var noise = new Noise(4242);
        var raw = new float[length];
        for (int i = 0; i < length; i++)
        {
            raw[i] = noise.Next();
        }
        var s = new float[length];
        foreach (var (hz, q, gain) in Bands)
        {
            var band = BandCircular(raw, hz, q);
            for (int i = 0; i < length; i++)
            {
                s[i] += gain * band[i];
            }
        }
        for (int i = 0; i < length; i++)
        {
            double phase = (double)i / length;
            // Swells of 4, 3 and 7 per loop: uneven enough to sound like people, whole so it loops.
            double swell = 0.65
                + 0.2 * Math.Sin(Dsp.Tau * 1 * phase)
                + 0.1 * Math.Sin(Dsp.Tau * 3 * phase + 1.3)
                + 0.05 * Math.Sin(Dsp.Tau * 7 * phase + 0.4);
            s[i] *= (float)swell;
        }
        Dsp.Master(s, 0.9f, 0.6f);
        return s;
    }

    /// <summary>Band-pass as if the buffer repeated forever: a first pass settles the filter for the second.</summary>
    static float[] BandCircular(float[] x, float hz, float q)
    {
        var filter = new Svf();
        filter.Set(hz, q, SampleRate);
        foreach (float v in x)
        {
            filter.Process(v);
        }
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            filter.Process(x[i]);
            y[i] = filter.Band;
        }
        return y;
    }
}
