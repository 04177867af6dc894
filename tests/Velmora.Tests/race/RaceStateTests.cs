/*
 * Drives a race state through its phases: set up, racing, then complete or failed. The tests make
 * a state for a mode, start it, feed it crossings, checkpoints and clock time, and read back the
 * phase, fail reason, rank and time left. Once a race has ended, its outcome stands: later
 * crossings can raise the rank but leave the phase alone. The last two tests need no running race
 * and check the starting clock of each mode and the wording of a failure.
 */
using Velmora.Race;
using Velmora.State;

namespace Velmora.Tests.Race;

/// <summary>The race's rules on their own, without a scene.</summary>
public class RaceStateTests
{
    /// <summary>
    /// Sets the checkpoint total before the start and asserts that the start is accepted, so a test
    /// that uses this begins in the racing phase.
    /// </summary>
    private static RaceState Started(RaceType mode, float clock = 30f, int checkPoints = 3)
    {
        var state = RaceState.For(mode, clock);
        state.TotalCheckPoints = checkPoints;
        Assert.True(state.Start());
        return state;
    }

    /// <summary>
    /// A place up to third wins and a later one fails: 2 opponents ahead give place 3, and 3 give
    /// place 4. CheckPoint and ChampionLeague decide only once all 3 checkpoints are passed; a
    /// crossing before that lets the player go on.
    /// </summary>
    [Theory]
    // mode, opponents ahead, checkpoints passed, crossing, phase after, place
    [InlineData(RaceType.Race, 0, 0, Crossing.PlayerComplete, RacePhase.Complete, 1)]
    [InlineData(RaceType.Time, 2, 0, Crossing.PlayerComplete, RacePhase.Complete, 3)]
    [InlineData(RaceType.Race, 3, 0, Crossing.PlayerFailed, RacePhase.Failed, 4)]
    [InlineData(RaceType.CheckPoint, 0, 2, Crossing.PlayerGoesOn, RacePhase.Racing, 1)]
    [InlineData(RaceType.CheckPoint, 1, 3, Crossing.PlayerComplete, RacePhase.Complete, 2)]
    [InlineData(RaceType.ChampionLeague, 0, 0, Crossing.PlayerGoesOn, RacePhase.Racing, 1)]
    [InlineData(RaceType.ChampionLeague, 4, 3, Crossing.PlayerFailed, RacePhase.Failed, 5)]
    public void The_players_crossing_is_decided_by_place_and_by_the_checkpoint_chain(RaceType mode, int ahead, int passed, Crossing expected, RacePhase phase, int place)
    {
        var state = Started(mode);
        for (int i = 0; i < ahead; i++)
        {
            Assert.Equal(Crossing.Counted, state.CarCrossed(isPlayer: false));
        }
        for (int i = 0; i < passed; i++)
        {
            state.PassCheckPoint(i);
        }
        Assert.Equal(expected, state.CarCrossed(isPlayer: true));
        Assert.Equal(phase, state.Phase);
        Assert.Equal(place, state.PlayerRank);
        Assert.Equal(phase == RacePhase.Failed ? FailReason.Place : FailReason.None, state.FailReason);
    }

    [Fact]
    public void After_a_fail_opponents_are_ignored_and_the_player_only_counts()
    {
        // Four opponents and the player bring the rank to 5, the ignored opponent leaves it there,
        // and the player's second crossing makes it 6.
        var state = Started(RaceType.Race);
        for (int i = 0; i < 4; i++)
        {
            state.CarCrossed(isPlayer: false);
        }
        Assert.Equal(Crossing.PlayerFailed, state.CarCrossed(isPlayer: true));
        Assert.Equal(Crossing.Ignored, state.CarCrossed(isPlayer: false));
        Assert.Equal(Crossing.Counted, state.CarCrossed(isPlayer: true));
        Assert.Equal(6, state.PlayerRank);
        Assert.Equal(RacePhase.Failed, state.Phase);
    }

    [Fact]
    public void A_won_race_is_not_decided_again_by_a_second_crossing()
    {
        var state = Started(RaceType.Race);
        state.CarCrossed(isPlayer: true);
        Assert.Equal(Crossing.Counted, state.CarCrossed(isPlayer: true));
        // Unlike after a fail, an opponent who crosses behind a winner is still counted.
        Assert.Equal(Crossing.Counted, state.CarCrossed(isPlayer: false));
        Assert.Equal(RacePhase.Complete, state.Phase);
    }

