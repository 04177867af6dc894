using Velmora.State;

namespace Velmora.Race;

/// <summary>
/// The rules of one race and where it stands, kept apart from the scene so they can be tested
/// alone. The race controller owns one; the finish line, the checkpoints and the intro report
/// their events to it and act on the answer. Transitions:
/// <see cref="RacePhase.SetUp"/> → <see cref="Start"/> → <see cref="RacePhase.Racing"/>;
/// a finish-line crossing (<see cref="CarCrossed"/>) or the clock running out
/// (<see cref="RunClock"/>) → <see cref="RacePhase.Complete"/> or <see cref="RacePhase.Failed"/>.
/// A finish can be decided before the start has been reported (scenes that skip the intro).
/// </summary>
public sealed class RaceState
{
    /// <summary>Finishing places that win the level; any later place fails it.</summary>
    public const int WinningPlaces = 3;

    public RaceState(RaceModeRules rules) => Rules = rules;

    /// <summary>The mode's rules; set again when the race scene learns its mode.</summary>
    public RaceModeRules Rules { get; set; }

    public RacePhase Phase { get; private set; } = RacePhase.SetUp;

    /// <summary>Why the race failed, or <see cref="FailReason.None"/>.</summary>
    public FailReason FailReason { get; private set; }

    /// <summary>Crossings counted at the finish line; at the player's crossing, the player's place.</summary>
    public int PlayerRank { get; set; }

    /// <summary>Seconds left on the countdown clock (it runs only where the rules say so).</summary>
    public float TimeRemaining { get; set; }

    public int TotalCheckPoints { get; set; }

    public bool CheckPointsCollected { get; private set; }

    /// <summary>True from the start on, whatever the end.</summary>
    public bool Started => Phase != RacePhase.SetUp;

    /// <summary>The cars are released. Only a race still being set up starts; false otherwise.</summary>
    public bool Start()
    {
        if (Phase != RacePhase.SetUp)
        {
            return false;
        }
        Phase = RacePhase.Racing;
        return true;
    }

    /// <summary>
    /// The player's car passed checkpoint <paramref name="index"/> (the chain shows only the
    /// next one, so passes arrive in order). Adds the mode's bonus to the clock while the race
    /// runs (<see cref="CheckPointAddsTime"/>): a race lost on the clock stays lost, its clock at
    /// zero. Returns true when it was the last of the chain.
    /// </summary>
    public bool PassCheckPoint(int index)
    {
        if (CheckPointAddsTime)
        {
            TimeRemaining += Rules.CheckPointBonus;
        }
        if (index != TotalCheckPoints - 1)
        {
            return false;
        }
        CheckPointsCollected = true;
        return true;
    }

    /// <summary>True when a checkpoint passed now adds the mode's bonus to the clock: until the race is decided.</summary>
    public bool CheckPointAddsTime => Rules.CheckPointBonus > 0f && Phase is RacePhase.SetUp or RacePhase.Racing;

    /// <summary>A car crossed the finish line; <paramref name="isPlayer"/> for the player's car.</summary>
    public Crossing CarCrossed(bool isPlayer)
    {
        if (!isPlayer)
        {
            if (Phase == RacePhase.Failed)
            {
                return Crossing.Ignored;
            }
            PlayerRank++;
            return Crossing.Counted;
        }
        PlayerRank++;
        if (Phase is RacePhase.Failed or RacePhase.Complete)
        {
            return Crossing.Counted;
        }
        if (PlayerRank > WinningPlaces)
        {
            Fail(FailReason.Place);
            return Crossing.PlayerFailed;
        }
        if (Rules.NeedsCheckPoints && !CheckPointsCollected)
        {
            return Crossing.PlayerGoesOn;
        }
        Complete();
        return Crossing.PlayerComplete;
    }

    /// <summary>
    /// Runs the countdown one frame of <paramref name="dt"/> seconds, where the rules run it and
    /// the race has started. Returns true on the frame the clock runs out while the player is
    /// still racing: the race has then failed with <see cref="FailReason.TimeUp"/>. After the
    /// player's finish the clock runs on to zero and decides nothing.
    /// </summary>
    public bool RunClock(float dt)
    {
        if (!Rules.RunsClock || !Started || TimeRemaining <= 0f)
        {
            return false;
        }
        TimeRemaining -= dt;
        if (TimeRemaining > 0f || Phase != RacePhase.Racing)
        {
            return false;
        }
        TimeRemaining = 0f;
        Fail(FailReason.TimeUp);
        return true;
    }

    /// <summary>The player has won. Only a race not yet decided completes.</summary>
    public void Complete()
    {
        if (Phase is RacePhase.SetUp or RacePhase.Racing)
        {
            Phase = RacePhase.Complete;
        }
    }

    /// <summary>The level has failed for <paramref name="reason"/>; the first reason given stands.</summary>
    public void Fail(FailReason reason)
    {
        if (Phase == RacePhase.Failed)
        {
            return;
        }
        Phase = RacePhase.Failed;
        FailReason = reason;
    }

    /// <summary>A race of <paramref name="mode"/> being set up, its clock at <paramref name="clock"/>.</summary>
    public static RaceState For(RaceType mode, float clock) => new(RaceModeRules.For(mode)) { TimeRemaining = clock };
}
