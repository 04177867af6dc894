using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.UI;

/// <summary>
/// Small helpers that build user-interface elements for the scene builders: canvases, plain
/// nodes, panels, labels, buttons, pictures, fill bars and sliders. Each returns the component
/// a builder usually wants to keep; the object is its <c>gameObject</c>. Places are a
/// <see cref="UiRect"/> or, in the race screen's shorthand, an anchor, a position and a size in
/// canvas units (1280×720, origin top-left, +Y down).
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A canvas at the root of the scene.</summary>
    public static GameObject Canvas(Scene scene, string name, int sortingOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty element (a group to show and hide together).</summary>
    public static GameObject Node(GameObject parent, string name, UiRect rect)
    {
        var go = parent.CreateChild(name);
        rect.ApplyTo(go.AddComponent<RectTransform>());
        return go;
    }

    /// <summary>A plain-colour rectangle with rounded corners; a ray-cast target unless told otherwise.</summary>
    public static Image Panel(GameObject parent, string name, UiRect rect, Color color, float radius = UiTheme.Radius, bool blocksPointer = true)
    {
        var go = Node(parent, name, rect);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = blocksPointer;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, UiRect rect, int fontSize = UiTheme.Body, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, bool outline = false)
    {
        var go = Node(parent, name, rect);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? UiTheme.Text;
        label.alignment = alignment;
        label.bold = bold;
        label.outline = outline;
        label.display = UiTheme.UsesDisplayFace(fontSize, bold);
        return label;
    }

    /// <summary>A button with a centred caption (child "Label"); <paramref name="onClick"/> is its binding.</summary>
    public static Button Button(GameObject parent, string name, string caption, UiRect rect, Color color, Action? onClick = null,
        int fontSize = UiTheme.ButtonText, Color? textColor = null)
    {
        var image = Panel(parent, name, rect, color);
        var button = image.gameObject.AddComponent<Button>();
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        if (caption.Length > 0)
        {
            Label(image.gameObject, "Label", caption, UiRect.Fill(), fontSize, textColor ?? UiTheme.Text, bold: true);
        }
        return button;
    }

    /// <summary>A sprite; not a ray-cast target unless told otherwise.</summary>
    public static Image Picture(GameObject parent, string name, Sprite sprite, UiRect rect, Color? tint = null, bool blocksPointer = false)
    {
        var go = Node(parent, name, rect);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = tint ?? Color.white;
        image.raycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A bar: a dark track with a horizontal fill image (returned) that starts empty.</summary>
    public static Image FillBar(GameObject parent, string name, UiRect rect, Color fill)
    {
        var track = Panel(parent, name, rect, UiTheme.Dark, 6f, blocksPointer: false);
        var bar = Panel(track.gameObject, "Fill", UiRect.Fill(3, 3, 3, 3), fill, 5f, blocksPointer: false);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        return bar;
    }

    /// <summary>A horizontal slider over 0…1 (the slider draws its own track and handle).</summary>
    public static Slider Slider(GameObject parent, string name, UiRect rect, float value)
    {
        var go = Node(parent, name, rect);
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var slider = go.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A full-screen shade that takes every pointer press (behind a modal panel).</summary>
    public static Image Shade(GameObject parent, string name) => Panel(parent, name, UiRect.Fill(), UiTheme.Shade, 0f);

    /// <summary>An element fixed at <paramref name="anchor"/> of its parent, pivoting on the same point.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Node(parent, name, new UiRect(anchor, position, size));

    /// <summary>An element stretched over its parent.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0f) =>
        Node(parent, name, UiRect.Fill(inset, inset, inset, inset));

    /// <summary>Makes <paramref name="o"/> a plain-colour rounded rectangle; a ray-cast target unless told otherwise.</summary>
    public static Image Panel(GameObject o, Color color, float radius = UiTheme.Radius, bool blocksPointer = true)
    {
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = blocksPointer;
        return image;
    }

    /// <summary>
    /// A rounded panel with a thin lighter rim (the rim is the panel; the face is inset). HUD
    /// panels let the pointer through to the driving controls; a result or menu panel takes it.
    /// </summary>
    public static GameObject FramedPanel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, float radius = 18f, bool blocksPointer = false)
    {
        var o = Element(parent, name, anchor, position, size);
        Panel(o, UiTheme.Hud.PanelEdge, radius, blocksPointer);
        var inner = Fill(o, "Face", 2f);
        Panel(inner, face, radius - 2f, blocksPointer: false);
        return o;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool outline = false) =>
        Label(parent, name, text, new UiRect(anchor, position, size), fontSize, color, align, bold, outline);

    /// <summary>The race screen's button: corners rounded to half its height (at most 16), its caption the child "Caption".</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, int fontSize = 26)
    {
        var o = Element(parent, name, anchor, position, size);
        Panel(o, color, MathF.Min(size.Y / 2f, 16f));
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        Label(o, "Caption", caption, Center, Vector2.Zero, size, fontSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        return b;
    }
}
