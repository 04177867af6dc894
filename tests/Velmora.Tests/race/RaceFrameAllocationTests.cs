using Velmora.Replay;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

/// <summary>
/// A running race, recorded for its replay as the game records every race, allocates nothing
/// frame after frame: clocks ticking, cars swapping places, the recording growing.
/// </summary>
public class RaceFrameAllocationTests : GameStateTest
{
    [Theory]
    [InlineData(RaceType.Race, 2, 60)]
    [InlineData(RaceType.Race, 2, 240)]
    [InlineData(RaceType.Time, 1, 144)]
    [InlineData(RaceType.CheckPoint, 3, 240)]
    public void A_recorded_race_allocates_nothing_once_it_runs(RaceType mode, int level, int framesPerSecond)
    {
        var session = new ReplaySession((ReplayStore?)null);
        var race = GameRace.Start(mode, level, beforeStart: session.Attach);
        float dt = 1f / framesPerSecond;
        // The intro, the count-down and the start, then a few seconds at race pace.
        for (int i = 0; i < 12 * framesPerSecond; i++)
        {
            race.World.Step(dt);
        }
        Assert.True(race.Race.isGameStarted, "the race never started");

        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 25 * framesPerSecond;
        for (int i = 0; i < frames && race.Result is null; i++)
        {
            race.World.Step(dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(race.Result);
        Assert.True(session.Current!.Steps.Count > 1000, "the race was not recorded");
        Assert.Equal(0, allocated);
    }
}
