/*
 * Tests the ground lookup of a track, which answers what lies under a point: grip, drag, height
 * and barrier. Its fast answers are compared with searches over the whole centreline, at random
 * points from the road to beyond the barriers, and with the known cross-section of the road at
 * chosen samples. Points are made by stepping sideways from a centreline sample with At, often
 * with a small random shift. The random seeds depend only on the track index.
 */
using System.Numerics;
using Velmora.Generation.Tracks;
using static Velmora.Tests.Generation.Tracks.TrackProbe;

namespace Velmora.Tests.Generation.Tracks;

public class TrackSurfaceTests
{
    public static TheoryData<int> Tracks => AllTracks;

    // The lookup grid keeps in each cell only the samples that can be nearest there: across
    // the road, the run-off and beyond the barriers it must still find the sample a look at
    // every one finds (the first of equals).
    [Theory]
    [MemberData(nameof(Tracks))]
    public void Nearest_sample_is_the_one_a_look_at_every_sample_finds(int index)
    {
        var track = TrackCatalog.Build(index);
        var samples = track.Centerline;
        var random = new Platform.Engine.SeededRandom(index + 1);
        for (int n = 0; n < 1500; n++)
        {
            // The remainder keeps the index in range should the float product round up to Count.
            var s = samples[(int)(random.NextSingle() * samples.Count) % samples.Count];
            float side = (random.NextSingle() * 2f - 1f) * (track.BarrierOffset + 40f);
            // The shift of up to 3 m moves points off the line straight across a sample, so places
            // between samples are tried too.
            var p = s.At(side) + new Vector3(random.NextSingle() * 6f - 3f, 0f, random.NextSingle() * 6f - 3f);
            int want = 0;
            float best = float.MaxValue;
            for (int i = 0; i < samples.Count; i++)
            {
                float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(samples[i].Position.X, samples[i].Position.Z));
                if (d < best)
                {
                    best = d;
                    want = i;
                }
            }
            int got = track.Surface.NearestSample(p, out _);
            // The index is compared only up to 16 m past the barrier offset, measured from the
            // nearest sample. Points further out are still looked up, but their answer is not
            // checked. The limit is squared because best is a squared distance.
            if (best <= MathF.Pow(track.BarrierOffset + 16f, 2))
            {
                Assert.Equal(want, got);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Surface_reads_road_then_run_off_then_barrier_going_out_from_the_centre(int index)
    {
        var track = TrackCatalog.Build(index);
        var surface = track.Surface;
        float half = track.RoadWidth / 2f;
        for (int i = 0; i < track.Centerline.Count; i += 7)
        {
            var s = track.Centerline[i];
            var centre = surface.Sample(s.Position);
            Assert.Equal(1f, centre.Grip);
            Assert.Equal(0f, centre.Drag);
            Assert.False(centre.InBarrier);
            Assert.Equal(s.Position.Y, centre.GroundHeight, 1e-2f);
            Assert.Equal(1f, centre.GroundNormal.Length(), 1e-3f);
            Assert.True(centre.GroundNormal.Y > 0.99f);

            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var edge = surface.Sample(s.At(side * (half - 0.3f)));
                Assert.Equal(1f, edge.Grip);

                // One metre past the kerb's width is grass whether or not this stretch has a kerb.
                var grass = surface.Sample(s.At(side * (half + TrackBuilder.KerbWidth + 1f)));
                Assert.InRange(grass.Grip, 0.4f, 0.7f);
                Assert.True(grass.Drag > 0f);
                Assert.False(grass.InBarrier);

                var outside = s.At(side * (track.BarrierOffset + 2f));
                var wall = surface.Sample(outside);
                if (!wall.InBarrier)
                {
                    Assert.Fail($"no barrier {side * (track.BarrierOffset + 2f):F1} m out at {s.Distance:F0} m");
                }
                // The point was placed 2 m past BarrierOffset, so the depth must count from that
                // offset, not from the edge of the road.
                Assert.Equal(2f, wall.BarrierDepth, 1e-1f);
                // Pushes back towards the centre of the road.
                Assert.True(Vector3.Dot(wall.BarrierNormal, Vector3.Normalize(s.Position - outside)) > 0.99f);
                // The push has to be purely horizontal, even where the road slopes.
                Assert.Equal(0f, wall.BarrierNormal.Y);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Kerbs_grip_between_road_and_grass(int index)
    {
        var track = TrackCatalog.Build(index);
        // The sharpest bend of the lap stands in for the kerbed stretches, and both its sides are
        // probed at the middle of the kerb.
        var tightest = track.Centerline.MaxBy(s => MathF.Abs(s.Curvature));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var kerb = track.Surface.Sample(tightest.At(side * (track.RoadWidth / 2f + TrackBuilder.KerbWidth / 2f)));
            Assert.Equal(TrackSurface.KerbGrip, kerb.Grip);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Surface_lookup_agrees_with_a_full_search(int index)
    {
        var track = TrackCatalog.Build(index);
        var random = new Random(index);
        for (int k = 0; k < 300; k++)
        {
            // Anywhere from the road out to well past the barriers, including far outside.
            var s = track.Centerline[random.Next(track.Centerline.Count)];
            // One point in ten may lie up to 200 m out; the others stay within 12 m of the
            // barriers.
            float lateral = (random.NextSingle() * 2f - 1f) * (k % 10 == 0 ? 200f : track.BarrierOffset + 12f);
            var p = s.At(lateral) + new Vector3(random.NextSingle() * 2f - 1f, 0f, random.NextSingle() * 2f - 1f);
            var truth = Project(track, p);
            var loc = track.Surface.Locate(p);
            // The offset must agree to 5 cm, and to 1 m for points more than 100 m away.
            Assert.Equal(truth.Off, MathF.Abs(loc.Lateral), truth.Off > 100f ? 1f : 0.05f);
            // Side, lap distance and height are compared only near the track. Far out, two
            // stretches can be almost equally close, and the lookup may settle on the other one
            // with nearly the same offset.
            if (truth.Off < track.BarrierOffset + 12f)
            {
                Assert.Equal(truth.Lateral, loc.Lateral, 0.05f);
                // Taking the smaller of the two ways round keeps readings on either side of the
                // line together: 0.2 m and 0.2 m before the end of the lap are 0.4 m apart.
                Assert.True(MathF.Min(Ahead(track, truth.Along, loc.Distance), Ahead(track, loc.Distance, truth.Along)) < 0.5f);
                Assert.Equal(truth.Height, loc.Height, 1e-2f);
                Assert.Equal(truth.Off > track.BarrierOffset, track.Surface.Sample(p).InBarrier);
            }
        }
    }

    // The barrier checks of a car skip their samples where the surface says a circle is clear:
    // no point of such a circle may be in a barrier, and on the road it must say so often
    // enough to be worth asking.
    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_circle_called_clear_of_barriers_holds_no_barrier_point(int index)
    {
        var track = TrackCatalog.Build(index);
        var random = new Random(index + 100);
        int clearOnRoad = 0, onRoad = 0;
        for (int k = 0; k < 600; k++)
        {
            var s = track.Centerline[random.Next(track.Centerline.Count)];
            float lateral = (random.NextSingle() * 2f - 1f) * (track.BarrierOffset + 6f);
            var centre = s.At(lateral) + new Vector3(random.NextSingle() * 2f - 1f, 0f, random.NextSingle() * 2f - 1f);
            // Every third circle has no radius, which asks about a single point.
            float radius = k % 3 == 0 ? 0f : random.NextSingle() * 4f;
            // Counts circles that are small and centred well inside the road; these are the ones
            // the surface is expected to call clear. The same condition is repeated below for
            // those it did.
            if (MathF.Abs(lateral) < track.RoadWidth / 2f - 2f && radius < 3.2f)
            {
                onRoad++;
            }
            // An answer of "not clear" promises nothing about the circle, so there is nothing to
            // disprove.
            if (!track.Surface.ClearOfBarriers(centre, radius))
            {
                continue;
            }
            if (MathF.Abs(lateral) < track.RoadWidth / 2f - 2f && radius < 3.2f)
            {
                clearOnRoad++;
            }
            for (int j = 0; j < 24; j++)
            {
                // The rim and a point inside, where the barrier would be met first.
                float a = j * MathF.Tau / 24f;
                // Even steps lie on the rim and odd ones at a random depth inside. With radius 0
                // all 24 fall on the centre.
                float r = j % 2 == 0 ? radius : radius * random.NextSingle();
                var p = centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                Assert.False(track.Surface.Sample(p).InBarrier, $"{p} within {radius} m of {centre}, called clear, is in a barrier");
            }
        }
        // At least 80% must be called clear: 80 of 100 pass, 79 do not. Without this, a lookup
        // that called nothing clear would pass the test.
        Assert.True(clearOnRoad * 10 >= onRoad * 8, $"only {clearOnRoad} of {onRoad} circles on the road were called clear");
    }
}
