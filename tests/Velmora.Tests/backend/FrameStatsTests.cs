/*
 * Feeds fixed frame times into the statistics and checks the count, median, 99th percentile and
 * summary line against values that can be worked out by hand.
 */
using Velmora.Platform.Backend;

namespace Velmora.Tests.Backend;

public class FrameStatsTests
{
    [Fact]
    public void Median_and_99th_percentile_come_from_the_recorded_frames()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 98; i++)
        {
            stats.Add(16.67);
        }
        // Sorted, the 98 samples of 16.67 come first, so this one ranks 99th of 100 and is what
        // P99 must return.
        stats.Add(40);
        stats.Add(400); // beyond the histogram: counted, reported at its cap

        Assert.Equal(100, stats.Frames);
        Assert.Equal(16.67, stats.Median, 0.01);
        Assert.Equal(40, stats.P99, 0.01);
        Assert.Equal(250, stats.Percentile(1), 0.01);
        Assert.Equal("frame-stats frames=100 median_ms=16.67 p99_ms=40.00", stats.Summary());
    }

    [Fact]
    public void No_frames_report_zero_and_bad_samples_are_ignored()
    {
        var stats = new FrameStats();
        stats.Add(double.NaN);
        stats.Add(-1);
        Assert.Equal("frame-stats frames=0 median_ms=0.00 p99_ms=0.00", stats.Summary());
    }
}
