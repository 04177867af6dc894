namespace Velmora.Race;

/// <summary>
/// The run's hand-over from whoever starts a quick race (the command line, the menu, the result
/// panel's "race again") to the race scene: set <see cref="Pending"/> before loading the scene;
/// the scene takes it as it is built, so a race of the game's modes loaded later is not a quick race.
/// </summary>
public sealed class QuickRaceSelection
{
    public QuickRaceSettings? Pending { get; set; }

    /// <summary>The pending quick race, cleared.</summary>
    public QuickRaceSettings? Take()
    {
        var s = Pending;
        Pending = null;
        return s;
    }
}
