using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>
/// Per-level data on a level root. In the Time mode the race controller starts the clock from
/// <see cref="timeTarget"/> when it is set (above 0), so each track can carry a fair target;
/// at 0 the controller keeps its own value (the scene's, or the class default of 10).
/// </summary>
public class LevelRoot : Component
{
    /// <summary>Seconds on the Time-mode clock at the start of this level; 0 leaves the race controller's value.</summary>
    public float timeTarget;
}
