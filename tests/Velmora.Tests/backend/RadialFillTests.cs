/*
 * Checks the point fan that fills a rectangle by a fraction of a turn around its centre.
 * RadialFill.Build writes the outline points into a caller's buffer and returns their count; the
 * tests measure the resulting area, the first and last directions, or the exact points.
 */
using System.Numerics;
using Velmora.Platform.Backend.UI;

namespace Velmora.Tests.Backend;

public class RadialFillTests
{
    /// <summary>
    /// Sums half the cross product of each neighbouring pair of points taken from the centre, which
    /// is the signed area of that triangle. Fewer than two points give 0.
    /// </summary>
    private static float FanArea(Vector2 min, Vector2 max, ReadOnlySpan<Vector2> points)
    {
        var c = (min + max) / 2f;
        float area = 0;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i] - c;
            var b = points[i + 1] - c;
            area += (a.X * b.Y - a.Y * b.X) / 2f;
        }
        return area;
    }

    /// <summary>
    /// On a square, rays at multiples of an eighth of a turn cut equal areas, so 0.375 must cover
    /// 3750 of 10000. Between those angles area and angle are not proportional.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.375f, 2)]
    [InlineData(0.625f, 3)]
    [InlineData(1f, 0)]
    public void At_whole_eighths_a_square_fills_that_fraction_of_its_area(float amount, int origin)
    {
        Vector2 min = new(10, 20), max = new(110, 120);
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(min, max, amount, origin, points);
        // Positive signed area: the fan turns clockwise on a y-down screen.
        Assert.Equal(amount * 100 * 100, FanArea(min, max, points[..n]), 1f);
    }

    [Theory]
    [InlineData(0.3f, 0, 108f)]
    [InlineData(0.7f, 1, 252f)]
    [InlineData(0.99f, 3, 356.4f)]
    public void The_fill_sweeps_its_fraction_of_a_turn_from_the_origin(float amount, int origin, float degrees)
    {
        Vector2 min = new(0, 0), max = new(160, 90);
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(min, max, amount, origin, points);
        var c = (min + max) / 2f;
        // Origin 0 is -90 degrees, the top on a y-down screen, and each step adds a clockwise
        // quarter: right, bottom, left.
        float start = (-90f + 90f * origin) * MathF.PI / 180f;
        var startDirection = new Vector2(MathF.Cos(start), MathF.Sin(start));
        var endDirection = new Vector2(MathF.Cos(start + degrees * MathF.PI / 180f), MathF.Sin(start + degrees * MathF.PI / 180f));
        // Only directions are compared, since the distance to the edge varies with the angle. A
        // dot product above 0.9999 allows about 0.8 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(points[0] - c), startDirection) > 0.9999f);
        Assert.True(Vector2.Dot(Vector2.Normalize(points[n - 1] - c), endDirection) > 0.9999f);
        Assert.True(FanArea(min, max, points[..n]) > 0);
    }

    [Fact]
    public void The_fill_starts_at_the_top_and_runs_clockwise()
    {
        Vector2 min = new(0, 0), max = new(100, 50);
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(min, max, 0.25f, 0, points);
        // A quarter from the top needs the top middle, the top right corner and the middle of the
        // right side.
        Assert.Equal(3, n);
        Assert.Equal(new Vector2(50, 0), points[0]);
        Assert.Equal(new Vector2(100, 0), points[1]);
        Assert.Equal(100f, points[2].X, 1e-3f);
        Assert.Equal(25f, points[2].Y, 1e-3f);
        Assert.Equal(0, RadialFill.Build(min, max, 0f, 0, points));
    }
}
