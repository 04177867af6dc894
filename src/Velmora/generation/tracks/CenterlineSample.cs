using System.Numerics;

namespace Velmora.Generation.Tracks;

/// <summary>A point on the centreline, every couple of metres round the lap.</summary>
/// <param name="Position">World position on the road surface.</param>
/// <param name="Tangent">Unit driving direction, including the slope.</param>
/// <param name="Right">Unit horizontal vector to the driver's right.</param>
/// <param name="Distance">Metres from the finish line in driving direction.</param>
/// <param name="Curvature">Horizontal curvature in 1/m; positive when the road bends right.</param>
public readonly record struct CenterlineSample(Vector3 Position, Vector3 Tangent, Vector3 Right, float Distance, float Curvature)
{
    /// <summary>Road surface normal.</summary>
    public Vector3 Up => Vector3.Normalize(Vector3.Cross(Right, Tangent));

    /// <summary>Point at <paramref name="lateral"/> metres to the right of the centre, on the road plane.</summary>
    public Vector3 At(float lateral) => Position + Right * lateral;
}
