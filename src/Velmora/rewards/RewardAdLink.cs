using Velmora.Platform.Engine;
using Velmora.Platform.Services;

namespace Velmora.Rewards;

/// <summary>
/// Hands the advertising service's reward report to the scene's reward dispatcher for as long
/// as the scene lives, and starts the wait of the kind it pays (<see cref="RewardCooldowns"/>). Placed beside the <see cref="RewardManager"/> of every scene that offers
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

    // The kind paid starts its wait before the payout, so a second report cannot slip past it.
    private void Pay()
    {
        if (RewardManager.Instance is not { } dispatcher)
        {
            return;
        }
        if (RewardCooldowns.KindOf(dispatcher._ID) is { } kind)
        {
            World.Services.Get<RewardCooldowns>()?.Earned(kind);
        }
        dispatcher.OnEndRewardedAds();
    }

    /// <summary>Adds a dispatcher and its link to <paramref name="go"/>.</summary>
    public static RewardManager Attach(GameObject go)
    {
        var dispatcher = go.AddComponent<RewardManager>();
        go.AddComponent<RewardAdLink>();
        return dispatcher;
    }
}
