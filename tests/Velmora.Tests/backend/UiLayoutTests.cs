/*
 * Checks that computing rectangles from the canvas downward, each from its parent's result, gives
 * the same answer as each element's own WorldRect. The tree mixes anchoring, stretching, scaling
 * and a child without a rectangle to exercise both routes.
 */
using System.Numerics;
using Velmora.Platform.Backend.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Backend;

public class UiLayoutTests
{
    [Fact]
    public void Top_down_layout_agrees_with_each_elements_own_rectangle()
    {
        var world = new World();
        world.NewScene();
        world.CanvasSize = new Vector2(1000, 720);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Set(new Vector2(1, 0), new Vector2(-20, 30), new Vector2(300, 200));
        var plain = panel.CreateChild("NoRect"); // passes its parent's rectangle through
        var inner = plain.CreateChild("Inner");
        var rt = inner.AddComponent<RectTransform>().Stretch(10, 20, 30, 40);
        inner.transform.localScale = new Vector3(0.5f, 2f, 1f);
        var leaf = inner.CreateChild("Leaf");
        var leafRt = leaf.AddComponent<RectTransform>().Set(new Vector2(0.25f, 1f), new Vector2(5, -5), new Vector2(40, 10), new Vector2(0, 1));

        var canvasRect = canvas.GetComponent<Canvas>()!.Rect;
        var panelRect = UiRenderer.Layout(panel.GetComponent<RectTransform>()!, canvasRect);
        // The direct parent has no RectTransform, so the panel's rectangle is handed down in its
        // place.
        var innerRect = UiRenderer.Layout(rt, panelRect);
        var leafRect = UiRenderer.Layout(leafRt, innerRect);

        Assert.Equal(panel.GetComponent<RectTransform>()!.WorldRect, panelRect);
        Assert.Equal(rt.WorldRect, innerRect);
        Assert.Equal(leafRt.WorldRect, leafRect);
        // A value worked out by hand, as both routes could agree on a wrong one: x is 1000 - 20 -
        // 300 = 680, and y is the offset 30 from the top.
        Assert.Equal(new Rect(680, 30, 300, 200), panelRect);
    }
}
