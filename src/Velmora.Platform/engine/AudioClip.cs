namespace Velmora.Platform.Engine;

/// <summary>
/// PCM sound data: interleaved float samples in −1…1. <see cref="Length"/> is in seconds. A
/// clip may be made ahead of its samples, from its frame count and a render function: its
/// length is known at once (the audio clock needs nothing more) and the samples are rendered
/// on first read, once, so a run that never plays sound aloud never synthesises any.
/// </summary>
public sealed class AudioClip
{
    private Lazy<float[]> samples;

    // Makes a fresh lazy render for a clip whose samples were let go; null for given samples.
    private readonly Func<Lazy<float[]>>? remake;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, Checked(sampleRate, channels), channels, new Lazy<float[]>(samples))
    {
        FrameCount = samples.Length / channels;
    }

    /// <param name="frameCount">Frames <paramref name="render"/> will return (times <paramref name="channels"/> samples); a mismatch is an error on first read.</param>
    public AudioClip(string name, int frameCount, int sampleRate, Func<float[]> render, int channels = 1)
        : this(name, Checked(sampleRate, channels), channels, Render(name, render, frameCount * channels))
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        FrameCount = frameCount;
        remake = () => Render(name, render, frameCount * channels);
    }

    private static Lazy<float[]> Render(string name, Func<float[]> render, int expected) =>
        new(() => Rendered(name, render(), expected), LazyThreadSafetyMode.ExecutionAndPublication);

    private AudioClip(string name, int sampleRate, int channels, Lazy<float[]> samples)
    {
        this.name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string name { get; }

    /// <summary>The samples; the first read of a clip made from a render function renders them (and waits for a render under way).</summary>
    public float[] Samples => samples.Value;

    /// <summary>True once the samples exist.</summary>
    public bool IsRendered => samples.IsValueCreated;

    /// <summary>True once <see cref="ReleaseSamples"/> has let the rendered samples go.</summary>
    public bool SamplesReleased { get; private set; }

    /// <summary>
    /// Lets the rendered samples go (a sound device that holds its own copy calls this): a
    /// later read renders them again, the same. A clip given its samples keeps them; false then,
    /// and while nothing is rendered.
    /// </summary>
    public bool ReleaseSamples()
    {
        if (remake is null || !samples.IsValueCreated)
        {
            return false;
        }
        samples = remake();
        SamplesReleased = true;
        return true;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount { get; }
    public float Length => (float)FrameCount / SampleRate;

    // The sample rate, once it and the channel count are known to be positive.
    private static int Checked(int sampleRate, int channels)
    {
        if (sampleRate <= 0 || channels <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate and channel count must be positive");
        }
        return sampleRate;
    }

    private static float[] Rendered(string name, float[] samples, int expected) => samples.Length == expected
        ? samples
        : throw new InvalidOperationException($"sound '{name}' rendered {samples.Length} samples, not the {expected} it declared");
}
