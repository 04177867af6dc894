using Velmora.Platform.Engine;
using Velmora.Platform.Services;

namespace Velmora.Rewards;

/// <summary>
/// Hands the advertising service's reward report to the scene's reward dispatcher for as long
/// as the scene lives. Placed beside the <see cref="RewardManager"/> of every scene that offers
/// rewards; without an advertising service it does nothing.
/// </summary>
public sealed class RewardAdLink : Component
{
    private IAdvertising? ads;

    protected override void OnEnable()
    {
        ads = World.Services.Get<IAdvertising>();
        if (ads is not null)
        {
            ads.RewardEarned += Pay;
        }
    }

    protected override void OnDisable()
    {
        if (ads is not null)
        {
            ads.RewardEarned -= Pay;
            ads = null;
        }
    }

    private static void Pay() => RewardManager.Instance?.OnEndRewardedAds();

    /// <summary>Adds a dispatcher and its link to <paramref name="go"/>.</summary>
    public static RewardManager Attach(GameObject go)
    {
        var dispatcher = go.AddComponent<RewardManager>();
        go.AddComponent<RewardAdLink>();
        return dispatcher;
    }
}
