/*
 * Checks pointer handling, canvas order, sliders and image fills. Build makes a screen with one
 * button beneath a hidden overlay, and Click feeds a press and a release to the input over two
 * frames, since the event system works on the input of each step. Raycast is also asked directly,
 * without a step. The last test compares it with a plain recursive search, Reference, over a
 * randomly built layout.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Engine;

public class UITests
{
    private static readonly Vector2 OnButton = new(150, 120);

    private sealed record Screen(World World, Canvas Canvas, Button Button, GameObject Overlay, List<string> Clicks);

    // A button at (100,100)-(300,180) and, drawn after it, a full-screen overlay that is hidden at first.
    private static Screen Build()
    {
        var world = new World();
        world.NewScene();
        var canvasObject = world.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var buttonObject = canvasObject.CreateChild("Play");
        buttonObject.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("play"));
        // Made after the button under the same parent, so it is drawn later and lies on top once
        // it is active.
        var overlay = canvasObject.CreateChild("Overlay");
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        overlay.SetActive(false);
        world.Step(1f / 60f);
        return new Screen(world, canvas, button, overlay, clicks);
    }

    /// <summary>
    /// Press and release each need their own step: a click counts when the release follows a press
    /// seen on an earlier frame.
    /// </summary>
    private static void Click(World world, Vector2 at)
    {
        world.Input.SetMouse(at, left: true);
        world.Step(1f / 60f);
        world.Input.SetMouse(at, left: false);
        world.Step(1f / 60f);
    }

    [Fact]
    public void A_click_on_a_button_calls_its_actions_once()
    {
        var s = Build();
        Click(s.World, OnButton);
        Assert.Equal(["play"], s.Clicks);
        // The button ends at x = 300, so this point is 50 beyond its right edge.
        Click(s.World, new Vector2(350, 120)); // beside it
        Assert.Equal(["play"], s.Clicks);
    }

    [Fact]
    public void An_overlay_above_a_button_takes_the_pointer()
    {
        var s = Build();
        s.Overlay.SetActive(true);
        Click(s.World, OnButton);
        Assert.Empty(s.Clicks);
        // The overlay has no click handler, yet it becomes the hovered object and keeps the click
        // from reaching the button.
        Assert.Same(s.Overlay, s.World.EventSystem.Hovered);
        Assert.True(s.World.EventSystem.IsPointerOverUI);

        s.Overlay.GetComponent<Image>()!.raycastTarget = false; // a picture that lets clicks through
        Click(s.World, OnButton);
        Assert.Equal(["play"], s.Clicks);
    }

    [Fact]
    public void A_canvas_sorted_higher_covers_one_made_later()
    {
        var s = Build();
        var top = s.World.CreateObject("Popup");
        top.AddComponent<Canvas>().sortingOrder = 5;
        s.Canvas.sortingOrder = 0;
        var panel = top.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>();
        // The popup's order 5 beats the first canvas's 0. At -1 it falls behind although it was
        // made later, so the sorting order outweighs the order of creation.
        Assert.Same(panel.GetComponent<Image>(), s.World.EventSystem.Raycast(OnButton));

        top.GetComponent<Canvas>()!.sortingOrder = -1;
        Assert.Same(s.Button.GetComponent<Image>(), s.World.EventSystem.Raycast(OnButton));
    }

    [Fact]
    public void A_press_that_ends_off_the_button_is_no_click()
    {
        var s = Build();
        s.World.Input.SetMouse(OnButton, left: true);
        s.World.Step(1f / 60f);
        Assert.Equal(SelectionState.Pressed, s.Button.state);
        // The pointer moves and the button is released in the same frame, so the release must be
        // judged at its new position.
        s.World.Input.SetMouse(new Vector2(600, 600), left: false);
        s.World.Step(1f / 60f);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks()
    {
        var s = Build();
        s.Button.interactable = false;
        Click(s.World, OnButton);
        Assert.Empty(s.Clicks);
        Assert.Equal(SelectionState.Disabled, s.Button.state);
        s.Button.interactable = true;
        Click(s.World, OnButton);
        // A single entry shows that the click made while the button was disabled was ignored and
        // not saved up.
        Assert.Equal(["play"], s.Clicks);
    }

    /// <summary>
    /// Values outside the range go to the nearer end, NaN goes to the minimum, and whole numbers
    /// round, so 3.6 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 15f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    public void A_slider_holds_its_value_within_range(float min, float max, bool whole, float set, float expected)
    {
        var world = new World();
        world.NewScene();
        var slider = world.CreateObject("volume").AddComponent<Slider>();
        slider.maxValue = max;
        slider.minValue = min;
        slider.wholeNumbers = whole;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = set;
        Assert.Equal(expected, slider.value);
        // The slider starts at 0, so a result of 0 is no change and raises no event. Listeners get
        // the value actually stored: setting 15 reports 10.
        Assert.Equal(expected == 0f ? [] : [expected], seen);
        // Setting 15 again is clamped to 10 first and then equals the current value, so the
        // comparison is on the clamped value and not on the input.
        slider.value = set; // no change, no call
        Assert.Equal(expected == 0f ? 0 : 1, seen.Count);
    }

    [Fact]
    public void Narrowing_a_slider_range_pulls_its_value_in()
    {
        var world = new World();
        world.NewScene();
        var slider = world.CreateObject("s").AddComponent<Slider>();
        slider.maxValue = 10f;
        slider.value = 8f;
        slider.maxValue = 5f;
        // Lowering the maximum to 5 pulls the 8 down at once, which leaves the slider at the top
        // of its range and its normalized value at 1.
        Assert.Equal(5f, slider.value);
        Assert.Equal(1f, slider.normalizedValue);
        // Skipping the notification does not skip the clamping: -4 still becomes 0.
        slider.SetValueWithoutNotify(-4f);
        Assert.Equal(0f, slider.value);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void An_image_fill_stays_within_0_and_1(float set, float expected)
    {
        // The image belongs to no world or canvas here; the clamping is done by the property
        // itself.
        var image = new GameObject("bar").AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }

    // The pointer's search hands each element's rectangle down to its children instead of
    // working it out again from the root: over a nested layout (anchors, pivots, scales, a
    // mask, a plain grouping object, hidden branches) it must find what laying out every
    // element by itself finds.
    [Fact]
    public void The_pointer_finds_the_same_target_as_laying_out_each_element_by_itself()
    {
        var world = new World();
        world.NewScene();
        // A fixed seed keeps the layout and the points the same from run to run.
        var random = new Random(5);
        var root = world.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        var all = new List<GameObject>();
        // Adds three children per object down to depth 3: 3 + 9 + 27 + 81 = 120 elements.
        void Grow(GameObject parent, int depth)
        {
            for (int i = 0; i < 3; i++)
            {
                var go = parent.CreateChild("E" + all.Count);
                all.Add(go);
                // About one object in six gets no RectTransform and serves as a plain grouping
                // object between laid-out ones.
                if (random.Next(6) > 0)
                {
                    var rt = go.AddComponent<RectTransform>();
                    rt.anchorMin = new Vector2(random.NextSingle() * 0.5f, random.NextSingle() * 0.5f);
                    // Built as the minimum plus a non-negative offset, so the maximum anchor
                    // cannot fall below the minimum.
                    rt.anchorMax = rt.anchorMin + new Vector2(random.NextSingle() * 0.5f, random.NextSingle() * 0.5f);
                    rt.pivot = new Vector2(random.NextSingle(), random.NextSingle());
                    rt.anchoredPosition = new Vector2(random.NextSingle() * 200f - 100f, random.NextSingle() * 200f - 100f);
                    rt.sizeDelta = new Vector2(random.NextSingle() * 300f, random.NextSingle() * 200f);
                    go.transform.localScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 1f);
                    if (random.Next(3) > 0)
                    {
                        go.AddComponent<Image>();
                    }
                    if (random.Next(8) == 0)
                    {
                        go.AddComponent<Mask>();
                    }
                }
                if (random.Next(10) == 0)
                {
                    // Children are still added beneath a hidden object, so both searches have to
                    // skip whole branches.
                    go.SetActive(false);
                }
                if (depth < 3)
                {
                    Grow(go, depth + 1);
                }
            }
        }
        Grow(root, 0);
        var canvasRect = root.GetComponent<Canvas>()!.Rect;
        int hits = 0;
        for (int n = 0; n < 800; n++)
        {
            var p = new Vector2(random.NextSingle() * 1400f - 60f, random.NextSingle() * 800f - 40f);
            Graphic? want = null;
            Reference(root, p, canvasRect, ref want);
            // Both may be null, so the two searches must agree on misses as well as on the topmost
            // hit.
            Assert.Same(want, world.EventSystem.Raycast(p));
            hits += want is null ? 0 : 1;
        }
        // Keeps the comparison from passing on misses alone.
        Assert.True(hits > 100, $"only {hits} of the points met an element");
    }

    // Every element laid out on its own (its rectangle from the root down), in drawing order.
    private static void Reference(GameObject go, Vector2 p, Rect clip, ref Graphic? top)
    {
        // Returning here also skips the children: a hidden parent hides them, and a point outside
        // the clip cannot hit anything below. That is why activeSelf is enough without looking at
        // the parents.
        if (!go.activeSelf || !clip.Contains(p))
        {
            return;
        }
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.WorldRect;
            if (go.GetComponent<Image>() is { } image && r.Contains(p))
            {
                // Overwrites any earlier hit. Parents come before children and siblings in order,
                // so the last one written is the one drawn on top.
                top = image;
            }
            if (go.GetComponent<Mask>() is not null)
            {
                // Narrows this call's own clip, which then goes to the children. The caller's
                // value is unchanged, so siblings of a mask are not clipped by it.
                clip = clip.Intersect(r);
            }
        }
        // Runs for objects without a RectTransform too, passing the clip on unchanged through
        // plain grouping objects.
        for (int i = 0; i < go.transform.childCount; i++)
        {
            Reference(go.transform.GetChild(i).gameObject, p, clip, ref top);
        }
    }
}
