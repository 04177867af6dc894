namespace Velmora.Platform.Backend.Audio;

/// <summary>Float samples (−1…1) to the 16-bit PCM the device is fed; out-of-range values clip.</summary>
internal static class PcmConverter
{
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s))
            {
                s = 0f;
            }
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }
}
