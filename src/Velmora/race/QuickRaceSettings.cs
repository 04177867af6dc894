namespace Velmora.Race;

/// <summary>
/// A quick race as chosen: any of the tracks, 1 to <see cref="MaxLaps"/> laps, 0 to
/// <see cref="MaxOpponents"/> computer-driven opponents (the grid has seven places) of one
/// skill, and the player's car. A free race: it pays nothing and opens nothing.
/// </summary>
public sealed record QuickRaceSettings(int Track, int Laps, int Opponents, AiSkill Skill, int Car)
{
    public const int MaxLaps = 5;
    public const int MaxOpponents = 6;
}
