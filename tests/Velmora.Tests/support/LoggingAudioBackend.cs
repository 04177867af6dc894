using Velmora.Platform.Engine;

namespace Velmora.Tests.Support;

/// <summary>Writes every sound started to the log, so tests can see sounds and log lines in order.</summary>
internal sealed class LoggingAudioBackend(MemoryLogSink log) : IAudioBackend
{
    public bool Available => true;

    public void Play(AudioSource source) => log.Write("play:" + source.clip?.name);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => log.Write("play:" + clip.name);

    public void Stop(AudioSource source) { }

    public void Update(AudioSource source) { }
}
