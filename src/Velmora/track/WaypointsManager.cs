using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>
/// The waypoint chain of the loaded track: the active descendants of this object in hierarchy
/// order (depth first), rebuilt each frame after the hierarchy changed, so a hidden waypoint
/// drops out at once.
/// </summary>
public class WaypointsManager : Component
{
    public static WaypointsManager? instance;

    /// <summary>The waypoints in driving order.</summary>
    public List<Transform> waypoints = [];

    protected override void Awake() => instance = this;

    // The world and its hierarchy version the chain was last built from.
    private World? builtIn;
    private int builtAt;

    protected override void Update()
    {
        var world = gameObject.world;
        if (world is null || !ReferenceEquals(world, builtIn) || builtAt != world.hierarchyVersion)
        {
            ResetWaypoints();
        }
    }

    public void ResetWaypoints()
    {
        builtIn = gameObject.world;
        builtAt = builtIn?.hierarchyVersion ?? 0;
        waypoints.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            Collect(transform.GetChild(i));
        }
    }

    private void Collect(Transform t)
    {
        if (!t.gameObject.activeSelf)
        {
            return;
        }
        waypoints.Add(t);
        for (int i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }
}
