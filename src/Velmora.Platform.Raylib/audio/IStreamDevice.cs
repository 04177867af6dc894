namespace Velmora.Platform.Backend.Audio;

/// <summary>A sound device fed a stream of 16-bit interleaved stereo frames.</summary>
internal interface IStreamDevice : IDisposable
{
    /// <summary>True when the device has played a buffer and wants the next one.</summary>
    bool NeedsData { get; }

    void Write(short[] frames, int frameCount);
}
