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
        var overlay = canvasObject.CreateChild("Overlay");
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        overlay.SetActive(false);
        world.Step(1f / 60f);
        return new Screen(world, canvas, button, overlay, clicks);
    }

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
        Assert.Equal(["play"], s.Clicks);
    }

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
        Assert.Equal(expected == 0f ? [] : [expected], seen);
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
        Assert.Equal(5f, slider.value);
        Assert.Equal(1f, slider.normalizedValue);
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
        var image = new GameObject("bar").AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }
}
