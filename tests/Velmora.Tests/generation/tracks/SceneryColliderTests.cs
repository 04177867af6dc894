/*
 * Builds each track and probes its solid obstacles at points: scenery, crates, the grandstand and
 * a gantry post must answer as solid, and a grid of points over the road must not. Both halves use
 * the same local Solid probe, so an obstacle set that is empty or one that covers everything
 * fails.
 */
using System.Numerics;
using Velmora.Generation.Tracks;
using static Velmora.Tests.Generation.Tracks.TrackProbe;

namespace Velmora.Tests.Generation.Tracks;

public class SceneryColliderTests
{
    public static TheoryData<int> Tracks => AllTracks;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Trunks_stands_crates_and_gantry_posts_are_solid_and_the_road_is_clear(int index)
    {
        var track = TrackCatalog.Build(index);
        var solid = track.Obstacles.Solid;
        bool Solid(Vector3 p) => solid.Deepest(p, 0.1f, 1f, out _, out _);
        // Only these kinds are required to be solid; other scenery is not checked here.
        foreach (var item in track.Scenery.Where(s => s.Kind is SceneryKind.Tree or SceneryKind.Pine or SceneryKind.Palm or SceneryKind.Building or SceneryKind.Rock))
        {
            Assert.True(Solid(item.Position), $"{item.Kind} at {item.Position} has no collider");
        }
        foreach (var stack in track.Boxes)
        {
            Assert.True(Solid(stack.Position), $"crates at {stack.Position} have no collider");
        }
        Assert.True(Solid(track.Grandstand.Position));
        var finish = track.FinishLine;
        Assert.True(Solid(finish.Position + finish.Right * track.BarrierOffset), "the gantry's post is not solid");

        // Nothing solid on the tarmac, where the racing happens.
        float half = track.RoadWidth / 2f;
        // Rows lie 3 m apart round the lap with points 1 m apart across it, so a 12 m road gets 13
        // points a row, from -6 to 6.
        for (float d = 0f; d < track.Length; d += 3f)
        {
            var s = track.At(d);
            for (float x = -half; x <= half; x += 1f)
            {
                var p = s.At(x);
                if (Solid(p))
                {
                    Assert.Fail($"something solid on the road {d:F0} m round, {x:F0} m across");
                }
            }
        }
    }
}
