using System.Numerics;
using Velmora.Race;

namespace Velmora.Tests.Race;

/// <summary>Laps counted from a car's distance along a 1000 m track, sampled once a second.</summary>
public class LapCounterTests
{
    [Theory]
    // Grid just past the line, round once: the crossing is timed where the step meets the line.
    [InlineData(new[] { 20f, 500f, 990f, 10f }, 1, new[] { 2.5f })]
    // Backing over the line from the grid and driving on over it is no lap.
    [InlineData(new[] { 20f, 5f, 990f, 5f, 30f }, 0, new float[0])]
    // Over the line, back over it, over again: one lap, timed at the first crossing.
    [InlineData(new[] { 900f, 990f, 10f, 990f, 10f, 30f }, 1, new[] { 1.5f })]
    // A crossing and its undoing between two samples (a wobble on the line) count nothing.
    [InlineData(new[] { 900f, 995f, 998f, 990f }, 0, new float[0])]
    // Three laps, the last one ending exactly on the line.
    [InlineData(new[] { 20f, 400f, 800f, 200f, 600f, 0f, 400f, 800f, 0f }, 3, new[] { 2.5f, 5f, 8f })]
    // A car that turns round and drives the wrong way round the whole lap gains nothing.
    [InlineData(new[] { 20f, 10f, 700f, 400f, 100f, 990f, 600f }, 0, new float[0])]
    // Distances outside the lap are taken round it; a NaN sample is ignored.
    [InlineData(new[] { 1020f, float.NaN, 1500f, 1990f, 3010f }, 1, new[] { 3.5f })]
    public void Laps_count_once_per_forward_crossing(float[] distances, int laps, float[] crossings)
    {
        var counter = new LapCounter(1000f);
        for (int i = 0; i < distances.Length; i++)
        {
            counter.Sample(distances[i], i);
        }

        Assert.Equal(laps, counter.Laps);
        Assert.Equal(crossings, counter.Crossings.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void Lap_times_run_from_the_start_to_each_crossing()
    {
        var counter = new LapCounter(1000f);
        float[] d = [20f, 350f, 700f, 0f, 350f, 700f, 0f];
        for (int i = 0; i < d.Length; i++)
        {
            counter.Sample(d[i], i * 10f);
        }
        Assert.Equal([30f, 30f], counter.LapTimes());
    }

    [Fact]
    public void A_track_locator_finds_the_distance_along_a_ring_and_follows_a_car_near_its_last_place()
    {
        // A square ring of 400 m, 40 points, the finish line at the first.
        var points = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            float s = i * 10f;
            points.Add(s switch
            {
                < 100f => new(s, 0f, 0f),
                < 200f => new(100f, 0f, s - 100f),
                < 300f => new(300f - s, 0f, 100f),
                _ => new(0f, 0f, 400f - s),
            });
        }
        var locator = new TrackLocator(points, 400f);
        int hint = -1;

        Assert.Equal(55f, locator.Locate(new Vector3(55f, 0f, 3f), ref hint), 3);
        Assert.Equal(150f, locator.Locate(new Vector3(103f, 0f, 50f), ref hint), 3);
        // Just before the line, coming round the last side.
        Assert.Equal(398f, locator.Locate(new Vector3(-1f, 0f, 2f), ref hint), 3);
    }
}
