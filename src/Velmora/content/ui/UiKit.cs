using System.Numerics;
using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.UI;

/// <summary>The race screen's colours: deep navy glass panels, an orange accent, gold for places.</summary>
internal static class UiColors
{
    public static readonly Color Panel = new(0.05f, 0.07f, 0.13f, 0.82f);
    public static readonly Color PanelSolid = new(0.06f, 0.08f, 0.15f, 0.95f);
    public static readonly Color PanelEdge = new(0.22f, 0.3f, 0.5f, 0.9f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = new(1f, 0.55f, 0.1f);
    public static readonly Color Boost = new(0.2f, 0.8f, 1f);
    public static readonly Color BoostDark = new(0.06f, 0.2f, 0.3f, 0.9f);
    public static readonly Color Gold = new(1f, 0.82f, 0.22f);
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.68f, 0.74f, 0.86f);
    public static readonly Color Good = new(0.22f, 0.74f, 0.38f);
    public static readonly Color Bad = new(0.86f, 0.22f, 0.22f);
    public static readonly Color Neutral = new(0.24f, 0.32f, 0.52f);
}

/// <summary>Small helpers that lay out the race screen in canvas units (1280×720, origin top-left, +Y down).</summary>
internal static class UiKit
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    // The race screen's shorthand over the menus' builder: anchor, position and size in place of a UiRect.
    public static GameObject Canvas(Scene scene, string name, int order) => UiBuilder.Canvas(scene, name, order);

    /// <summary>An element fixed at <paramref name="anchor"/> of its parent, pivoting on the same point.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuilder.Node(parent, name, new UiRect(anchor, position, size));

    /// <summary>An element stretched over its parent.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0f) =>
        UiBuilder.Node(parent, name, UiRect.Fill(inset, inset, inset, inset));

    public static Image Panel(GameObject o, Color color, float radius = 14f, bool catchesPointer = true)
    {
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = catchesPointer;
        return image;
    }

    /// <summary>
    /// A rounded panel with a thin lighter rim (the rim is the panel; the face is inset). HUD
    /// panels let the pointer through to the driving controls; a result or menu panel takes it.
    /// </summary>
    public static GameObject FramedPanel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, float radius = 18f, bool catchesPointer = false)
    {
        var o = Element(parent, name, anchor, position, size);
        Panel(o, UiColors.PanelEdge, radius, catchesPointer);
        var inner = Fill(o, "Face", 2f);
        Panel(inner, face, radius - 2f, catchesPointer: false);
        return o;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool outline = false)
    {
        var t = UiBuilder.Label(parent, name, text, new UiRect(anchor, position, size), fontSize, color, align, bold);
        t.outline = outline;
        return t;
    }

    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, int fontSize = 26)
    {
        var o = Element(parent, name, anchor, position, size);
        Panel(o, color, MathF.Min(size.Y / 2f, 16f));
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        Label(o, "Caption", caption, Center, Vector2.Zero, size, fontSize, UiColors.Text, TextAnchor.MiddleCenter, bold: true);
        return b;
    }
}
