namespace Velmora.Platform.Engine.Audio;

/// <summary>One playing clip in the mixer: where it is, how fast it goes, its gains and filter. Kept in a fixed pool.</summary>
internal sealed class MixerVoice
{
    public bool Active;
    public int Generation;
    public long Serial;
    public AudioClip? Clip;
    public float[] Data = [];
    public int Channels;
    public int Frames;
    public double Position;
    /// <summary>Clip frames per output frame at pitch 1.</summary>
    public double BaseStep;
    public float Pitch = 1f;
    public bool Loop;
    public AudioGroup Bus;
    public int Priority;
    public bool Ducks;

    // Gains now and where they glide to over the next block.
    public float GainL, GainR, TargetL, TargetR;

    // One-pole low-pass: coefficient now and target, and its state per channel.
    public float Filter = 1f, TargetFilter = 1f;
    public float StateL, StateR;

    // Fading out after a stop: the fade's level and its step per frame.
    public bool Releasing;
    public float Fade = 1f;
    public float FadeStep;
}
