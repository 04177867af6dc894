namespace Velmora.Race;

/// <summary>Why a race failed.</summary>
public enum FailReason
{
    /// <summary>The race has not failed.</summary>
    None,

    /// <summary>The player crossed the line outside the winning places.</summary>
    Place,

    /// <summary>The countdown clock reached zero before the player finished.</summary>
    TimeUp,
}
