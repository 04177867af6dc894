namespace Velmora.Platform.Backend.Audio;

/// <summary>
/// The few things the audio backend needs from a sound device: clips uploaded once, and
/// voices (one per playing source) that share a clip's samples. Handles are small integers.
/// </summary>
internal interface IVoiceDevice : IDisposable
{
    /// <summary>Uploads a copy of the PCM samples (the clip may let its own go); returns a clip handle, or −1 for a clip with no samples.</summary>
    int LoadClip(Engine.AudioClip clip);

    void UnloadClip(int clip);

    int CreateVoice(int clip);

    void UnloadVoice(int voice);

    void Play(int voice);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);
}
