using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>Development lines for one frame (drawn by the window when asked for); fixed capacity, no allocation.</summary>
public sealed class Gizmos
{
    public const int Capacity = 512;
    private readonly (Vector3 From, Vector3 To, Color Color)[] lines = new (Vector3, Vector3, Color)[Capacity];

    public int Count { get; private set; }

    public void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        if (Count < Capacity)
        {
            lines[Count++] = (from, to, color);
        }
    }

    public (Vector3 From, Vector3 To, Color Color) this[int i] => lines[i];

    internal void BeginFrame() => Count = 0;
}
