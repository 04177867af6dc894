namespace Velmora.Race;

/// <summary>What a quick race adds to its result: the track raced, the laps and the player's time for each.</summary>
public sealed record QuickRaceLaps(int Track, int Laps, IReadOnlyList<float> LapTimes);
