/*
 * Checks that a rewarded video shown through a fake advertising service starts the cooldown chosen
 * by the dispatcher's `_ID`. The fake, the clock and the dispatcher meet in one test world, so all
 * are in place before the video is shown.
 */
using Velmora.Rewards;
using Velmora.Tests.Support;

namespace Velmora.Tests.Rewards;

[Collection(GameStatics.Name)]
public class RewardAdLinkTests
{
    [Theory]
    [InlineData(0, RewardKind.Cash)]
    [InlineData(1, RewardKind.Car)]
    [InlineData(2, RewardKind.ModeCard)]
    [InlineData(3, RewardKind.ModeCard2)]
    [InlineData(4, null)] // pays nothing, so waits for nothing
    [InlineData(7, null)]
    public void A_watched_video_starts_the_wait_of_the_kind_it_paid_and_no_other(int id, RewardKind? kind)
    {
        var t = new TestWorld();
        var ads = new FakeAdvertising();
        t.World.Services.Set<Velmora.Platform.Services.IAdvertising>(ads);
        var waits = new RewardCooldowns();
        RewardClock.Install(t.World, waits, null);
        var dispatcher = RewardAdLink.Attach(t.World.CreateObject("RewardManager"));
        t.Step();
        dispatcher._ID = id;

        ads.ShowRewardedVideo();

        for (var k = (RewardKind)0; k < RewardKind.Count; k++)
        {
            // With a null kind the comparison is false for each k, so ids 4 and 7 demand that all
            // kinds stay ready.
            Assert.Equal(k == kind, !waits.Ready(k));
        }
        Assert.Equal(kind is not null, waits.AnyWaiting);
    }
}
