using System.Diagnostics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Audio;

namespace Velmora.FrameBench;

/// <summary>
/// The game's own mixer with no device behind it: each frame it mixes the frame's share of the
/// stream (its time at the device's rate), as the window's device would ask for it, and times that.
/// </summary>
internal sealed class MixMeter(AudioMixer mixer) : MixerAudioBackend(mixer)
{
    private readonly float[] buffer = new float[mixer.SampleRate / 5 * 2];
    private double pending;
    private long ticks;

    public override void BeginFrame(AudioSystem audio, float dt)
    {
        base.BeginFrame(audio, dt);
        pending += dt * Mixer.SampleRate;
    }

    public override void EndFrame()
    {
        int frames = Math.Min((int)pending, buffer.Length / 2);
        pending -= frames;
        long start = Stopwatch.GetTimestamp();
        Mixer.Render(buffer.AsSpan(0, frames * 2));
        ticks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Milliseconds spent mixing since the last call.</summary>
    public double TakeMilliseconds()
    {
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        ticks = 0;
        return ms;
    }
}
