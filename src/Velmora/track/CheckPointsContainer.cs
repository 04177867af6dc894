using Velmora.Platform.Engine;
using Velmora.Race;

namespace Velmora.Track;

/// <summary>
/// The checkpoints of a track, its children in driving order. When it starts it numbers them,
/// hides all but the first and tells the race controller how many there are; only the next
/// checkpoint to collect is ever shown.
/// </summary>
public class CheckPointsContainer : Component
{
    public GameObject? x;

    /// <summary>The checkpoints in order; filled when the container starts.</summary>
    public List<CheckPoint> c_Points = [];

    public GameObject? instance;

    protected override void Start()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            var point = child.GetComponent<CheckPoint>()
                ?? throw new InvalidOperationException($"checkpoint '{child.name}' of '{gameObject.name}' has no CheckPoint component");
            c_Points.Add(point);
            point.indx = i;
            child.SetActive(false);
        }
        if (c_Points.Count > 0)
        {
            c_Points[0].gameObject.SetActive(true);
        }
        if (GameManager.instance is { } race)
        {
            race.totalCheckPoints = transform.childCount;
        }
    }

    /// <summary>Retires checkpoint <paramref name="currentCheckPointIndx"/> and shows the one after it.</summary>
    public void NextCheckPoint(int currentCheckPointIndx)
    {
        int c = currentCheckPointIndx;
        int n = c_Points.Count;
        if (c < n - 1)
        {
            c_Points[c].gameObject.SetActive(false);
            c_Points[c + 1].gameObject.SetActive(true);
        }
        else if (c == n - 1)
        {
            c_Points[c].gameObject.SetActive(false);
        }
    }
}
