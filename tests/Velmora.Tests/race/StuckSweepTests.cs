using Velmora.Generation.Tracks;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

/// <summary>
/// No place on any track holds a car under full throttle: dropped anywhere across the road, the
/// kerbs and the run-off, angled into the barrier or square on to a post or a crate stack, it is
/// never under 5 km/h for more than 2 s. The suite drives a sample of the starts on every track;
/// the whole sweep runs on demand (<see cref="FullSweepFactAttribute"/>).
/// </summary>
public sealed class StuckSweepTests
{
    /// <summary>Keeps one start in this many in the suite's run.</summary>
    private const int SampleEvery = 12;

    public static TheoryData<int> Tracks()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < TrackCatalog.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_sample_of_starts_never_holds_a_car_under_throttle(int track)
    {
        var held = StuckSweep.Run(track, StuckSweep.Starts(track, SampleEvery));
        Assert.True(held.Count == 0, $"{held.Count} starts held on track {track}:\n" + string.Join("\n", held.Take(20)));
    }

    [FullSweepFact]
    public void No_start_on_any_track_holds_a_car_under_throttle()
    {
        var report = new List<string>();
        int starts = 0;
        for (int track = 0; track < TrackCatalog.Count; track++)
        {
            var all = StuckSweep.Starts(track);
            starts += all.Count;
            report.AddRange(StuckSweep.Run(track, all).Select(h => $"track {track}: {h}"));
        }
        Assert.True(report.Count == 0, $"{report.Count} of {starts} starts held:\n" + string.Join("\n", report.Take(60)));
    }
}
