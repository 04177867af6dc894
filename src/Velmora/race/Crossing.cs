namespace Velmora.Race;

/// <summary>What one car's crossing of the finish line meant to the race.</summary>
public enum Crossing
{
    /// <summary>Not counted: a computer-driven car after the race has failed.</summary>
    Ignored,

    /// <summary>Counted for the board, and nothing more follows (an opponent, or the player after the race ended).</summary>
    Counted,

    /// <summary>The player crossed before the checkpoint chain was complete: counted, and the race goes on.</summary>
    PlayerGoesOn,

    /// <summary>The player finished in a winning place: the race is complete.</summary>
    PlayerComplete,

    /// <summary>The player finished outside the winning places: the race has failed.</summary>
    PlayerFailed,
}
