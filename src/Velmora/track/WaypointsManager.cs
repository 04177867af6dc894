using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>
/// The waypoint chain of the loaded track: the active descendants of this object in hierarchy
/// order (depth first), rebuilt every frame so a hidden waypoint drops out at once.
/// </summary>
public class WaypointsManager : Component
{
    public static WaypointsManager? instance;

    /// <summary>The waypoints in driving order.</summary>
    public List<Transform> waypoints = [];

    protected override void Awake() => instance = this;

    protected override void Update() => ResetWaypoints();

    public void ResetWaypoints()
    {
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
