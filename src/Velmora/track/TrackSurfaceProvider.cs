using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Track;

/// <summary>Registers its track's surface with the scene while the level root is shown, so cars feel that track.</summary>
public class TrackSurfaceProvider : Component
{
    public ITrackSurface? surface;

    protected override void OnEnable()
    {
        if (surface is not null)
        {
            gameObject.scene?.SetService(surface);
        }
    }
}
