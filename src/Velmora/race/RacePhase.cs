namespace Velmora.Race;

/// <summary>Where the race of the loaded race scene stands (read from the race controller's flags).</summary>
public enum RacePhase
{
    /// <summary>Level shown, cars spawned and held on the grid, intro running.</summary>
    SetUp,

    /// <summary>The intro has ended; the cars drive and the HUD counts.</summary>
    Racing,

    /// <summary>The player has won: the level-complete panel shows, cash and progress are written.</summary>
    Complete,

    /// <summary>The level has failed: the level-failed panel shows.</summary>
    Failed,
}
