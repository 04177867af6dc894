using Velmora.Platform.Engine;
using Velmora.Track;

namespace Velmora.Race;

/// <summary>One car of a quick race: its laps, where it was last found on the track, and its finishing place (0 while racing).</summary>
public sealed class QuickRaceEntry(GameObject car, LapCounter laps, bool player)
{
    public GameObject Car { get; } = car;
    public LapCounter Laps { get; } = laps;
    public bool IsPlayer { get; } = player;
    public int Place { get; set; }

    /// <summary>The race time the car finished at, in seconds (0 while racing).</summary>
    public float FinishTime { get; set; }

    /// <summary>The segment of the centre line the car was last found on (−1 before the first look).</summary>
    public int Hint = -1;

    /// <summary>The car's report to the live standings, reused every frame.</summary>
    public Players Report { get; } = new(car.name, 0, 0f);
}
