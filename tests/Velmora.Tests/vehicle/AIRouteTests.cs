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
