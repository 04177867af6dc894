/*
 * Checks the geometry behind the tracks. The first tests walk the centreline of each catalog track
 * for spacing, bend tightness, frames and self-crossing. Others compare whole layouts, mirrored
 * and reversed shapes, definitions and time targets, and make sure that bad shapes and bad indices
 * are refused. Samples form a ring, so neighbours are found with a remainder on the count. Turning
 * and Crosses at the end supply the signed angle and the segment test these checks rely on.
 */
using System.Numerics;
using Velmora.Generation.Tracks;
using static Velmora.Tests.Generation.Tracks.TrackProbe;

namespace Velmora.Tests.Generation.Tracks;

public class TrackShapeTests
{
    public static TheoryData<int> Tracks => AllTracks;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Centreline_is_a_closed_evenly_sampled_loop_of_race_length(int index)
    {
        var track = TrackCatalog.Build(index);
        var c = track.Centerline;
        Assert.InRange(track.Length, 900f, 2500f);
        for (int i = 0; i < c.Count; i++)
        {
            var next = c[(i + 1) % c.Count];
            // The closing step from the last sample back to the first is as long as any other.
            float step = Vector2.Distance(Flat(c[i].Position), Flat(next.Position));
            Assert.InRange(step, 1.5f, 2.5f);
            // The closing pair is left out, because Distance drops back to the start of the lap
            // there.
            if (i + 1 < c.Count)
            {
                Assert.True(next.Distance > c[i].Distance);
            }
            // Direction changes no faster than the tightest corner allows, measured from positions.
            var before = Flat(c[i].Position) - Flat(c[(i - 1 + c.Count) % c.Count].Position);
            var after = Flat(next.Position) - Flat(c[i].Position);
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN. A NaN would make the comparison below false and let the sample pass,
            // hence the clamp.
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(before), Vector2.Normalize(after)), -1f, 1f));
            // Angle over distance is the curvature: 0.1 rad in a 2 m step is 0.05 per metre, a
            // radius of 20 m. The 1.05 leaves 5% for measuring from discrete positions.
            if (turn / step > 1.05f / TrackBuilder.MinCornerRadius)
            {
                Assert.Fail($"too tight at {c[i].Distance:F0} m");
            }
            Assert.Equal(1f, c[i].Tangent.Length(), 1e-3f);
            Assert.Equal(0f, Vector3.Dot(c[i].Right, c[i].Tangent), 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Centreline_never_crosses_or_crowds_itself(int index)
    {
        var track = TrackCatalog.Build(index);
        var c = track.Centerline;
        int n = c.Count;
        float step = track.Length / n;
        for (int i = 0; i < n; i++)
        {
            var a0 = Flat(c[i].Position);
            var a1 = Flat(c[(i + 1) % n].Position);
            // Starting at i + 2 visits a pair once and skips the next segment, which shares an end
            // point with this one.
            for (int j = i + 2; j < n; j++)
            {
                // The first and last segments are neighbours too, joined where the loop closes.
                if (i == 0 && j == n - 1)
                {
                    continue;
                }
                var b0 = Flat(c[j].Position);
                var b1 = Flat(c[(j + 1) % n].Position);
                if (Crosses(a0, a1, b0, b1))
                {
                    Assert.Fail($"crosses itself at {c[i].Distance:F0} m and {c[j].Distance:F0} m");
                }
                // Stretches well apart along the lap stay well apart on the ground too, so the
                // nearest centreline point is never on the wrong stretch.
                float apart = Math.Min(j - i, n - (j - i)) * step;
                // The distance along the lap is taken the shorter way round: with 500 samples 2 m
                // apart, samples 10 and 490 are 40 m apart, not 960, and so are not compared.
                if (apart > 120f)
                {
                    if (Vector2.Distance(a0, b0) < 40f)
                    {
                        Assert.Fail($"{c[i].Distance:F0} m and {c[j].Distance:F0} m are too close");
                    }
                }
            }
        }
    }

    [Fact]
    public void At_least_ten_layouts_are_really_different()
    {
        // Mirrored or reversed copies bend by the same amounts, so compare sorted bends and length.
        var signatures = new List<(float Length, float[] Bends)>();
        for (int i = 0; i < TrackCatalog.Count; i++)
        {
            var track = TrackCatalog.Build(i);
            // Dropping the sign makes a mirrored copy look the same, and sorting removes the
            // effect of direction and starting point.
            var bends = track.Centerline.Select(s => MathF.Abs(s.Curvature)).Order().ToArray();
            // Reduces any sample count to 40 values spread from the gentlest bend to the sharpest,
            // so tracks of different length can be compared. With 781 samples it takes indices 0,
            // 20, 40 and so on up to 780.
            var quantiles = Enumerable.Range(0, 40).Select(q => bends[q * (bends.Length - 1) / 39]).ToArray();
            // A layout counts as seen only if its length is within 1% and all 40 bends agree; one
            // clear difference makes it new.
            bool seen = signatures.Any(s =>
                MathF.Abs(s.Length - track.Length) < 0.01f * track.Length &&
                s.Bends.Zip(quantiles).All(p => MathF.Abs(p.First - p.Second) < 0.002f));
            if (!seen)
            {
                signatures.Add((track.Length, quantiles));
            }
        }
        Assert.True(signatures.Count >= 10, $"only {signatures.Count} different layouts");
    }

    public static TheoryData<string> Shapes => new(TrackShapes.All.Select(s => s.Id));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Mirroring_and_reversing_keep_the_length_and_flip_the_turns(string id)
    {
        var shape = TrackShapes.All.Single(s => s.Id == id);
        var original = CenterlineBuilder.Build(shape);
        var mirrored = CenterlineBuilder.Build(shape.Mirrored());
        var reversed = CenterlineBuilder.Build(shape.Reversed());

        Assert.Equal(original.Length, mirrored.Length, 1e-2f);
        Assert.Equal(original.Length, reversed.Length, 1e-2f);
        // Mirroring must keep the sample order, since the same index is compared in both. Every
        // 25th sample is enough to show that turns and X change sign.
        for (int i = 0; i < original.Count; i += 25)
        {
            Assert.Equal(-original[i].Curvature, mirrored[i].Curvature, 1e-4f);
            Assert.Equal(-original[i].Position.X, mirrored[i].Position.X, 1e-2f);
        }
        // Driving the other way round turns through a full circle the other way.
        Assert.Equal(-Turning(original), Turning(reversed), 1e-2f);
        // A simple closed loop turns through one full circle in total, whichever way it is driven;
        // a figure of eight would come out near zero.
        Assert.Equal(MathF.Tau, MathF.Abs(Turning(original)), 1e-2f);
        Assert.Equal(shape.Points, shape.Reversed().Reversed().Points);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Definition_is_dressed_and_has_a_fair_time_target(int index)
    {
        var track = TrackCatalog.Build(index);
        var d = track.Definition;
        Assert.InRange(d.RoadWidth, 10f, 14f);
        Assert.False(string.IsNullOrWhiteSpace(d.Name));
        Assert.Equal(1f, d.TimeOfDay.SunDirection.Length(), 1e-3f);
        // Beatable by a tidy lap, with a little margin, at a brisk average.
        Assert.InRange(d.TimeTarget, track.ReferenceLapSeconds * 1.05f, track.ReferenceLapSeconds * 1.3f);
        // Metres per second times 3.6 is km/h: 2000 m with a target of 60 s asks for an average of
        // 120.
        Assert.InRange(track.Length / d.TimeTarget * 3.6f, 80f, 180f);
    }

    [Fact]
    public void Names_are_unique()
    {
        var names = Enumerable.Range(0, TrackCatalog.Count).Select(i => TrackCatalog.Definition(i).Name).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count);
    }

    /// <summary>
    /// One index below the range and one above it; building and looking up the definition must both
    /// refuse them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    public void Catalog_rejects_unknown_levels(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TrackCatalog.Build(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrackCatalog.Definition(index));
    }

    [Fact]
    public void Catalog_builds_each_track_once()
    {
        Assert.Same(TrackCatalog.Build(5), TrackCatalog.Build(5));
    }

    /// <summary>
    /// Both shapes are the same 300 by 300 square and differ only in the third value of their
    /// points: a single 10 among 30s must be refused as "tighter", and 200 throughout as "too
    /// close".
    /// </summary>
    public static TheoryData<TrackPoint[], string> BrokenShapes => new()
    {
        { [new(0, 0, 10), new(300, 0, 30), new(300, 300, 30), new(0, 300, 30)], "tighter" },
        { [new(0, 0, 200), new(300, 0, 200), new(300, 300, 200), new(0, 300, 200)], "too close" },
    };

    [Theory]
    [MemberData(nameof(BrokenShapes))]
    public void Impossible_shapes_are_refused(TrackPoint[] points, string complaint)
    {
        var error = Assert.Throws<ArgumentException>(() => CenterlineBuilder.Build(new TrackShape("broken", points)));
        // The exception type alone could come from some other check, so the message has to show
        // that the expected rule refused the shape.
        Assert.Contains(complaint, error.Message);
    }

    /// <summary>Signed angle the road turns through over the lap, from the tangents.</summary>
    private static float Turning(Centerline samples)
    {
        float total = 0f;
        for (int i = 0; i < samples.Count; i++)
        {
            var a = Flat(samples[i].Tangent);
            var b = Flat(samples[(i + 1) % samples.Count].Tangent);
            // Atan2 of cross and dot product gives the signed angle from a to b, whatever their
            // lengths, so tangents shortened by flattening do no harm. From (1, 0) to (0, 1) it is
            // a quarter turn, positive.
            total += MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
        }
        return total;
    }

    /// <summary>
    /// Two segments cross when the ends of each lie on opposite sides of the other, which makes
    /// both products negative. For (0,0)-(2,2) and (0,2)-(2,0) the values are -4, 4, 4 and -4, so
    /// they cross. An end that merely touches the other line gives 0 and does not count.
    /// </summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }
}
