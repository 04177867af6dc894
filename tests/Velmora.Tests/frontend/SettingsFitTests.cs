/*
 * Builds the real menu scene at two canvas widths and looks for parts of the settings panels that
 * stick out of the canvas. The canvas size is set and the settings are installed before the scene
 * loads, and two steps run before positions are read. The paths given as test data must match the
 * object names in the menu.
 */
using System.Numerics;
using Velmora.Content.Menus;
using Velmora.Platform.Engine.UI;
using Velmora.Settings;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

/// <summary>The settings panel and the controls screen fit a 4:3 window as well as a 16:9 one.</summary>
[Collection(GameStatics.Name)]
public class SettingsFitTests
{
    [Theory]
    [InlineData(960f, "Canvas/Settings/Panel")]
    [InlineData(1280f, "Canvas/Settings/Panel")]
    [InlineData(960f, "Canvas/Settings/ControlsScreen/Panel")]
    [InlineData(1280f, "Canvas/Settings/ControlsScreen/Panel")]
    public void Every_control_of_the_panel_lies_inside_the_canvas(float width, string panel)
    {
        var t = new TestWorld();
        t.World.CanvasSize = new Vector2(width, Canvas.ReferenceHeight);
        SettingsKeeper.Install(t.World, new GameSettings(), null);
        t.World.Scenes.Register(MenuScene.Name, MenuScene.Build);
        t.World.Scenes.LoadNow(MenuScene.Name);
        t.Step(2);

        var canvas = new Rect(0, 0, width, Canvas.ReferenceHeight);
        // Inactive children count too, so a hidden control cannot escape the check. Touching an
        // edge is allowed, and offenders are listed with their rectangles so that a failure names
        // them.
        var outside = t.Path(panel).GetComponentsInChildren<RectTransform>(includeInactive: true)
            .Where(r => r.WorldRect.x < canvas.x || r.WorldRect.y < canvas.y
                || r.WorldRect.x + r.WorldRect.width > canvas.width || r.WorldRect.y + r.WorldRect.height > canvas.height)
            .Select(r => $"{r.gameObject.name} {r.WorldRect}")
            .ToList();
        Assert.Empty(outside);
    }
}
