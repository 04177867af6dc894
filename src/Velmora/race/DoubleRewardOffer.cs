using Velmora.Platform.Engine;
using Velmora.Platform.Services;

namespace Velmora.Race;

/// <summary>
/// The level-complete panel's doubled-reward choice. With the advertising service present it
/// shows a rewarded video and pays the doubled reward (<see cref="GameManager.Reward"/>) when
/// the video reports its reward; a skipped video pays nothing and the offer stays. Without the
/// service it pays at once.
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
        waitingOn = ads;
        // Subscribed first: a video may report its reward before ShowRewardedVideo returns.
        ads.RewardEarned += Earned;
        ads.ShowRewardedVideo();
    }

    private void Earned()
    {
        StopWaiting();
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
