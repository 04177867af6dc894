/*
 * Checks values that need no running world: a gizmo colour whose alpha of 0.1 is drawn as 1, and
 * ObjectMove's starting values.
 */
using Velmora.Platform.Engine;
using Velmora.Track;

namespace Velmora.Tests.Track;

public class TrackMarkerTests
{
    [Fact]
    public void DrawGimzo_draws_opaque_and_ObjectMove_keeps_its_defaults()
    {
        var gizmo = new DrawGimzo { colors = new Color(0.2f, 0.4f, 0.6f, 0.1f), size = 2f };
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), gizmo.drawColor);
        var move = new ObjectMove();
        Assert.Equal((0.05f, 0), (move.timeToReachTarget, move.position));
    }
}
