using Velmora.Platform.Services;

namespace Velmora.Tests.Support;

/// <summary>Counts the adverts asked for.</summary>
public sealed class FakeAdvertising : IAdvertising
{
    public int Interstitials { get; private set; }
    public int RewardedVideos { get; private set; }
    public bool IsShowing => false;

    public event Action? RewardEarned;

    public void ShowInterstitial() => Interstitials++;

    public void ShowRewardedVideo()
    {
        RewardedVideos++;
        RewardEarned?.Invoke();
    }
}
