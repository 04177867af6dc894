using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// A driving route for computer-driven cars: points in driving order (world space) with the
/// speed in km/h the line can be taken at each point. A closed route wraps from its last point
/// to its first.
/// </summary>
public sealed class AIRoute : Component
{
    public Vector3[] points { get; set; } = [];
    public float[] speeds { get; set; } = [];
    public bool closed { get; set; } = true;

    public int Count => points.Length;

    public float SpeedAt(int i) => speeds.Length == 0 ? float.PositiveInfinity : speeds[Wrap(i)];

    public Vector3 PointAt(int i) => points[Wrap(i)];

    public int Wrap(int i) => closed ? ((i % points.Length) + points.Length) % points.Length : Math.Clamp(i, 0, points.Length - 1);

    /// <summary>Index of the point nearest to a position.</summary>
    public int Nearest(Vector3 position)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(points[i], position);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }
}