    [Theory]
    [InlineData(RaceType.Time, true)]
    [InlineData(RaceType.ChampionLeague, true)]
    [InlineData(RaceType.Race, false)]
    [InlineData(RaceType.CheckPoint, false)]
    public void The_clock_running_out_before_the_finish_fails_the_timed_modes_only(RaceType mode, bool fails)
    {
        var state = Started(mode, clock: 1f);
        int failedOn = 0;
        // 120 frames are two seconds, twice the clock, so the loop runs on well past the time-up.
        for (int frame = 1; frame <= 120; frame++)
        {
            if (state.RunClock(1f / 60f))
            {
                // RunClock returns true only on the call that ends the race; a second true would
                // find failedOn already set and fail here.
                Assert.Equal(0, failedOn);
                failedOn = frame;
            }
        }
        Assert.Equal(fails ? RacePhase.Failed : RacePhase.Racing, state.Phase);
        Assert.Equal(fails ? FailReason.TimeUp : FailReason.None, state.FailReason);
        Assert.Equal(fails ? 0f : 1f, state.TimeRemaining);
        if (fails)
        {
            // One second at 60 frames a second takes 60 calls; a frame either way leaves room for
            // float rounding.
            Assert.InRange(failedOn, 59, 61);
            // A crossing after the time-up changes nothing.
            Assert.Equal(Crossing.Counted, state.CarCrossed(isPlayer: true));
            Assert.Equal(FailReason.TimeUp, state.FailReason);
        }
    }

    [Fact]
    public void The_clock_does_not_run_before_the_start_nor_decide_after_the_finish()
    {
        var state = RaceState.For(RaceType.Time, 1f);
        Assert.False(state.RunClock(2f));
        Assert.Equal(1f, state.TimeRemaining);
        state.Start();
        state.CarCrossed(isPlayer: true);
        // The step is longer than the whole clock, so only the completed phase keeps it from
        // ending in a time-up.
        Assert.False(state.RunClock(2f));
        Assert.Equal(RacePhase.Complete, state.Phase);
    }

    /// <summary>
    /// Each of the 4 checkpoints adds 5 seconds in ChampionLeague, so 20 becomes 40, and nothing in
    /// CheckPoint. Only passing the last one returns true.
    /// </summary>
    [Theory]
    [InlineData(RaceType.ChampionLeague, 40f)]
    [InlineData(RaceType.CheckPoint, 20f)]
    public void Checkpoints_add_the_modes_bonus_and_the_last_completes_the_chain(RaceType mode, float after)
    {
        var state = Started(mode, clock: 20f, checkPoints: 4);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(state.PassCheckPoint(i));
            Assert.False(state.CheckPointsCollected);
        }
        Assert.True(state.PassCheckPoint(3));
        Assert.True(state.CheckPointsCollected);
        Assert.Equal(after, state.TimeRemaining);
    }

    [Fact]
    public void A_checkpoint_after_time_up_adds_nothing_and_the_clock_stays_at_zero()
    {
        var state = Started(RaceType.ChampionLeague, clock: 1f, checkPoints: 3);
        // The step overshoots the clock by half a second, yet the time left is held at 0 and does
        // not become -0.5.
        Assert.True(state.RunClock(1.5f));
        Assert.Equal(FailReason.TimeUp, state.FailReason);
        Assert.False(state.CheckPointAddsTime);
        Assert.False(state.PassCheckPoint(0));
        Assert.Equal(0f, state.TimeRemaining);
        Assert.False(state.RunClock(1f / 60f));
        Assert.Equal(0f, state.TimeRemaining);
        Assert.Equal(RacePhase.Failed, state.Phase);
    }

    [Fact]
    public void Only_a_race_being_set_up_starts_and_the_first_fail_reason_stands()
    {
        var state = RaceState.For(RaceType.Time, 5f);
        Assert.Equal(RacePhase.SetUp, state.Phase);
        Assert.True(state.Start());
        Assert.False(state.Start());
        state.Fail(FailReason.TimeUp);
        state.Fail(FailReason.Place);
        state.Complete();
        Assert.Equal(FailReason.TimeUp, state.FailReason);
        Assert.Equal(RacePhase.Failed, state.Phase);
        Assert.False(state.Start());
    }

    /// <summary>
    /// Time takes the track's target, or the scene's value when the target is 0. Race and
    /// CheckPoint take the scene's value although a target is given, and ChampionLeague starts at
    /// 20, which is neither.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Race, 55f, 10f, 10f)]
    [InlineData(RaceType.Time, 55f, 10f, 55f)]
    [InlineData(RaceType.Time, 0f, 12f, 12f)]
    [InlineData(RaceType.CheckPoint, 55f, 10f, 10f)]
    [InlineData(RaceType.ChampionLeague, 55f, 10f, 20f)]
    public void The_clock_starts_from_the_track_the_mode_or_the_scene(RaceType mode, float trackTarget, float sceneValue, float start)
    {
        Assert.Equal(start, RaceModeRules.For(mode).ClockStart(trackTarget, sceneValue));
    }

    /// <summary>
    /// The suffix follows English ordinals, so 11 takes TH although it ends in 1, while 22 takes
    /// ND. A time-up leaves the place out of the text.
    /// </summary>
    [Theory]
    [InlineData(FailReason.TimeUp, 2, "TIME UP")]
    [InlineData(FailReason.Place, 4, "FINISHED 4TH")]
    [InlineData(FailReason.Place, 5, "FINISHED 5TH")]
    [InlineData(FailReason.Place, 11, "FINISHED 11TH")]
    [InlineData(FailReason.Place, 22, "FINISHED 22ND")]
    public void The_fail_panel_says_why(FailReason reason, int place, string text)
    {
        Assert.Equal(text, GameManager.FailReasonText(reason, place));
    }
}
