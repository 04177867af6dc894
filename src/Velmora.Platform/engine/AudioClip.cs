namespace Velmora.Platform.Engine;

/// <summary>
/// PCM sound data: interleaved float samples in −1…1. <see cref="Length"/> is in seconds.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate and channel count must be positive");
        }
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;
}
