using Raylib_cs;

namespace Velmora.Platform.Backend.Audio;

/// <summary>raylib's audio device with one 16-bit stereo stream that plays whatever the mixer writes.</summary>
internal sealed unsafe class RaylibStreamDevice : IStreamDevice
{
    private readonly AudioStream stream;

    private RaylibStreamDevice(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the default playback device and a stream on it, or returns null when there is none.</summary>
    public static RaylibStreamDevice? TryOpen(int sampleRate, int bufferFrames)
    {
        RaylibLog.Install();
        AlsaQuiet.Install();
        bool ready = RaylibLog.Quietly(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (!ready)
        {
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 2);
        Raylib.PlayAudioStream(stream);
        return new RaylibStreamDevice(stream);
    }

    public bool NeedsData => Raylib.IsAudioStreamProcessed(stream);

    public void Write(short[] frames, int frameCount)
    {
        fixed (short* data = frames)
        {
            Raylib.UpdateAudioStream(stream, data, frameCount);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
