/*
 * Checks that a track's minimap outline has fewer than half as many points as its centreline, yet
 * passes within 2 m of every centreline sample.
 */
using System.Numerics;
using Velmora.Generation.Tracks;
using Velmora.Minimap;
using static Velmora.Tests.Generation.Tracks.TrackProbe;

namespace Velmora.Tests.Minimap;

public class MinimapOutlineTests
{
    public static TheoryData<int> Tracks => AllTracks;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Minimap_outline_follows_the_centreline(int index)
    {
        var track = TrackCatalog.Build(index);
        IReadOnlyList<Vector2> outline = MinimapOutline.Of(track.Centerline);
        Assert.True(outline.Count < track.Centerline.Count / 2, "outline is not simplified");
        foreach (var s in track.Centerline)
        {
            var p = Flat(s.Position);
            float nearest = float.MaxValue;
            for (int i = 0; i < outline.Count; i++)
            {
                var a = outline[i];
                // The modulo joins the last point back to the first, so the outline is measured as
                // a closed loop.
                var b = outline[(i + 1) % outline.Count];
                var ab = b - a;
                // Clamping keeps the nearest point on the segment: a projection of 1.4 becomes 1,
                // which measures to b.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                nearest = MathF.Min(nearest, Vector2.Distance(p, a + ab * t));
            }
            if (nearest >= 2f)
            {
                Assert.Fail($"outline strays {nearest:F1} m at {s.Distance:F0} m");
            }
        }
    }
}
