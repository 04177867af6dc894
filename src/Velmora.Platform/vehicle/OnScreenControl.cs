using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Base of the on-screen driving controls: where they write (the scene's
/// <see cref="DrivingControls"/> unless one is set) and whether the game is paused, when a
/// control ignores the pointer (letting go still counts, so nothing stays held after a pause).
/// </summary>
public abstract class OnScreenControl : Component
{
    private DrivingControls? found;

    /// <summary>The controls this one writes to; empty: the first in the scene.</summary>
    public DrivingControls? controls { get; set; }

    protected DrivingControls? Target
    {
        get
        {
            if (controls is not null)
            {
                return controls;
            }
            if (found is null || !found.isActiveAndEnabled)
            {
                found = FindObjectOfType<DrivingControls>();
            }
            return found;
        }
    }

    /// <summary>The game is paused (time scale 0).</summary>
    protected bool Paused => World.Time.timeScale == 0f;
}
