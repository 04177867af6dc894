namespace Velmora.State;

/// <summary>The best quick-race times of one track and car: the fastest lap, and the fastest race for each number of laps (seconds).</summary>
public sealed record TrackRecord(float? BestLap, IReadOnlyDictionary<int, float> BestRace);
