using Velmora.State;

namespace Velmora.Content;

/// <summary>
/// How much content the game holds: levels per mode (the menu's level buttons), cars in the
/// garage, computer-driven opponents per race. The command line checks against these.
/// </summary>
public static class GameLimits
{
    /// <summary>Cars in the garage; indices 0 to <c>CarCount - 1</c>.</summary>
    public const int CarCount = 8;

    /// <summary>Most computer-driven opponents in one race (and the mode cards' choice).</summary>
    public const int MaxOpponents = 4;

    /// <summary>Level buttons of a mode; levels 0 to <c>LevelCount - 1</c>.</summary>
    public static int LevelCount(RaceType mode) => mode switch
    {
        RaceType.Race => 6,
        RaceType.Time => 7,
        RaceType.CheckPoint => 6,
        RaceType.ChampionLeague => 6,
        _ => 0,
    };
}
