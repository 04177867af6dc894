/*
 * Checks that a touch area reports the pointer's movement per frame, and only for a press that
 * began on it. Area builds a canvas with the field on a 640×720 rectangle and steps once. The
 * tests then set the mouse state and step, since the field reads its input only when a frame runs.
 */
using System.Numerics;
using Velmora.Camera;
using Velmora.Platform.Engine.UI;
using Velmora.Tests.Support;

namespace Velmora.Tests.Camera;

[Collection(GameStatics.Name)]
public class TouchTests
{
    /// <summary>A touch area over the left half of the canvas.</summary>
    private static (TestWorld T, FixedTouchField F) Area()
    {
        var t = new TestWorld();
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var area = canvas.CreateChild("Area");
        area.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(640, 720));
        area.AddComponent<Image>();
        var field = area.AddComponent<FixedTouchField>();
        t.Step();
        return (t, field);
    }

    [Fact]
    public void A_mouse_press_on_the_area_measures_the_mouse_movement_each_frame()
    {
        var (t, f) = Area();
        t.World.Input.SetMouse(new Vector2(100, 100), true);
        t.Step();
        Assert.True(f.Pressed);
        Assert.True(f.PointerId < 0);
        // The press sets the starting point, so its first frame reads zero and not a jump from
        // wherever the pointer was before.
        Assert.Equal(Vector2.Zero, f.TouchDist);
        t.World.Input.SetMousePosition(new Vector2(130, 90));
        t.Step();
        // The movement is 130 − 100 and 90 − 100.
        Assert.Equal(new Vector2(30, -10), f.TouchDist);
        // The value is per frame and not a running total, so a pointer at rest reads zero although
        // it is still pressed.
        t.Step();
        Assert.Equal(Vector2.Zero, f.TouchDist);
    }

    [Fact]
    public void After_release_the_movement_reads_zero_even_while_the_pointer_moves_on()
    {
        var (t, f) = Area();
        t.World.Input.SetMouse(new Vector2(100, 100), true);
        t.Step();
        // The release comes with a jump out of the area, and that last jump must not be left in
        // TouchDist.
        t.World.Input.SetMouse(new Vector2(900, 100), false);
        t.Step();
        Assert.False(f.Pressed);
        t.World.Input.SetMousePosition(new Vector2(1000, 300));
        t.Step();
        Assert.Equal(Vector2.Zero, f.TouchDist);
        Assert.Same(f, FixedTouchField.instance);
    }

    [Fact]
    public void A_press_elsewhere_does_not_count()
    {
        var (t, f) = Area();
        // x=1000 lies outside the area, which ends at 640.
        t.World.Input.SetMouse(new Vector2(1000, 100), true);
        t.Step();
        t.World.Input.SetMousePosition(new Vector2(1100, 100));
        t.Step();
        Assert.False(f.Pressed);
        Assert.Equal(Vector2.Zero, f.TouchDist);
    }
}
