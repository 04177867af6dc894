/*
 * Checks how the canvas is sized from the window, and that the menus and the race HUD still fit
 * it. The first theory tests the sizing alone. The menu tests get a world from Menu, click through
 * to a screen and judge its WorldRects, in canvas units rather than pixels, with Inside and
 * Overlap. The HUD test starts a race and resizes its canvas in place. The collection attribute
 * stops xUnit running this class in parallel with others of the same collection.
 */
using System.Numerics;
using Velmora.Content.Menus;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Content;

/// <summary>The canvas follows the window's shape so that every screen fits a 4:3 window as it fits a 16:9 one.</summary>
[Collection(GameStatics.Name)]
public class WindowShapeTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(800, 600, 1280, 960)]
    [InlineData(1024, 768, 1280, 960)]
    [InlineData(2560, 1080, 1706.67f, 720)]
    [InlineData(1000, 1000, 1280, 1280)]
    public void The_canvas_is_never_smaller_than_1280_by_720_and_keeps_the_windows_shape(int width, int height, float w, float h)
    {
        // The smaller of width/1280 and height/720 sets the scale, and the other side grows. For
        // 800x600 that is 0.625 pixels per unit, giving 1280x960; for 2560x1080 it is 1.5, giving
        // 1706.67x720.
        var size = Canvas.SizeFor(width, height);
        Assert.Equal(w, size.X, 0.05f);
        Assert.Equal(h, size.Y, 0.05f);
        // Both axes must give the same scale, or the picture would be stretched: 800/1280 and
        // 600/960 are both 0.625.
        Assert.Equal(width / size.X, Canvas.PixelsPerUnit(width, height), 1e-4f);
        Assert.Equal(height / size.Y, Canvas.PixelsPerUnit(width, height), 1e-4f);
    }

    private static TestWorld Menu(int width, int height)
    {
        var prefs = new Dictionary<string, int> { [PrefKeys.FirstPlay] = 1, [PrefKeys.PrivacyOnce] = 1, ["Car0"] = 1, [PrefKeys.Cash] = 300 };
        var t = new TestWorld(prefs);
        // Set before the scene loads, so that the menu is built and stepped at the size under
        // test.
        t.World.CanvasSize = Canvas.SizeFor(width, height);
        t.World.Scenes.Register(MenuScene.Name, MenuScene.Build);
        TestKit.RegisterStubScenes(t.World, "GamePlay");
        t.World.Scenes.LoadNow(MenuScene.Name);
        t.Step(2);
        return t;
    }

    /// <summary>
    /// The far edges get 0.01 units of slack for float rounding, while the near edges must not go
    /// below zero at all.
    /// </summary>
    private static bool Inside(Rect r, Vector2 canvas) => r.x >= 0 && r.y >= 0 && r.x + r.width <= canvas.X + 0.01f && r.y + r.height <= canvas.Y + 0.01f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at x =
    /// 100 is clear of one starting at 100.
    /// </summary>
    private static bool Overlap(Rect p, Rect q) => p.x < q.x + q.width && q.x < p.x + p.width && p.y < q.y + q.height && q.y < p.y + p.height;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_mode_card_of_select_mode_lies_inside_the_window(int width, int height)
    {
        var t = Menu(width, height);
        t.Click(t.Path("Canvas/MainMenu/Column/Play"));
        // Makes sure the click opened the panel, so that the cards measured below belong to a
        // screen the player sees.
        Assert.True(t.Path("Canvas/LevelSelection/Modes").activeInHierarchy);
        foreach (var card in new[] { "RaceCard", "TimeCard", "CheckPointCard", "ChampionLeagueCard" })
        {
            var r = t.Path("Canvas/LevelSelection/Modes/" + card).GetComponent<RectTransform>()!.WorldRect;
            Assert.True(Inside(r, t.World.CanvasSize), $"{card} {r} is cut off at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Quick_race_options_keep_clear_of_the_track_card(int width, int height)
    {
        var t = Menu(width, height);
        t.Click(t.Path("Canvas/MainMenu/Column/QuickRace"));
        var card = t.Path("Canvas/QuickRaceMenu/TrackCard").GetComponent<RectTransform>()!.WorldRect;
        var choices = t.Path("Canvas/QuickRaceMenu/Choices").GetComponent<RectTransform>()!.WorldRect;
        // Both must be inside first, because a panel pushed off the canvas would also keep clear
        // of the other.
        Assert.True(Inside(card, t.World.CanvasSize) && Inside(choices, t.World.CanvasSize), $"{card} {choices} at {width}x{height}");
        Assert.False(Overlap(card, choices), $"the options {choices} cover the track card {card} at {width}x{height}");
    }

    [Fact]
    public void The_main_menus_links_sit_at_the_foot_of_a_4_3_window()
    {
        var t = Menu(800, 600);
        var column = t.Path("Canvas/MainMenu/Column").GetComponent<RectTransform>()!.WorldRect;
        var privacy = t.Path("Canvas/MainMenu/Column/Privacy").GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(t.World.CanvasSize.Y, column.height, 0.01f);
        // Y grows downwards here. At 800x600 the canvas is 960 high, so the link's lower edge must
        // lie below 920.
        Assert.True(privacy.y + privacy.height > t.World.CanvasSize.Y - 40f, $"{privacy} in a {t.World.CanvasSize} canvas");
    }

    /// <summary>The HUD's panels' share of the window: no larger on a 4:3 window than on a 16:9 one.</summary>
    [Fact]
    public void The_race_HUD_takes_no_larger_share_of_a_4_3_window_than_of_a_16_9_one()
    {
        var r = GameRace.Start(RaceType.Race, 0, autopilot: false);
        r.Step();
        string[] panels = ["PositionPanel", "Standings", "RaceTime", "Speedometer", "BoostBar", "BoostButton", "PauseButton"];
        // Adds up the panels' areas and divides by the canvas area. It leaves the race's canvas at
        // the new size and reads the rectangles without a step, so it relies on WorldRect
        // following CanvasSize at once.
        float Share(int width, int height)
        {
            r.World.CanvasSize = Canvas.SizeFor(width, height);
            float area = 0f;
            foreach (var name in panels)
            {
                var rect = r.World.ComponentsOf<RectTransform>().Cast<RectTransform>().First(t => t.gameObject.name == name).WorldRect;
                area += rect.width * rect.height;
            }
            return area / (r.World.CanvasSize.X * r.World.CanvasSize.Y);
        }
        float wide = Share(1280, 720);
        Assert.True(Share(800, 600) <= wide * 1.001f, $"the HUD covers {Share(800, 600):P1} of a 4:3 window, {wide:P1} of a 16:9 one");
        // Both windows are 16:9 and get the same 1280x720 canvas, so the shares must agree.
        Assert.Equal(wide, Share(1920, 1080), 1e-4f);
    }
}
