/*
 * Checks SeededRandom by drawing from fixed seeds, so a failure repeats on every run. The tests
 * pin the raw output to known values, then check that seeds differ and repeat, that integer ranges
 * exclude their upper bound, and that fractions stay below one and spread evenly.
 */
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public class SeededRandomTests
{
    [Fact]
    public void The_sequence_is_the_reference_generators()
    {
        // The first outputs of the reference PCG32 for seed 42 on stream 54: the sequence is
        // fixed by our code, whatever the runtime does.
        var random = new SeededRandom(42UL, 54UL);
        // The draws are taken in order from one generator, so each value also depends on the state
        // the previous draw left.
        uint[] drawn = [.. Enumerable.Range(0, 6).Select(_ => random.NextUInt())];
        Assert.Equal([0xa15c02b7u, 0x7b47f409u, 0xba1d3330u, 0x83d2f293u, 0xbfa4784bu, 0xcbed606eu], drawn);
    }

    [Fact]
    public void Neighbouring_seeds_start_apart_and_a_seed_repeats()
    {
        var firsts = Enumerable.Range(0, 8).Select(s => new SeededRandom(s).Next(1000)).ToList();
        // Eight seeds draw from 1000 values, and up to two repeats are tolerated as chance. The
        // draws are printed on failure.
        Assert.True(firsts.Distinct().Count() >= 6, string.Join(",", firsts));
        Assert.Equal(new SeededRandom(-5).NextDouble(), new SeededRandom(-5).NextDouble());
        // The sign of a seed counts: -5 and 5 must not fall together.
        Assert.NotEqual(new SeededRandom(-5).NextUInt(), new SeededRandom(5).NextUInt());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-4, 4)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Next_stays_in_its_range_and_reaches_both_ends_of_a_small_one(int min, int max)
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Next(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Widened to long because the full int range is 4294967295 wide, which would wrap to -1 in
        // int and wrongly pass as a small range.
        if ((long)max - min <= 8)
        {
            // All values lie in the range, so a distinct count equal to its width means each one
            // was drawn, both ends included: -4 to 4 gives eight values, -4 to 3.
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    public void An_empty_range_gives_its_lower_end(int min, int max, int expected)
    {
        // Equal or reversed bounds return the lower bound instead of throwing, so 5 to 2 gives 5.
        Assert.Equal(expected, new SeededRandom(1).Next(min, max));
        Assert.Equal(0, new SeededRandom(1).Next(0));
    }

    [Fact]
    public void Fractions_stay_below_one_and_spread_over_the_unit()
    {
        var random = new SeededRandom(3);
        var buckets = new int[10];
        for (int i = 0; i < 10_000; i++)
        {
            float f = random.NextSingle();
            double d = random.NextDouble();
            // The upper limits are the largest float and double below 1, so a result of exactly 1
            // fails.
            Assert.InRange(f, 0f, 0.99999994f);
            Assert.InRange(d, 0.0, 0.9999999999999999);
            // 0.37 goes to bucket 3. A fraction of 1 would give index 10, past the end of the
            // array.
            buckets[(int)(f * 10)]++;
        }
        // 10,000 draws over ten buckets average 1000 each; 15 percent either way is allowed.
        Assert.All(buckets, b => Assert.InRange(b, 850, 1150));
    }
}
