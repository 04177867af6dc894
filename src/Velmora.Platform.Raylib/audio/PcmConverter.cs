namespace Velmora.Platform.Backend.Audio;

/// <summary>Float samples (−1…1) to the 16-bit PCM the device is fed; out-of-range values clip.</summary>
internal static class PcmConverter
{
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm);
        return pcm;
    }

    /// <summary>Converts into <paramref name="pcm"/> (as long as <paramref name="samples"/>), allocating nothing.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s))
            {
                s = 0f;
            }
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
    }
}
