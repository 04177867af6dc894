using System.Collections;
using System.Numerics;

namespace Velmora.Generation.Tracks;

/// <summary>
/// A closed lap's centreline: its samples in driving order from the finish line and its length
/// in metres. Read it as a list of samples, or at any distance with <see cref="At"/>.
/// </summary>
public readonly record struct Centerline(IReadOnlyList<CenterlineSample> Samples, float Length) : IReadOnlyList<CenterlineSample>
{
    public int Count => Samples.Count;

    public CenterlineSample this[int index] => Samples[index];

    /// <summary>The centreline interpolated at any distance round the lap (wraps both ways).</summary>
    public CenterlineSample At(float distance)
    {
        int n = Samples.Count;
        float d = ((distance % Length) + Length) % Length;
        float f = d / Length * n;
        int i = Math.Min((int)f, n - 1);
        float t = f - i;
        var a = Samples[i];
        var b = Samples[(i + 1) % n];
        return new CenterlineSample(
            Vector3.Lerp(a.Position, b.Position, t),
            Vector3.Normalize(Vector3.Lerp(a.Tangent, b.Tangent, t)),
            Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, t)),
            d,
            a.Curvature + (b.Curvature - a.Curvature) * t);
    }

    public IEnumerator<CenterlineSample> GetEnumerator() => Samples.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
