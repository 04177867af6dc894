using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Track;

/// <summary>Registers its track's surface and obstacles with the scene while the level root is shown, so cars feel that track.</summary>
public class TrackSurfaceProvider : Component
{
    public ITrackSurface? surface;

    /// <summary>The track's still scenery that stops cars and cameras.</summary>
    public TrackObstacles? obstacles;

    protected override void OnEnable()
    {
        if (surface is not null)
        {
            gameObject.scene?.SetService(surface);
        }
        if (obstacles is not null)
        {
            gameObject.scene?.SetService(obstacles);
        }
    }
}
