using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Rewards;

namespace Velmora.Race;

/// <summary>
/// The level-complete panel's doubled-reward choice. With the advertising service present it
/// shows a rewarded video and pays the doubled reward (<see cref="GameManager.Reward"/>) when
/// the video reports its reward; a skipped video pays nothing and the offer stays. Like every
/// rewarded advert it is paid at most once per <see cref="RewardCooldowns.Seconds"/> of play.
/// Without the service it pays at once.
/// </summary>
public class DoubleRewardOffer : Component
{
    private IAdvertising? waitingOn;

    /// <summary>Bound to the doubled-reward button.</summary>
    public void Take()
    {
        var race = GameManager.instance;
        if (race is not { IsAlive: true } || waitingOn is not null)
        {
            return;
        }
        var ads = World.Services.Get<IAdvertising>();
        if (ads is null)
        {
            race.Reward();
            return;
        }
        // An advert network limits rewarded views: this reward waits out its time too.
        if (World.Services.Get<RewardCooldowns>() is { } waits && !waits.Ready(RewardKind.DoubleReward))
        {
            return;
        }
        waitingOn = ads;
        // Subscribed first: a video may report its reward before ShowRewardedVideo returns.
        ads.RewardEarned += Earned;
        ads.ShowRewardedVideo();
    }

    private void Earned()
    {
        StopWaiting();
        World.Services.Get<RewardCooldowns>()?.Earned(RewardKind.DoubleReward);
        if (IsAlive && GameManager.instance is { IsAlive: true } race)
        {
            race.Reward();
        }
    }

    private void StopWaiting()
    {
        if (waitingOn is not null)
        {
            waitingOn.RewardEarned -= Earned;
            waitingOn = null;
        }
    }

    protected override void OnDestroy() => StopWaiting();
}
