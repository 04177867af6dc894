/*
 * Paints the UI of a world through raylib, starting at Draw, which stores the frame's scale, sorts
 * the canvases and walks each one with Visit. Visit works out an object's rectangle from its
 * parent's, paints its components, then sets the scissor for a mask and goes down to the children.
 * DrawPanel may leave out the part of a panel that its face will hide; in one case it hands a
 * colour to the face through two fields, so the face must be the next image painted. The focus
 * ring comes last, on top of the canvases. Layout stays in canvas units, and values become window
 * pixels only just before drawing.
 */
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
    /// <summary>
    /// Layouts are keyed by the Text component, so a label that stays the same reuses its line
    /// breaks from frame to frame.
    /// </summary>
    private readonly TextCache texts;
    private readonly SpriteCache sprites;
    private readonly RenderTargetCache targets;
    /// <summary>
    /// Cleared and refilled by SortCanvases on each Draw, so the list keeps its capacity instead of
    /// being allocated again.
    /// </summary>
    private readonly List<Canvas> canvases = [];
    /// <summary>
    /// Window pixels per canvas unit, set at the start of Draw and read by the helpers below, which
    /// are only right for the frame being drawn.
    /// </summary>
    private float scale = 1f;

    // A face whose panel was drawn as a ring round it: it is drawn next, in this blended colour.
    private EngineImage? face;
    /// <summary>
    /// Has meaning only while face is set; Visit passes it to DrawImage in place of the face's own
    /// colour.
    /// </summary>
    private Raylib_cs.Color faceColor;

    /// <summary>Off: every panel is painted whole under its face (tests compare the two).</summary>
    internal static bool MergePanels { get; set; } = true;

    /// <summary>Panels of the last frame drawn only round their faces, for tests.</summary>
    internal static int PanelsMerged { get; private set; }

    /// <summary>
    /// The caches are shared with the caller: nothing here starts their frames or disposes them.
    /// </summary>
    public UiRenderer(TextCache texts, SpriteCache sprites, RenderTargetCache targets)
    {
        this.texts = texts;
        this.sprites = sprites;
        this.targets = targets;
    }

    public void Draw(World world, float pixelsPerUnit)
    {
        scale = pixelsPerUnit;
        // Clearing the hand-over here keeps a face left from an earlier frame from being painted
        // in an old blended colour.
        face = null;
        PanelsMerged = 0;
        SortCanvases(world);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var root = canvas.gameObject;
            // The root's rectangle is already final, so isRoot tells Visit not to lay it out again
            // inside itself. A canvas without a RectTransform uses its own Rect.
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
        // The ring stands 3.5 to 6.5 canvas units outside the control. Unscaled time drives the
        // sine, so the pulse does not depend on the game's time scale.
        float grow = 5f + 1.5f * MathF.Sin(world.Time.unscaledTime * 5f);
        var ring = ToPixels(new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow));
        float radius = (focused!.GetComponent<EngineImage>()?.cornerRadius ?? 0f) * scale + grow * scale;
        float shortSide = MathF.Min(ring.Width, ring.Height);
        // Raylib takes roundness as the radius over half the short side: radius 12 on a short side
        // of 48 gives 24 / 48 = 0.5. The lower limit of 0.05 keeps a slight curve on square
        // controls, and a zero side skips the division.
        float roundness = shortSide > 0 ? Math.Clamp(2f * radius / shortSide, 0.05f, 1f) : 0f;
        float thick = MathF.Max(2f, 4f * scale);
        // The dark ring is pushed out by half the line thickness and drawn first, so the bright
        // one lies over it and stands out on light backgrounds.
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
            // Disabled canvases and those under inactive parents drop out here, which is why Visit
            // needs to test only activeSelf on the way down.
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }
            int at = canvases.Count;
            canvases.Add(canvas);
            // Insertion sort that moves a canvas only past strictly greater orders, so equal ones
            // keep their order in the list. Orders 0, 5, 0 become 0, 0, 5 with the first 0 still
            // in front. Using >= would reverse ties.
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
        // The anchors are fractions of the parent and span a box; sizeDelta is added to that box's
        // size, and the pivot fixes the point about which scale acts. With a parent 200 wide at x
        // 0, anchors 0 and 1, sizeDelta -20, pivot 0.5 and scale 1: the width is 180, the pivot
        // sits at 100 and the left edge at 100 - 90 = 10.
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

    /// <summary>
    /// Here clip is the intersection of the masks above, in canvas units, and counts only when
    /// clipped is true. On return the scissor is as it was on entry, which siblings rely on.
    /// </summary>
    private void Visit(GameObject go, Rect parentRect, Rect clip, bool clipped, bool isRoot)
    {
        if (!go.activeSelf)
        {
            return;
        }
        // An object without a RectTransform takes its parent's rectangle, so its children are laid
        // out as if it were not there.
        var rect = parentRect;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null && !isRoot)
        {
            rect = Layout(rt, parentRect);
        }

        var mask = go.GetComponent<Mask>();
        // A mask needs a RectTransform to clip; without one it neither clips nor hides its image.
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
                    // Matched by reference, then cleared at once, so the blended colour is used
                    // for one image only.
                    if (ReferenceEquals(image, face))
                    {
                        face = null;
                        DrawImage(image, rect, rt, faceColor);
                    }
                    else if (!DrawPanel(image, go, rect, clip, clipped))
                    {
                        DrawImage(image, rect, rt, null);
                    }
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
        // The object's own graphics were painted under the outer clip; the narrower one applies to
        // its children.
        var childClip = clip;
        if (masking)
        {
            childClip = clipped ? clip.Intersect(rect) : rect;
            // Nothing below can show through an empty clip. Returning before BeginClip leaves the
            // outer scissor untouched, so there is nothing to restore.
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
            // Raylib holds one scissor rectangle, not a stack: beginning a new one replaces the
            // old, and ending it turns clipping off altogether. Inside another mask the outer
            // rectangle must therefore be set again.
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
        var (x0, y0, x1, y1) = ClipPixels(r);
        // Sizes are held at zero or more, since a rectangle with reversed edges would give a
        // negative size.
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Canvas rectangle to whole window pixels (edges rounded, so neighbours share them).</summary>
    private Rectangle ToPixels(Rect r)
    {
        // Edges are rounded, not the size. At scale 1.5, units 1 to 2 become pixels 2 to 3 and
        // units 2 to 3 start at pixel 3, with no gap or overlap.
        float x0 = MathF.Round(r.x * scale), y0 = MathF.Round(r.y * scale);
        float x1 = MathF.Round((r.x + r.width) * scale), y1 = MathF.Round((r.y + r.height) * scale);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static EngineColor Tinted(Component graphic, EngineColor color)
    {
        var selectable = graphic.gameObject.GetComponent<Selectable>();
        // Only a Selectable on the same object tints the graphic; one on a parent has no effect.
        return selectable is not null && selectable.enabled ? ColorConvert.Multiply(color, selectable.StateTint) : color;
    }

    private static EngineColor ColorOf(EngineImage image)
    {
        var color = Tinted(image, image.color);
        // A material's colour multiplies the tinted colour even when the material has no texture.
        return image.material is { } material ? ColorConvert.Multiply(color, material.color) : color;
    }

    /// <summary>
    /// A plain panel under a plain face (its first child, inset evenly): painted only where the
    /// face does not cover it (see <see cref="CoveredPanel"/>). False: draw it the usual way.
    /// </summary>
    private bool DrawPanel(EngineImage panel, GameObject go, Rect rect, Rect clip, bool clipped)
    {
        if (!MergePanels || !IsPlain(panel) || rect.width <= 0 || rect.height <= 0)
        {
            return false;
        }
        var panelColor = ColorOf(panel);
        // An alpha of 0.002 is about half a step of an 8-bit channel, the same limit at which
        // DrawImage paints nothing.
        if (panelColor.a <= 0.002f || !OnlyImage(go, panel))
        {
            return false;
        }
        var t = go.transform;
        GameObject? child = null;
        // Only the first active child will do, because it is painted straight after the panel. A
        // nested canvas in that place is refused below, since it is painted in another turn.
        for (int i = 0; i < t.childCount && child is null; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (c.activeSelf)
            {
                child = c;
            }
        }
        if (child is null || child.GetComponent<Canvas>() is not null || child.GetComponent<RectTransform>() is not { } childLayout
            || FirstDrawn(child) is not { } top || !IsPlain(top))
        {
            return false;
        }
        var topColor = ColorOf(top);
        var childRect = Layout(childLayout, rect);
        // A face that DrawImage would skip must not count as cover, or the panel would be left
        // with a hole.
        if (topColor.a <= 0.002f || childRect.width <= 0 || childRect.height <= 0)
        {
            return false;
        }
        // Both rectangles go through the rounding DrawImage uses, so the part left out matches the
        // pixels the face will paint.
        var dest = ToPixels(rect);
        var inner = ToPixels(childRect);
        float radius = panel.cornerRadius * scale, innerRadius = top.cornerRadius * scale;
        var rc = ColorConvert.ToRay(panelColor);
        var tc = ColorConvert.ToRay(topColor);
        switch (CoveredPanel.Plan(dest, radius, inner, innerRadius, tc.A, out float inset))
        {
            case CoveredPanel.Kind.Bands:
                Span<Rectangle> bands = stackalloc Rectangle[4];
                CoveredPanel.Bands(dest, inner, bands);
                // Each band's scissor replaces the mask's, so the band is cut to the mask by hand.
                // Without a mask the extreme limits leave it whole.
                var (cx0, cy0, cx1, cy1) = clipped ? ClipPixels(clip) : (int.MinValue, int.MinValue, int.MaxValue, int.MaxValue);
                foreach (var band in bands)
                {
                    int x0 = Math.Max(cx0, (int)band.X), y0 = Math.Max(cy0, (int)band.Y);
                    int x1 = Math.Min(cx1, (int)(band.X + band.Width)), y1 = Math.Min(cy1, (int)(band.Y + band.Height));
                    if (x1 > x0 && y1 > y0)
                    {
                        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
                        // The whole panel is drawn for each band and the scissor keeps just that
                        // strip, so the rounded corners come out as in a single draw.
                        ImageDrawer.Plain(dest, radius, rc);
                    }
                }
                if (clipped)
                {
                    BeginClip(clip);
                }
                else
                {
                    Raylib.EndScissorMode();
                }
                PanelsMerged++;
                return true;
            case CoveredPanel.Kind.Ring:
                CoveredPanel.DrawRing(inner, innerRadius, inset, rc);
                // The face is painted later by Visit, when the walk reaches the child. Nothing may
                // be drawn in between, which the OnlyImage and FirstDrawn checks ensure.
                face = top;
                faceColor = CoveredPanel.Over(tc, rc);
                PanelsMerged++;
                return true;
            default:
                return false;
        }
    }

    // Plain colour, whole (no sprite, picture or fill), so only its colour and corners count.
    private static bool IsPlain(EngineImage image) =>
        image.sprite is null && image.material is null && image.type is ImageType.Simple or ImageType.Sliced;

    // Nothing but the panel draws on this object (a label on the panel itself would lie under the face).
    private static bool OnlyImage(GameObject go, EngineImage panel)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // An enabled Mask also rules the panel out, because it would clip the face. Disabled
            // components are ignored, as in Visit.
            if (c.enabled && (c is Text or Slider or Mask || (c is EngineImage && !ReferenceEquals(c, panel))))
            {
                return false;
            }
        }
        return true;
    }

    // The image an object draws first, when an image is the first thing it draws.
    private static EngineImage? FirstDrawn(GameObject go)
    {
        var components = go.Components;
        var mask = go.GetComponent<Mask>();
        // Follows the rule in Visit for hidden mask graphics, so an image that will not be painted
        // is not taken for a face.
        bool hidden = mask is not null && mask.enabled && !mask.showMaskGraphic;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { enabled: false }:
                    continue;
                case EngineImage image:
                    return hidden ? null : image;
                case Text or Slider:
                    return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Rounds as ToPixels does, so a mask cuts on the same pixels as an image with the same
    /// rectangle.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1) ClipPixels(Rect r) =>
        ((int)MathF.Round(r.x * scale), (int)MathF.Round(r.y * scale), (int)MathF.Round((r.x + r.width) * scale), (int)MathF.Round((r.y + r.height) * scale));

    // A simple sprite turns with its element's own Z angle (a map arrow); other kinds of image,
    // and an element's children, are drawn upright.
    private void DrawImage(EngineImage image, Rect rect, RectTransform? layout, Raylib_cs.Color? blended)
    {
        var color = ColorOf(image);
        var material = image.material;
        if (color.a <= 0.002f || rect.width <= 0 || rect.height <= 0)
        {
            return;
        }
        var dest = ToPixels(rect);
        // The visibility test above uses the image's own colour; the blended one replaces it only
        // for painting.
        var rc = blended ?? ColorConvert.ToRay(color);
        if (material?.mainTexture is { } rt)
        {
            if (targets.TryGetForDrawing(rt, out var texture))
            {
                // Render targets are stored bottom row first: flip while drawing.
                ImageDrawer.Textured(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, rc);
            }
            // A material texture takes the place of sprite and plain colour. If no target can be
            // had for it, the image stays unpainted this time.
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
                // Without a border there is nothing to slice, so such a sprite goes to the default
                // case and is stretched whole.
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
        // Glyphs are laid out at their final pixel size, so a change of scale that alters the
        // rounded size rebuilds the layout. Font size 16 at scale 1.25 gives 20.
        int px = Math.Max(1, (int)MathF.Round(text.fontSize * scale));
        var box = ToPixels(rect);
        // The wrap width is at least 1 because TextLayout reads 0 as no wrapping; a box with no
        // width would otherwise put the text on one long line.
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
            // The fill is at least as wide as it is high, so its round ends keep their shape: a
            // 200 by 20 bar at 0.05 would get 10 pixels and gets 20. At zero no fill is drawn.
            var fill = box with { Width = MathF.Max(box.Height, box.Width * t) };
            ImageDrawer.Plain(fill, radius, ColorConvert.ToRay(ColorConvert.Multiply(slider.fillColor, tint)));
        }
        if (slider.showHandle)
        {
            // The handle follows the true value, not the widened fill, and its centre reaches both
            // ends of the bar, so half of it hangs over there.
            float x = box.X + box.Width * t;
            float r = MathF.Max(box.Height * 0.9f, 6f * scale);
            var center = new System.Numerics.Vector2(x, box.Y + box.Height / 2f);
            // A larger dark disc goes under the handle and shows as a rim at least one pixel wide.
            Raylib.DrawCircleV(center, r + MathF.Max(1f, scale), new Raylib_cs.Color(0, 0, 0, 110));
            Raylib.DrawCircleV(center, r, ColorConvert.ToRay(ColorConvert.Multiply(EngineColor.white, tint)));
        }
    }
}
