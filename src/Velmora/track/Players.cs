using System.Globalization;

namespace Velmora.Track;

/// <summary>One car's progress report to the standings, keyed by the car's name.</summary>
public class Players
{
    private string m_name;
    private int m_activeWaypointIndex;
    private float m_distanceToWaypoint;

    public Players(string name, int activeWaypointIndex, float distanceToWaypoint)
    {
        m_name = name;
        m_activeWaypointIndex = activeWaypointIndex;
        m_distanceToWaypoint = distanceToWaypoint;
    }

    public string name
    {
        get => m_name;
        set => m_name = value;
    }

    /// <summary>Index of the waypoint where the car's current segment starts.</summary>
    public int activeWaypointIndex
    {
        get => m_activeWaypointIndex;
        set => m_activeWaypointIndex = value;
    }

    /// <summary>Distance from the car's track point to its segment's end.</summary>
    public float distanceToWaypoint
    {
        get => m_distanceToWaypoint;
        set => m_distanceToWaypoint = value;
    }

    public override string ToString() => activeWaypointIndex.ToString(CultureInfo.InvariantCulture) + "__" + name;
}
