using System.Numerics;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class AIRouteTests
{
    private static AIRoute Square(bool closed = true)
    {
        var w = Rig.World();
        // 100 m square driven clockwise seen from above: up +Z, then +X, then −Z, then back.
        return Rig.Route(w, [new(0, 0, 0), new(0, 0, 100), new(100, 0, 100), new(100, 0, 0)], closed, [50f, 0f, 80f]);
    }

    [Fact]
    public void Measures_distances_along_the_route_and_wraps_a_closed_one()
    {
        var closed = Square();
        Assert.Equal(400f, closed.Length);
        Assert.Equal(200f, closed.DistanceOf(6), 3);
        Assert.Equal(new Vector3(50f, 0f, 100f), closed.PositionAt(150f));
        Assert.Equal(new Vector3(0f, 0f, 10f), closed.PositionAt(410f));
        Assert.Equal(Vector3.UnitX, closed.DirectionAt(120f));
        Assert.Equal(-20f, closed.Delta(10f, 390f), 3);

        var open = Square(closed: false);
        Assert.Equal(300f, open.Length);
        Assert.Equal(new Vector3(100f, 0f, 0f), open.PositionAt(350f));
    }

    [Theory]
    [InlineData(3f, 50f, 3f, 50f)] // right of the first leg (heading +Z, right is +X)
    [InlineData(-3f, 50f, -3f, 50f)] // left of it
    [InlineData(50f, 104f, -4f, 150f)] // outside the second leg (heading +X, left of travel)
    [InlineData(50f, 95f, 5f, 150f)] // inside it
    public void Projects_a_position_onto_the_route_with_its_sideways_offset(float x, float z, float lateral, float along)
    {
        var route = Square();
        float s = route.Project(new Vector3(x, 0f, z), -1, 0, out _, out float off);
        Assert.Equal(lateral, off, 3);
        Assert.Equal(along, s, 3);
        // A search near the right segment finds the same place.
        Assert.Equal(along, route.Project(new Vector3(x, 0f, z), 1, 1, out _, out _), 3);
    }

    // The projection skips segments and whole runs of them that cannot be the nearest, and
    // starts from a guess; it must still pick exactly the one a check of every segment in the
    // window picks, with the same distance and offset, whatever the guess.
    [Theory]
    [InlineData(true, -1, 0, -1)]
    [InlineData(true, -1, 0, 40)]
    [InlineData(true, 5, 12, -1)]
    [InlineData(true, 5, 12, 80)] // a guess just outside the window (wrapped round)
    [InlineData(true, 70, 30, 63)]
    [InlineData(true, 78, 40, 3)]
    [InlineData(true, 21, 6, 20)] // at a doubled point
    [InlineData(false, -1, 0, -1)]
    [InlineData(false, 3, 8, 5)]
    public void Projection_finds_what_checking_every_segment_finds(bool closed, int hint, int window, int guess)
    {
        var w = Rig.World();
        // A wobbly loop with uneven spacing and a few doubled points (zero-length segments).
        var points = Enumerable.Range(0, 80).Select(i =>
        {
            float a = i * MathF.Tau / 80f + 0.02f * MathF.Sin(i * 1.7f);
            float r = 120f + 25f * MathF.Sin(a * 3f);
            return new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
        }).ToList();
        points.Insert(20, points[20]);
        points.Insert(50, points[50]);
        var route = Rig.Route(w, [.. points], closed, []);
        var random = new Random(7);
        for (int n = 0; n < 2000; n++)
        {
            // Anywhere, or on the road near the line (where neighbouring segments tie).
            var p = n % 2 == 0
                ? new Vector3(random.NextSingle() * 400f - 200f, 0f, random.NextSingle() * 400f - 200f)
                : points[random.Next(points.Count)] + new Vector3(random.NextSingle() * 16f - 8f, 0f, random.NextSingle() * 16f - 8f);
            float want = Reference(route, points, closed, p, hint, window, out int wantSegment, out float wantLateral);
            float s = route.Project(p, hint, window, guess, out int segment, out float lateral);
            Assert.Equal(wantSegment, segment);
            Assert.Equal(want, s);
            Assert.Equal(wantLateral, lateral);
            // Guessing the answer itself, or a random segment, changes nothing.
            int other = n % 2 == 0 ? wantSegment : random.Next(points.Count);
            Assert.Equal(want, route.Project(p, hint, window, other, out segment, out lateral));
            Assert.Equal(wantSegment, segment);
            Assert.Equal(wantLateral, lateral);
        }
    }

    // A search along the route may start from a guess (the segment of the last search): any
    // guess, right, one short, or anywhere, must give what the plain search gives, also
    // across zero-length segments, the lap's end and distances outside the lap.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Search_along_the_route_from_a_guess_finds_what_the_plain_search_finds(bool closed)
    {
        var w = Rig.World();
        var points = Enumerable.Range(0, 40).Select(i => new Vector3(60f * MathF.Cos(i * MathF.Tau / 40f), 0f, 45f * MathF.Sin(i * MathF.Tau / 40f))).ToList();
        points.Insert(10, points[10]);
        points.Insert(11, points[10]);
        var route = Rig.Route(w, [.. points], closed, []);
        var random = new Random(3);
        for (int n = 0; n < 3000; n++)
        {
            float s = n % 50 == 0 ? route.DistanceOf(random.Next(points.Count)) : (random.NextSingle() * 1.4f - 0.2f) * route.Length;
            int want = route.SegmentAt(s, out float wantT);
            int guess = (n % 4) switch { 0 => want, 1 => want - 1, 2 => random.Next(points.Count + 2) - 1, _ => -1 };
            int seg = guess;
            var at = route.PositionAt(s, ref seg, out var dir);
            Assert.Equal(want, route.SegmentAt(s, guess, out float t));
            Assert.Equal(wantT, t);
            Assert.Equal(want, seg);
            Assert.Equal(route.PositionAt(s), at);
            Assert.Equal(route.DirectionAt(s), dir);
        }
    }

    // The plain search: every segment in the window, in order, nearest first found kept.
    private static float Reference(AIRoute route, List<Vector3> points, bool closed, Vector3 p, int hint, int window, out int segment, out float lateral)
    {
        int segments = closed ? points.Count : points.Count - 1;
        int from = 0, to = segments - 1;
        if (hint >= 0 && window * 2 + 1 < segments)
        {
            from = hint - window;
            to = hint + window;
        }
        float best = float.MaxValue, bestS = 0f;
        segment = 0;
        lateral = 0f;
        for (int k = from; k <= to; k++)
        {
            int i = closed ? ((k % segments) + segments) % segments : Math.Clamp(k, 0, segments - 1);
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            var off = ap - ab * t;
            float d2 = off.LengthSquared();
            if (d2 < best)
            {
                best = d2;
                segment = i;
                float d0 = route.DistanceOf(i), d1 = i + 1 < points.Count ? route.DistanceOf(i + 1) : route.Length;
                bestS = d0 + (d1 - d0) * t;
                float len = MathF.Sqrt(len2);
                lateral = len > 1e-6f ? (off.X * ab.Y - off.Y * ab.X) / len : 0f;
            }
        }
        return bestS;
    }

    [Fact]
    public void Speeds_hold_on_past_their_end_and_zero_means_no_limit()
    {
        var route = Square();
        Assert.Equal(50f, route.SpeedAt(0));
        Assert.Equal(float.PositiveInfinity, route.SpeedAt(1));
        Assert.Equal(80f, route.SpeedAt(3));
        Assert.Equal(50f, route.SpeedAt(4));
    }

    [Fact]
    public void Knows_a_bends_radius()
    {
        var w = Rig.World();
        var circle = Enumerable.Range(0, 72).Select(i => new Vector3(40f * MathF.Cos(i * 5f * MathUtilDeg), 0f, 40f * MathF.Sin(i * 5f * MathUtilDeg))).ToArray();
        var route = Rig.Route(w, circle);
        Assert.InRange(route.RadiusAt(10), 38f, 42f);
        var straight = Rig.Route(w, TestTrack.Straight(0f, 500f), closed: false);
        Assert.True(straight.RadiusAt(20) > 1000f);
    }

    private const float MathUtilDeg = MathF.PI / 180f;
}
