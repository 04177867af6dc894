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

    /// <summary>Set for a quick race: the track, its laps and the player's lap times; the line then names the mode "Quick".</summary>
    public QuickRaceLaps? Quick { get; init; }

    /// <summary>One line of JSON, without a line end.</summary>
    public string ToJson() => Quick is { } quick ? QuickJson(quick) : string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"mode\":\"{Mode}\",\"level\":{Level},\"place\":{Place},\"result\":\"{(Complete ? "complete" : "fail")}\",\"raceTime\":{RoundedRaceTime:0.0},\"score\":{Score},\"cash\":{Cash},\"frames\":{Frames}}}");

    private string QuickJson(QuickRaceLaps quick)
    {
        var laps = string.Join(",", quick.LapTimes.Select(t => Tenth(t).ToString("0.0", CultureInfo.InvariantCulture)));
        float best = quick.LapTimes.Count > 0 ? quick.LapTimes.Min() : 0f;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"mode\":\"Quick\",\"track\":{quick.Track},\"laps\":{quick.Laps},\"place\":{Place},\"result\":\"{(Complete ? "complete" : "fail")}\",\"raceTime\":{RoundedRaceTime:0.0},\"lapTimes\":[{laps}],\"bestLap\":{Tenth(best):0.0},\"cash\":{Cash},\"frames\":{Frames}}}");
    }

    private static double Tenth(float seconds) => Math.Round((double)seconds, 1, MidpointRounding.AwayFromZero);
}

/// <summary>Where the race result goes when the run ends with the race (the program's standard output).</summary>
public interface IRaceResultSink
{
    void Report(RaceResult result);
}
