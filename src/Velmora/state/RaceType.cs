namespace Velmora.State;

/// <summary>Race mode; the value is also the mode digit in saved-progress keys.</summary>
public enum RaceType
{
    /// <summary>Plain race to the finish line.</summary>
    Race = 0,

    /// <summary>Race with a countdown clock on screen.</summary>
    Time = 1,

    /// <summary>Every checkpoint must be passed before the finish counts.</summary>
    CheckPoint = 2,

    /// <summary>Clock and checkpoints; each checkpoint adds five seconds.</summary>
    ChampionLeague = 3,
}
