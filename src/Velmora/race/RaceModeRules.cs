using Velmora.State;

namespace Velmora.Race;

/// <summary>
/// What sets one mode apart from the others, as data: whether the countdown clock runs and where
/// it starts, whether every checkpoint must be passed before the finish counts, and the seconds a
/// checkpoint adds. Everything not in this table is the same in every mode.
/// </summary>
/// <param name="Mode">The mode these rules are for.</param>
/// <param name="RunsClock">The countdown clock runs, and reaching zero before the player finishes fails the race.</param>
/// <param name="TrackSetsClock">The clock starts from the track's own target (when it has one).</param>
/// <param name="FixedClock">Seconds on the clock at the start when it is the same on every track; 0 for none.</param>
/// <param name="NeedsCheckPoints">The checkpoint chain is shown and must be complete before a finish counts.</param>
/// <param name="CheckPointBonus">Seconds added to the clock by each checkpoint passed.</param>
public sealed record RaceModeRules(RaceType Mode, bool RunsClock, bool TrackSetsClock, float FixedClock, bool NeedsCheckPoints, float CheckPointBonus)
{
    /// <summary>Seconds on the ChampionLeague clock at the start, before any checkpoint.</summary>
    public const float ChampionLeagueClock = 20f;

    /// <summary>Seconds each ChampionLeague checkpoint adds.</summary>
    public const float ChampionLeagueBonus = 5f;

    private static readonly RaceModeRules[] Table =
    [
        new(RaceType.Race, RunsClock: false, TrackSetsClock: false, FixedClock: 0f, NeedsCheckPoints: false, CheckPointBonus: 0f),
        new(RaceType.Time, RunsClock: true, TrackSetsClock: true, FixedClock: 0f, NeedsCheckPoints: false, CheckPointBonus: 0f),
        new(RaceType.CheckPoint, RunsClock: false, TrackSetsClock: false, FixedClock: 0f, NeedsCheckPoints: true, CheckPointBonus: 0f),
        new(RaceType.ChampionLeague, RunsClock: true, TrackSetsClock: false, FixedClock: ChampionLeagueClock, NeedsCheckPoints: true, CheckPointBonus: ChampionLeagueBonus),
    ];

    /// <summary>The rules of <paramref name="mode"/>.</summary>
    public static RaceModeRules For(RaceType mode) =>
        Array.Find(Table, r => r.Mode == mode) ?? throw new ArgumentOutOfRangeException(nameof(mode), mode, "no rules for this mode");

    /// <summary>The clock's start value on a track whose own target is <paramref name="trackTarget"/> (0 for none), given the scene's value.</summary>
    public float ClockStart(float trackTarget, float sceneValue) =>
        TrackSetsClock && trackTarget > 0f ? trackTarget
        : FixedClock > 0f ? FixedClock
        : sceneValue;
}
