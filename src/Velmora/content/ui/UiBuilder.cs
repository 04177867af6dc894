using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.UI;

/// <summary>
/// Small helpers that build user-interface elements for the scene builders: canvases, plain
/// nodes, panels, labels, buttons, pictures, fill bars and sliders. Each returns the component
/// a builder usually wants to keep; the object is its <c>gameObject</c>.
/// </summary>
public static class UiBuilder
{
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
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Node(parent, name, rect);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? UiTheme.Text;
        label.alignment = alignment;
        label.bold = bold;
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
}
