using System.Numerics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.UI;

/// <summary>
/// Where an element sits in its parent, in canvas units (origin top-left, +Y down): an anchor
/// as a fraction of the parent, the offset of the element's pivot (by default the same point
/// of the element) from it, and a size. <see cref="Fill"/> stretches over the parent instead.
/// </summary>
public readonly record struct UiRect(Vector2 Anchor, Vector2 Position, Vector2 Size, bool Stretch = false, float Left = 0, float Top = 0, float Right = 0, float Bottom = 0)
{
    /// <summary>Anchored at (ax, ay) of the parent, offset (x, y), size w × h.</summary>
    public static UiRect At(float ax, float ay, float x, float y, float w, float h) => new(new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h));

    /// <summary>Centred on the parent's centre, offset (x, y).</summary>
    public static UiRect Centre(float x, float y, float w, float h) => At(0.5f, 0.5f, x, y, w, h);

    /// <summary>Over the whole parent, inset by the margins.</summary>
    public static UiRect Fill(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new(Vector2.Zero, Vector2.Zero, Vector2.Zero, true, left, top, right, bottom);

    public void ApplyTo(RectTransform rt)
    {
        if (Stretch)
        {
            rt.Stretch(Left, Top, Right, Bottom);
        }
        else
        {
            rt.Set(Anchor, Position, Size);
        }
    }
}
