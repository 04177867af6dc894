using Velmora.Platform.Services;

namespace Velmora.Tests.Support;

/// <summary>Counts the adverts asked for.</summary>
public sealed class FakeAdvertising : IAdvertising
{
    public int Interstitials { get; private set; }
    public int RewardedVideos { get; private set; }
    /// <summary>Whether an advert covers the game; tests set it.</summary>
    public bool IsShowing { get; set; }

    public event Action? RewardEarned;

    public void ShowInterstitial() => Interstitials++;

    public void ShowRewardedVideo()
    {
        RewardedVideos++;
        RewardEarned?.Invoke();
    }
}

/// <summary>Keeps every custom event sent.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = [];

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((name, new Dictionary<string, object>(parameters)));
}
