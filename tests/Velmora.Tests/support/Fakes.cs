using Velmora.Platform.Engine;
using Velmora.Platform.Services;

namespace Velmora.Tests.Support;

/// <summary>An advertising service that only counts requests; tests raise the reward by hand.</summary>
internal sealed class FakeAds : IAdvertising
{
    public int Interstitials { get; private set; }
    public int RewardedVideos { get; private set; }
    public bool IsShowing => false;

    public event Action? RewardEarned;

    public void ShowInterstitial() => Interstitials++;

    public void ShowRewardedVideo() => RewardedVideos++;

    public void Earn() => RewardEarned?.Invoke();

    public int Subscribers => RewardEarned?.GetInvocationList().Length ?? 0;
}

internal sealed class FakeShare : IShareService
{
    public List<(string Subject, string Text)> Sent { get; } = [];

    public void Share(string subject, string text) => Sent.Add((subject, text));
}

internal sealed class FakeLinks : ILinkOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string link)
    {
        Opened.Add(link);
        return true;
    }
}

internal sealed class FakeLifetime : IApplicationLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}

/// <summary>Writes every sound started to the log, so tests can see sounds and log lines in order.</summary>
internal sealed class LoggingAudioBackend(MemoryLogSink log) : IAudioBackend
{
    public bool Available => true;

    public void Play(AudioSource source) => log.Write("play:" + source.clip?.name);

    public void Stop(AudioSource source) { }

    public void Update(AudioSource source) { }
}

/// <summary>Prefs storage that records which key each save changed, in order.</summary>
internal sealed class RecordingStorage : IPrefsStorage
{
    private Dictionary<string, int> last = [];

    public List<string> ChangedKeys { get; } = [];

    /// <summary>The keys each save changed, one list per save.</summary>
    public List<List<string>> Saves { get; } = [];
    public string? Notice { get; private set; }

    public IReadOnlyDictionary<string, int> Load() => new Dictionary<string, int>(last);

    public bool Save(IReadOnlyDictionary<string, int> entries)
    {
        var changed = new List<string>();
        foreach (var (key, value) in entries)
        {
            if (!last.TryGetValue(key, out var old) || old != value)
            {
                changed.Add(key);
            }
        }
        ChangedKeys.AddRange(changed);
        Saves.Add(changed);
        last = new Dictionary<string, int>(entries);
        return true;
    }

    public void Report(string message) => Notice = message;

    public void Seed(string key, int value) => last[key] = value;
}
