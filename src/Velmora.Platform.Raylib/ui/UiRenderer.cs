using Raylib_cs;
using Velmora.Platform.Backend.Render;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using EngineColor = Velmora.Platform.Engine.Color;
using EngineImage = Velmora.Platform.Engine.UI.Image;

namespace Velmora.Platform.Backend.UI;

/// <summary>
/// Draws every active canvas in sorting order, each depth first in child order (a later sibling
/// covers an earlier one, as the pointer sees it). Canvas units become window pixels by one
/// scale, Canvas.PixelsPerUnit. Masks clip their descendants to their rectangle; nested masks
/// intersect. Rectangles are computed top-down here, by the same rules as
/// <see cref="RectTransform.WorldRect"/>, so a deep tree costs one pass.
/// </summary>
internal sealed class UiRenderer
{
    private readonly TextCache texts;
    private readonly SpriteCache sprites;
    private readonly RenderTargetCache targets;
    private readonly List<Canvas> canvases = [];
    private float scale = 1f;

    public UiRenderer(TextCache texts, SpriteCache sprites, RenderTargetCache targets)
    {
        this.texts = texts;
        this.sprites = sprites;
        this.targets = targets;
    }

    public void Draw(World world, float pixelsPerUnit)
    {
        scale = pixelsPerUnit;
        SortCanvases(world);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var root = canvas.gameObject;
            var rect = root.GetComponent<RectTransform>()?.WorldRect ?? canvas.Rect;
            Visit(root, rect, default, false, isRoot: true);
        }
        DrawFocusRing(world);
    }

    private static readonly Raylib_cs.Color RingShadow = new(0, 0, 0, 150);
    private static readonly Raylib_cs.Color RingColor = new(255, 236, 120, 255);

    /// <summary>
    /// A bright ring around the control with the keyboard focus, over everything: the focused
    /// control is never covered (the navigator only focuses what the pointer could press).
    /// It breathes a little so it reads as the cursor, not as a border.
    /// </summary>
    private void DrawFocusRing(World world)
    {
        var focused = world.EventSystem.navigation.focused;
        var rt = focused?.GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }
        var r = rt.WorldRect;
        float grow = 5f + 1.5f * MathF.Sin(world.Time.unscaledTime * 5f);
        var ring = ToPixels(new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow));
        float radius = (focused!.GetComponent<EngineImage>()?.cornerRadius ?? 0f) * scale + grow * scale;
        float shortSide = MathF.Min(ring.Width, ring.Height);
        float roundness = shortSide > 0 ? Math.Clamp(2f * radius / shortSide, 0.05f, 1f) : 0f;
        float thick = MathF.Max(2f, 4f * scale);
        var shadow = new Rectangle(ring.X - thick * 0.5f, ring.Y - thick * 0.5f, ring.Width + thick, ring.Height + thick);
        Raylib.DrawRectangleRoundedLinesEx(shadow, roundness, 8, thick * 1.8f, RingShadow);
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, thick, RingColor);
    }

    /// <summary>Active canvases by sorting order, creation order within one (as the pointer sees them).</summary>
    private void SortCanvases(World world)
    {
        canvases.Clear();
        var all = world.ComponentsOf<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = (Canvas)all[i];
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }
            int at = canvases.Count;
            canvases.Add(canvas);
            while (at > 0 && canvases[at - 1].sortingOrder > canvas.sortingOrder)
            {
                canvases[at] = canvases[at - 1];
                at--;
            }
            canvases[at] = canvas;
        }
    }

    /// <summary>The rectangle of <paramref name="rt"/> inside <paramref name="parent"/> (canvas units).</summary>
    public static Rect Layout(RectTransform rt, Rect parent)
    {
        float ax0 = parent.x + rt.anchorMin.X * parent.width;
        float ay0 = parent.y + rt.anchorMin.Y * parent.height;
        float ax1 = parent.x + rt.anchorMax.X * parent.width;
        float ay1 = parent.y + rt.anchorMax.Y * parent.height;
        var s = rt.transform.localScale;
        float w = (ax1 - ax0 + rt.sizeDelta.X) * s.X;
        float h = (ay1 - ay0 + rt.sizeDelta.Y) * s.Y;
        float px = ax0 + (ax1 - ax0) * rt.pivot.X + rt.anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * rt.pivot.Y + rt.anchoredPosition.Y;
        return new Rect(px - rt.pivot.X * w, py - rt.pivot.Y * h, w, h);
    }

    private void Visit(GameObject go, Rect parentRect, Rect clip, bool clipped, bool isRoot)
    {
        if (!go.activeSelf)
        {
            return;
        }
        var rect = parentRect;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null && !isRoot)
        {
            rect = Layout(rt, parentRect);
        }

        var mask = go.GetComponent<Mask>();
        bool masking = mask is not null && mask.enabled && rt is not null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled)
            {
                continue;
            }
            switch (c)
            {
                case EngineImage image when !(masking && !mask!.showMaskGraphic):
                    DrawImage(image, rect, rt);
                    break;
                case Text text:
                    DrawText(text, rect);
                    break;
                case Slider slider:
                    DrawSlider(slider, rect);
                    break;
            }
        }

        var t = go.transform;
        if (t.childCount == 0)
        {
            return;
        }
        var childClip = clip;
        if (masking)
        {
            childClip = clipped ? clip.Intersect(rect) : rect;
            if (childClip.width <= 0 || childClip.height <= 0)
            {
                return;
            }
            BeginClip(childClip);
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // A nested canvas draws in its own turn.
            if (child.GetComponent<Canvas>() is null)
            {
                Visit(child, rect, childClip, clipped || masking, isRoot: false);
            }
        }
        if (masking)
        {
            if (clipped)
            {
                BeginClip(clip);
            }
            else
            {
                Raylib.EndScissorMode();
            }
        }
    }

    private void BeginClip(Rect r)
    {
        int x0 = (int)MathF.Round(r.x * scale), y0 = (int)MathF.Round(r.y * scale);
        int x1 = (int)MathF.Round((r.x + r.width) * scale), y1 = (int)MathF.Round((r.y + r.height) * scale);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Canvas rectangle to whole window pixels (edges rounded, so neighbours share them).</summary>
    private Rectangle ToPixels(Rect r)
    {
        float x0 = MathF.Round(r.x * scale), y0 = MathF.Round(r.y * scale);
        float x1 = MathF.Round((r.x + r.width) * scale), y1 = MathF.Round((r.y + r.height) * scale);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static EngineColor Tinted(Component graphic, EngineColor color)
    {
        var selectable = graphic.gameObject.GetComponent<Selectable>();
        return selectable is not null && selectable.enabled ? ColorConvert.Multiply(color, selectable.StateTint) : color;
    }

    // A simple sprite turns with its element's own Z angle (a map arrow); other kinds of image,
    // and an element's children, are drawn upright.
    private void DrawImage(EngineImage image, Rect rect, RectTransform? layout)
    {
        var color = Tinted(image, image.color);
        var material = image.material;
        if (material is not null)
        {
            color = ColorConvert.Multiply(color, material.color);
        }
        if (color.a <= 0.002f || rect.width <= 0 || rect.height <= 0)
        {
            return;
        }
        var dest = ToPixels(rect);
        var rc = ColorConvert.ToRay(color);
        if (material?.mainTexture is { } rt)
        {
            if (targets.TryGetForDrawing(rt, out var texture))
            {
                // Render targets are stored bottom row first: flip while drawing.
                ImageDrawer.Textured(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, rc);
            }
            return;
        }
        float radius = image.cornerRadius * scale;
        if (image.sprite is { } sprite)
        {
            var texture = sprites.Get(sprite);
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            switch (image.type)
            {
                case ImageType.Filled:
                    ImageDrawer.Filled(texture, source, dest, image.fillMethod, image.fillOrigin, image.fillAmount, 0f, rc);
                    break;
                case ImageType.Sliced when sprite.Border > 0:
                    ImageDrawer.Sliced(texture, sprite.Border, dest, scale, rc);
                    break;
                default:
                    float angle = layout?.transform.localEulerAngles.Z ?? 0f;
                    if (angle != 0f)
                    {
                        ImageDrawer.Textured(texture, source, dest, layout!.pivot, angle, rc);
                    }
                    else
                    {
                        ImageDrawer.Textured(texture, source, dest, rc);
                    }
                    break;
            }
            return;
        }
        if (image.type == ImageType.Filled)
        {
            ImageDrawer.Filled(null, default, dest, image.fillMethod, image.fillOrigin, image.fillAmount, radius, rc);
        }
        else
        {
            ImageDrawer.Plain(dest, radius, rc);
        }
    }

    private void DrawText(Text text, Rect rect)
    {
        var value = text.text;
        var color = Tinted(text, text.color);
        if (value.Length == 0 || color.a <= 0.002f)
        {
            return;
        }
        int px = Math.Max(1, (int)MathF.Round(text.fontSize * scale));
        var box = ToPixels(rect);
        var layout = texts.Layout(text, value, px, text.bold, Math.Max(1, (int)box.Width), out var font, text.display);
        TextCache.Draw(layout, font, box, text.alignment, ColorConvert.ToRay(color), text.outline);
    }

    private void DrawSlider(Slider slider, Rect rect)
    {
        var tint = slider.StateTint;
        var box = ToPixels(rect);
        float radius = box.Height / 2f;
        ImageDrawer.Plain(box, radius, ColorConvert.ToRay(ColorConvert.Multiply(slider.backgroundColor, tint)));
        float t = Math.Clamp(slider.normalizedValue, 0f, 1f);
        if (t > 0f)
        {
            var fill = box with { Width = MathF.Max(box.Height, box.Width * t) };
            ImageDrawer.Plain(fill, radius, ColorConvert.ToRay(ColorConvert.Multiply(slider.fillColor, tint)));
        }
        if (slider.showHandle)
        {
            float x = box.X + box.Width * t;
            float r = MathF.Max(box.Height * 0.9f, 6f * scale);
            var center = new System.Numerics.Vector2(x, box.Y + box.Height / 2f);
            Raylib.DrawCircleV(center, r + MathF.Max(1f, scale), new Raylib_cs.Color(0, 0, 0, 110));
            Raylib.DrawCircleV(center, r, ColorConvert.ToRay(ColorConvert.Multiply(EngineColor.white, tint)));
        }
    }
}
