using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Frontend;

/// <summary>A track's shape drawn as a ring of dots inside this element, the start marked larger. Redrawn only when the track changes.</summary>
public sealed class TrackOutline : Component
{
    public Color dotColor { get; set; } = new(0.96f, 0.97f, 1f);
    public Color startColor { get; set; } = new(1f, 0.62f, 0.12f);
    public float dotSize { get; set; } = 7f;

    private GameObject? drawn;

    /// <param name="outline">Points in a unit square (y down), in order round the lap, the first at the start.</param>
    public void Show(IReadOnlyList<Vector2> outline)
    {
        if (drawn is not null)
        {
            Destroy(drawn);
        }
        var size = GetComponent<RectTransform>()?.sizeDelta ?? new Vector2(200f, 200f);
        drawn = gameObject.CreateChild("Outline");
        drawn.AddComponent<RectTransform>().Stretch();
        for (int i = outline.Count - 1; i >= 0; i--)
        {
            float d = i == 0 ? dotSize * 2f : dotSize;
            var dot = drawn.CreateChild("Dot");
            dot.AddComponent<RectTransform>().Set(Vector2.Zero, outline[i] * size - new Vector2(d / 2f), new Vector2(d, d));
            var image = dot.AddComponent<Image>();
            image.color = i == 0 ? startColor : dotColor;
            image.cornerRadius = d / 2f;
            image.raycastTarget = false;
        }
    }
}
