using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>
/// Follows one car along the waypoint chain. Every frame the car is projected onto its current
/// segment (x and z held within the segment's box, y free), the segment index advances when
/// the projection is within <see cref="end"/> of the segment's end or steps back when within
/// <see cref="start"/> of its start (at most one step a frame), and the result is reported to
/// the standings. Sits on the car's root object, the one the spawner names.
/// </summary>
public class TrackPoint : Component
{
    /// <summary>Draws a development line from the car to its track point.</summary>
    public bool ShowLine;

    /// <summary>Marker moved onto the current segment every frame.</summary>
    public GameObject? trackPoint;

    public int activeWaypointIndex;
    public Vector3 lineStart;
    public Vector3 lineEnd;
    public float distanceToEndPoint;
    public float distanceToStartPoint;
    public float tempDistanceToEndPoint = -1f;
    public float tempActiveWaypoint;

    /// <summary>Step-back threshold in world units.</summary>
    public float start = 0.1f;

    /// <summary>Advance threshold in world units.</summary>
    public float end = 0.1f;

    /// <summary>
    /// The car's finish in crossing order (1 first; gaps allowed), set by the finish line; 0
    /// while it races. A finished car is reported ahead of every car still racing and behind
    /// those that finished before it, wherever it drives on to.
    /// </summary>
    public int finishOrder;

    private Players? report;

    protected override void Start()
    {
        trackPoint = World.CreateObject("TrackPoint_" + gameObject.name);
    }

    protected override void Update()
    {
        var chain = WaypointsManager.instance?.waypoints;
        if (chain is null || chain.Count == 0 || trackPoint is null)
        {
            return;
        }
        SetPosition(chain);
        SetActiveWaypoint(chain.Count);
        // One report per car, updated in place: the standings keep the same object under the
        // car's name, so a new one each frame would only feed the collector.
        var name = gameObject.name;
        int index = finishOrder > 0 ? int.MaxValue - finishOrder : activeWaypointIndex;
        float distance = finishOrder > 0 ? 0f : distanceToEndPoint;
        if (report is null || report.name != name)
        {
            report = new Players(name, index, distance);
        }
        else
        {
            report.activeWaypointIndex = index;
            report.distanceToWaypoint = distance;
        }
        RankManager.instance?.SetRank(report);
        if (ShowLine)
        {
            World.Gizmos.DrawLine(transform.position, trackPoint.transform.position, Color.magenta);
        }
    }

    private void SetPosition(List<Transform> w)
    {
        int n = w.Count;
        // A chain that shrank below the index is a scene error; read its last point rather than fail.
        int i = Math.Min(activeWaypointIndex, n - 1);
        lineStart = w[i].position;
        lineEnd = lineStart;
        if (i < n - 1)
        {
            lineEnd = w[i + 1].position;
        }
        var seg = lineStart - lineEnd;
        float len = seg.Length();
        var d = len > 0f ? seg / len : Vector3.Zero;
        var v = transform.position - lineStart;
        var p = Vector3.Dot(v, d) * d;
        float x = Math.Clamp(lineStart.X + p.X, MathF.Min(lineStart.X, lineEnd.X), MathF.Max(lineStart.X, lineEnd.X));
        float z = Math.Clamp(lineStart.Z + p.Z, MathF.Min(lineStart.Z, lineEnd.Z), MathF.Max(lineStart.Z, lineEnd.Z));
        float y = lineStart.Y + p.Y;
        trackPoint!.transform.position = new Vector3(x, y, z);
    }

    private void SetActiveWaypoint(int n)
    {
        var point = trackPoint!.transform.position;
        distanceToEndPoint = Vector3.Distance(lineEnd, point);
        distanceToStartPoint = Vector3.Distance(lineStart, point);
        if (distanceToEndPoint <= end)
        {
            if (activeWaypointIndex < n - 1)
            {
                activeWaypointIndex++;
                tempDistanceToEndPoint = -1f;
            }
        }
        else if (distanceToStartPoint <= start && activeWaypointIndex >= 1)
        {
            activeWaypointIndex--;
            tempDistanceToEndPoint = -1f;
        }
    }
}
