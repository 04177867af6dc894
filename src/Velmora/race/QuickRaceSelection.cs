using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>
/// The run's hand-over from whoever starts a quick race (the command line, the menu, the result
/// panel's "race again") to the race scene: set <see cref="Pending"/> before loading the scene;
/// the scene takes it as it is built. A quick race being left hands itself on, so the pause
/// panel's restart (a plain reload of the race scene) races it again; any other scene loaded
/// drops what is pending, so a race of the game's modes started later is never a quick race.
/// </summary>
public sealed class QuickRaceSelection
{
    /// <param name="raceScene">The race scene's name: loading any other scene drops the pending race.</param>
    public QuickRaceSelection(World world, string raceScene)
    {
        world.SceneLoaded += scene =>
        {
            if (scene.name != raceScene)
            {
                Pending = null;
            }
        };
    }

    public QuickRaceSettings? Pending { get; set; }

    /// <summary>The pending quick race, cleared.</summary>
    public QuickRaceSettings? Take()
    {
        var s = Pending;
        Pending = null;
        return s;
    }
}
