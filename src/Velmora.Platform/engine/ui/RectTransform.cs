using System.Numerics;

namespace Velmora.Platform.Engine.UI;

/// <summary>A rectangle in canvas units: origin top-left, +Y down.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 Min => new(x, y);
    public Vector2 Max => new(x + width, y + height);
    public Vector2 Center => new(x + width / 2f, y + height / 2f);
    public Vector2 Size => new(width, height);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(x + width, o.x + o.width), y1 = MathF.Min(y + height, o.y + o.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// Layout of a user-interface element inside its parent's rectangle (or the canvas): anchors
/// and pivot as fractions of the parent (0,0 top-left), an offset of the pivot from the anchor
/// point, and a size added to the anchors' span. The object's local scale (X, Y) scales the
/// rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Places the element at a fixed anchor with a fixed size.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>The element's rectangle in canvas units.</summary>
    public Rect WorldRect => RectIn(ParentRect());

    /// <summary>The element's rectangle in canvas units, inside its parent's rectangle <paramref name="parentRect"/>.</summary>
    internal Rect RectIn(Rect parentRect)
    {
        float ax0 = parentRect.x + anchorMin.X * parentRect.width;
        float ay0 = parentRect.y + anchorMin.Y * parentRect.height;
        float ax1 = parentRect.x + anchorMax.X * parentRect.width;
        float ay1 = parentRect.y + anchorMax.Y * parentRect.height;
        var scale = transform.localScale;
        float w = (ax1 - ax0 + sizeDelta.X) * scale.X;
        float h = (ay1 - ay0 + sizeDelta.Y) * scale.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 rectSize => WorldRect.Size;

    internal Rect ParentRect()
    {
        for (var p = transform.parent; p is not null; p = p.parent)
        {
            var rt = p.gameObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                return rt.WorldRect;
            }
            var canvas = p.gameObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas.Rect;
            }
        }
        var own = GetComponent<Canvas>();
        return own?.Rect ?? new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}
