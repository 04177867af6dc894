/*
 * Builds a sealed set of one round and one box obstacle, then queries it in two ways: Deepest for
 * the push-out direction of an overlapping circle, and Cast for how far a moving circle gets.
 * Shapes must be added before Seal, after which adding throws.
 */
using System.Numerics;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Tests.Engine;

public class StaticObstaclesTests
{
    private static StaticObstacles Set()
    {
        var s = new StaticObstacles();
        s.AddCircle(new Vector3(0f, 0f, 0f), 0.5f, 5f);
        // Turned a quarter: its 10 m width runs along z.
        s.AddBox(new Vector3(40f, 0f, 0f), new Vector3(10f, 3f, 2f), MathF.PI / 2f);
        return s.Seal();
    }

    /// <summary>
    /// After its quarter turn the box spans x 39 to 41 and z -5 to 5. At (40.2, 1) the centre is
    /// inside it, and the face at x = 41 is nearest, 0.8 m away, so the push is along +x.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f, 0f, true, 1f, 0f)]
    [InlineData(1.2f, 0f, 0f, false, 0f, 0f)]
    [InlineData(0f, 0f, -0.8f, true, 0f, -1f)]
    [InlineData(0f, 6f, 0f, false, 0f, 0f)]
    [InlineData(41.5f, 0f, 3f, true, 1f, 0f)]
    [InlineData(40f, 0f, 5.3f, true, 0f, 1f)]
    [InlineData(40f, 0f, 6f, false, 0f, 0f)]
    [InlineData(40.2f, 0f, 1f, true, 1f, 0f)]
    public void A_circle_is_pushed_out_of_the_nearest_face(float x, float y, float z, bool hit, float nx, float nz)
    {
        bool found = Set().Deepest(new Vector3(x, y, z), 0.5f, 1f, out var n, out float depth);
        Assert.Equal(hit, found);
        if (hit)
        {
            Assert.True(depth > 0f);
            // Compared to three decimals, since a turn by a float quarter of pi leaves tiny
            // rounding errors in the normal.
            Assert.Equal(nx, n.X, 3);
            Assert.Equal(nz, n.Z, 3);
        }
    }

    [Fact]
    public void A_cast_stops_short_of_the_first_shape_and_passes_over_a_low_one()
    {
        var s = Set();
        float t = s.Cast(new Vector3(0f, 1f, -10f), new Vector3(0f, 1f, 10f), 0.3f);
        // Cast returns a fraction of the 20 m path. The radii add up to 0.8 m, so contact comes at
        // about 9.2 m.
        Assert.InRange(t * 20f, 8.5f, 9.3f);
        // At y = 4 the path clears the 3 m box, and a cast that meets nothing returns 1.
        Assert.Equal(1f, s.Cast(new Vector3(40f, 4f, -10f), new Vector3(40f, 4f, 10f), 0.3f));
        Assert.Throws<InvalidOperationException>(() => s.AddCircle(Vector3.Zero, 1f, 1f));
    }
}
