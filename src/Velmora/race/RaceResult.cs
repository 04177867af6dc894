using System.Globalization;
using Velmora.State;

namespace Velmora.Race;

/// <summary>
/// How a race ended, as the command line reports it: the mode and level chosen, the player's
/// finishing place, complete or fail, the race clock (seconds, to a tenth), the reward, the
/// stored cash balance after the race and the frames run until the result showed.
/// </summary>
public sealed record RaceResult(RaceType Mode, int Level, int Place, bool Complete, float RaceTime, int Score, int Cash, int Frames)
{
    /// <summary>The race clock rounded to a tenth of a second.</summary>
    public double RoundedRaceTime => Math.Round((double)RaceTime, 1, MidpointRounding.AwayFromZero);

    /// <summary>One line of JSON, without a line end.</summary>
    public string ToJson() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"mode\":\"{Mode}\",\"level\":{Level},\"place\":{Place},\"result\":\"{(Complete ? "complete" : "fail")}\",\"raceTime\":{RoundedRaceTime:0.0},\"score\":{Score},\"cash\":{Cash},\"frames\":{Frames}}}");
}

/// <summary>Where the race result goes when the run ends with the race (the program's standard output).</summary>
public interface IRaceResultSink
{
    void Report(RaceResult result);
}
