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
