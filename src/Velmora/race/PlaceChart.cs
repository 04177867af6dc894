using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Race;

/// <summary>
/// The result panel's chart of the player's place over the race: time runs left to right, 1st is
/// at the top, one faint band per place named at its left and a bright stepped line where the player was, a dot at
/// the finish. Drawn with the UI's own rectangles, made once when the race ends (a race is a few
/// hundred samples at most, merged into runs of the same place).
/// </summary>
public sealed class PlaceChart : Component
{
    public Color lineColor { get; set; } = new(1f, 0.55f, 0.1f);
    public Color bandColor { get; set; } = new(1f, 1f, 1f, 0.05f);
    public Color textColor { get; set; } = new(0.68f, 0.74f, 0.86f);

    /// <summary>Width of the place labels left of the chart, in canvas units.</summary>
    public const float LabelWidth = 34f;

    /// <summary>Thickness of the line, in canvas units.</summary>
    public float thickness { get; set; } = 4f;

    private GameObject? drawn;

    /// <summary>The runs drawn last: each a place held from one sample to the next run.</summary>
    public IReadOnlyList<(int Place, int From, int To)> Runs { get; private set; } = [];

    /// <summary>Draws <paramref name="places"/> (one sample each, 1 = leading) for a field of <paramref name="field"/> cars.</summary>
    public void Show(IReadOnlyList<byte> places, int field)
    {
        if (drawn is not null)
        {
            Destroy(drawn);
        }
        var rect = GetComponent<RectTransform>();
        var size = rect?.sizeDelta ?? new Vector2(400f, 160f);
        drawn = gameObject.CreateChild("Chart");
        drawn.AddComponent<RectTransform>().Stretch();
        field = Math.Max(1, field);
        float row = size.Y / field;
        for (int p = 1; p <= field; p++)
        {
            if (p % 2 == 1)
            {
                Box(drawn, "Band", new Vector2(0f, (p - 1) * row), new Vector2(size.X, row), bandColor);
            }
            // Every place named beside its band, left of the chart.
            var label = drawn.CreateChild("Place " + p);
            label.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(-LabelWidth - 6f, (p - 1) * row), new Vector2(LabelWidth, row));
            var text = label.AddComponent<Text>();
            text.text = GameManager.Ordinal(p);
            text.fontSize = (int)MathF.Min(15f, MathF.Max(10f, row * 0.8f));
            text.color = textColor;
            text.alignment = TextAnchor.MiddleRight;
        }
        var runs = new List<(int, int, int)>();
        int n = places.Count;
        for (int i = 0; i < n;)
        {
            int j = i;
            while (j + 1 < n && places[j + 1] == places[i])
            {
                j++;
            }
            runs.Add((places[i], i, Math.Min(j + 1, n - 1)));
            i = j + 1;
        }
        Runs = runs;
        float step = n > 1 ? size.X / (n - 1) : size.X;
        float Y(int place) => (Math.Clamp(place, 1, field) - 0.5f) * row;
        for (int k = 0; k < runs.Count; k++)
        {
            var (place, from, to) = runs[k];
            float x0 = from * step;
            float x1 = Math.Max(x0 + thickness, to * step);
            Box(drawn, "Run", new Vector2(x0, Y(place) - thickness / 2f), new Vector2(x1 - x0 + thickness / 2f, thickness), lineColor);
            if (k + 1 < runs.Count)
            {
                float ya = Y(place);
                float yb = Y(runs[k + 1].Item1);
                Box(drawn, "Change", new Vector2(x1 - thickness / 2f, MathF.Min(ya, yb) - thickness / 2f), new Vector2(thickness, MathF.Abs(yb - ya) + thickness), lineColor);
            }
        }
        if (runs.Count > 0)
        {
            var last = runs[^1];
            Box(drawn, "Finish", new Vector2(last.Item3 * step - 6f, Y(last.Item1) - 6f), new Vector2(12f, 12f), lineColor, 6f);
        }
    }

    private static void Box(GameObject parent, string name, Vector2 at, Vector2 size, Color color, float radius = 0f)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().Set(Vector2.Zero, at, size);
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = false;
    }
}
