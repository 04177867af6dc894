using System.Numerics;

namespace Velmora.Platform.Engine.UI;

/// <summary>
/// Sends pointer events to the user interface once per frame, before the frame updates. The
/// pointer (the mouse, also the first touch) goes to the topmost ray-cast target under it:
/// canvases in sorting order, each drawn depth first in child order, so a later sibling covers
/// an earlier one and an overlay above a button blocks it. Handlers are looked up from the hit
/// element towards the root.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = [];
    private readonly PointerEventData data = new();
    private GameObject? hovered;
    private GameObject? pressTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private Vector2 lastPosition;

    internal EventSystem(World world)
    {
        this.world = world;
        navigation = new Navigator(world, this);
    }

    /// <summary>Keyboard and gamepad focus, moved after the pointer each frame.</summary>
    public Navigator navigation { get; }

    /// <summary>The element under the pointer after the last frame, or null.</summary>
    public GameObject? Hovered => hovered;

    /// <summary>True when the pointer is over a ray-cast target (the game then ignores it for driving).</summary>
    public bool IsPointerOverUI => hovered is not null;

    /// <summary>Canvases in drawing order (lowest sorting order first). Do not keep the view.</summary>
    public ListView<Canvas> SortedCanvases()
    {
        canvases.Clear();
        foreach (var c in world.ComponentsOf<Canvas>())
        {
            var canvas = (Canvas)c;
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }
            int i = canvases.Count;
            canvases.Add(canvas);
            while (i > 0 && canvases[i - 1].sortingOrder > canvas.sortingOrder)
            {
                canvases[i] = canvases[i - 1];
                i--;
            }
            canvases[i] = canvas;
        }
        return new(canvases);
    }

    /// <summary>The topmost ray-cast target at a canvas point, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        Graphic? top = null;
        // By index: a foreach over the interface would box its enumerator every frame.
        var sorted = SortedCanvases();
        for (int i = 0; i < sorted.Count; i++)
        {
            var root = sorted[i].gameObject;
            // What the root's own rectangle is laid out in, as the element itself would find it.
            var inside = root.GetComponent<RectTransform>()?.ParentRect() ?? default;
            Visit(root, point, sorted[i].Rect, inside, ref top);
        }
        return top;
    }

    /// <summary>
    /// Looks for the topmost target under <paramref name="go"/>. <paramref name="inside"/> is the
    /// rectangle its layout is in (its nearest laid-out or canvas ancestor's), handed down so each
    /// element's rectangle is worked out once, from its parent's.
    /// </summary>
    private static void Visit(GameObject go, Vector2 p, Rect clip, Rect inside, ref Graphic? top)
    {
        // Clips only shrink going down, so outside this one nothing below can take the pointer.
        if (!go.activeSelf || !clip.Contains(p))
        {
            return;
        }
        var rt = go.GetComponent<RectTransform>();
        var below = inside;
        if (rt is not null)
        {
            var r = rt.RectIn(inside);
            below = r;
            foreach (var c in go.Components)
            {
                if (c is Graphic g && g.enabled && g.raycastTarget && r.Contains(p))
                {
                    top = g;
                }
            }
            var mask = go.GetComponent<Mask>();
            if (mask is not null && mask.enabled)
            {
                clip = clip.Intersect(r);
            }
        }
        else if (go.GetComponent<Canvas>() is { } canvas)
        {
            below = canvas.Rect;
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Visit(t.GetChild(i).gameObject, p, clip, below, ref top);
        }
    }

    internal void Process()
    {
        var input = world.Input;
        var pos = input.mousePosition;
        data.position = pos;
        data.delta = pos - lastPosition;
        lastPosition = pos;

        var hit = Raycast(pos)?.gameObject;
        if (hit != hovered)
        {
            if (hovered is not null && !hovered.destroyed)
            {
                Bubble<IPointerExitHandler>(hovered)?.OnPointerExit(data);
            }
            hovered = hit;
            if (hit is not null)
            {
                Bubble<IPointerEnterHandler>(hit)?.OnPointerEnter(data);
            }
        }

        if (input.GetMouseButtonDown(0) && hit is not null)
        {
            data.pressPosition = pos;
            var down = Bubble<IPointerDownHandler>(hit);
            pressTarget = (down as Component)?.gameObject;
            clickTarget = (Bubble<IPointerClickHandler>(hit) as Component)?.gameObject;
            dragTarget = (Bubble<IDragHandler>(hit) as Component)?.gameObject;
            data.pointerPress = pressTarget;
            down?.OnPointerDown(data);
        }
        else if (input.GetMouseButton(0) && dragTarget is not null && data.delta != Vector2.Zero && Alive(dragTarget))
        {
            Bubble<IDragHandler>(dragTarget)?.OnDrag(data);
        }

        if (input.GetMouseButtonUp(0))
        {
            if (pressTarget is not null && Alive(pressTarget))
            {
                Bubble<IPointerUpHandler>(pressTarget)?.OnPointerUp(data);
            }
            if (clickTarget is not null && hit is not null && Alive(clickTarget))
            {
                var handler = Bubble<IPointerClickHandler>(hit);
                if (handler is Component hc && hc.gameObject == clickTarget)
                {
                    handler.OnPointerClick(data);
                }
            }
            pressTarget = clickTarget = dragTarget = null;
        }

        // A moving pointer takes the focus with it; a still one leaves the keys in charge.
        if (data.delta != Vector2.Zero)
        {
            navigation.Hover(hit);
        }
        navigation.Process(world.Time.unscaledDeltaTime);
    }

    private static bool Alive(GameObject go) => !go.destroyed && go.activeInHierarchy;

    private static T? Bubble<T>(GameObject go)
        where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is T h && c.enabled && !c.destroyed)
                {
                    return h;
                }
            }
        }
        return null;
    }
}
