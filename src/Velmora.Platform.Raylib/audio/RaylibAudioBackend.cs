using System.Diagnostics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Audio;

namespace Velmora.Platform.Backend.Audio;

/// <summary>
/// The sound device: the engine's <see cref="AudioMixer"/> mixes every source, and this only
/// feeds its stream to raylib's audio stream (16-bit stereo). The stream is topped up once a
/// frame, after the sources have been updated, with as many blocks as the device has played.
/// With no device, <see cref="Open"/> hands back the silent backend and says so once.
/// </summary>
public sealed class RaylibAudioBackend : MixerAudioBackend, IDisposable
{
    /// <summary>The line printed (once per process) when no sound device can be opened.</summary>
    public const string NoDeviceMessage = "no sound device: the game runs silently";

    public const int SampleRate = 48000;

    /// <summary>Frames per device buffer (raylib keeps two): about 43 ms, room for a slow frame.</summary>
    public const int BufferFrames = 2048;

    /// <summary>Voices in the pool: six cars' engines and road sounds, the crowd, the music and room for effects.</summary>
    public const int VoiceCount = 96;

    private static int noDeviceReported;

    private readonly IStreamDevice device;
    private readonly float[] mix = new float[BufferFrames * 2];
    private readonly short[] pcm = new short[BufferFrames * 2];
    private long mixTicks;
    private long mixedFrames;

    internal RaylibAudioBackend(IStreamDevice device, AudioMixer mixer)
        : base(mixer) => this.device = device;

    /// <summary>Seconds spent mixing so far (the frame bench sets it against the frame).</summary>
    public double MixSeconds => (double)mixTicks / Stopwatch.Frequency;

    /// <summary>Frames mixed and handed to the device so far.</summary>
    public long MixedFrames => mixedFrames;

    /// <summary>
    /// The device backend, or the silent one when muted or when no device opens (then
    /// <see cref="NoDeviceMessage"/> goes to <paramref name="error"/> the first time).
    /// </summary>
    public static IAudioBackend Open(bool mute, TextWriter error)
    {
        if (mute)
        {
            return new NullAudioBackend();
        }
        var device = RaylibStreamDevice.TryOpen(SampleRate, BufferFrames);
        if (device is null)
        {
            ReportNoDevice(error);
            return new NullAudioBackend();
        }
        return new RaylibAudioBackend(device, new AudioMixer(SampleRate, VoiceCount, phaseSeed: (uint)Stopwatch.GetTimestamp()));
    }

    internal static void ReportNoDevice(TextWriter error)
    {
        if (Interlocked.Exchange(ref noDeviceReported, 1) == 0)
        {
            error.WriteLine(NoDeviceMessage);
        }
    }

    public override void EndFrame()
    {
        // Two buffers at most: a long stall is not caught up with a burst of old sound.
        for (int k = 0; k < 2 && device.NeedsData; k++)
        {
            long start = Stopwatch.GetTimestamp();
            Mixer.Render(mix);
            PcmConverter.ToPcm16(mix, pcm);
            mixTicks += Stopwatch.GetTimestamp() - start;
            device.Write(pcm, BufferFrames);
            mixedFrames += BufferFrames;
        }
    }

    public void Dispose()
    {
        Mixer.Clear();
        device.Dispose();
    }
}
