using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Track;

/// <summary>
/// Makes a checkpoint gate's posts solid only while the gate is shown: on showing, the scene's
/// obstacles become the track's with this gate's posts; on hiding, the track's alone again. Only
/// one gate is shown at a time, so a gate passed or still to come never stops a car it is not
/// drawn for.
/// </summary>
public class GatePosts : Component
{
    /// <summary>The track's obstacles with this gate's posts.</summary>
    public TrackObstacles? shown;

    /// <summary>The track's obstacles without any gate.</summary>
    public TrackObstacles? bare;

    protected override void OnEnable()
    {
        if (shown is not null)
        {
            gameObject.scene?.SetService(shown);
        }
    }

    protected override void OnDisable()
    {
        if (bare is not null && gameObject.scene is { } scene && ReferenceEquals(scene.GetService<TrackObstacles>(), shown))
        {
            scene.SetService(bare);
        }
    }
}
