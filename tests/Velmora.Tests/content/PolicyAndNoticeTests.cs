/*
 * Opens the consent and menu scenes with a fake link opener, then checks the policy panel and the
 * place of the notice. The policy tests reach the panel from two screens and share
 * AssertPolicyShown, so both must show the same facts. The notice test compares rectangles at
 * several window sizes, because the layout changes with the canvas.
 */
using Velmora.Content.Menus;
using Velmora.Content.Startup;
using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Content;

/// <summary>The privacy policy is the game's own text, shown in the game; notices never stand over a button.</summary>
[Collection(GameStatics.Name)]
public class PolicyAndNoticeTests
{
    private static readonly Dictionary<string, int> ReturningPlayer = new() { [PrefKeys.FirstPlay] = 1, [PrefKeys.PrivacyOnce] = 1, ["Car0"] = 1, [PrefKeys.Cash] = 300 };

    private static (TestWorld T, FakeLinks Links) Game(Dictionary<string, int>? prefs, string scene)
    {
        var t = new TestWorld(prefs);
        var links = new FakeLinks();
        // The fake opener is set before the scene loads and records what is opened, so a test can
        // prove that no link was followed.
        t.World.Services.Set<ILinkOpener>(links);
        t.World.Scenes.Register(ConsentScene.Name, ConsentScene.Build);
        t.World.Scenes.Register(MenuScene.Name, MenuScene.Build);
        TestKit.RegisterStubScenes(t.World, "GamePlay");
        t.World.Scenes.LoadNow(scene);
        t.Step(2);
        return (t, links);
    }

    private static void AssertPolicyShown(TestWorld t, FakeLinks links)
    {
        var panel = t.Path("Canvas/PolicyPanel");
        Assert.True(panel.activeInHierarchy);
        // Single fails unless exactly one label in the panel is named Text, so the policy body has
        // to keep that name.
        string text = panel.GetComponentsInChildren<Text>().Single(l => l.gameObject.name == "Text").text;
        // The policy must name each of these places where the game stores data; renaming one means
        // changing the policy text too.
        foreach (var file in new[] { "prefs.json", "settings.json", "records.json", "replays/", "analytics.jsonl" })
        {
            Assert.Contains(file, text, StringComparison.Ordinal);
        }
        Assert.Contains("Nothing leaves this computer", text, StringComparison.Ordinal);
        Assert.Empty(links.Opened);
        // Close has the focus from the start, so the panel can be left from the keyboard.
        Assert.Equal("Close", t.Focused);
    }

    [Fact]
    public void Read_policy_on_the_consent_panel_shows_the_policy_in_the_game_and_escape_goes_back()
    {
        // PrivacyOnce is missing here, so consent is still open; the last check shows that reading
        // the policy does not count as accepting it.
        var (t, links) = Game(new Dictionary<string, int> { [PrefKeys.FirstPlay] = 1 }, ConsentScene.Name);
        t.Click(t.Path("Canvas/PrivacyPanel/ReadPolicy"));
        AssertPolicyShown(t, links);
        t.Press(Key.Escape);
        Assert.False(t.Path("Canvas/PolicyPanel").activeSelf);
        Assert.True(t.Path("Canvas/PrivacyPanel").activeInHierarchy);
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.PrivacyOnce));
    }

    [Fact]
    public void Privacy_on_the_main_screen_shows_the_same_policy()
    {
        var (t, links) = Game(ReturningPlayer, MenuScene.Name);
        t.Click(t.Path("Canvas/MainMenu/Column/Privacy"));
        AssertPolicyShown(t, links);
        t.Click(t.Path("Canvas/PolicyPanel/Panel/Close"));
        Assert.False(t.Path("Canvas/PolicyPanel").activeSelf);
    }

    [Theory]
    [InlineData(800, 600, "Canvas/MainMenu")]
    [InlineData(1280, 720, "Canvas/MainMenu")]
    [InlineData(1920, 1080, "Canvas/MainMenu")]
    [InlineData(800, 600, "Canvas/CarSelection")]
    [InlineData(1280, 720, "Canvas/CarSelection")]
    [InlineData(800, 600, "Canvas/LevelSelection")]
    [InlineData(1280, 720, "Canvas/QuickRaceMenu")]
    [InlineData(1280, 720, "Canvas/Settings")]
    public void A_notice_stands_over_no_button_of_a_menu_screen(int width, int height, string screen)
    {
        var (t, _) = Game(ReturningPlayer, MenuScene.Name);
        // The canvas size is set before the notice layer is created and the frames are stepped, so
        // buttons and notice are measured at the size under test.
        t.World.CanvasSize = Canvas.SizeFor(width, height);
        var board = new NoticeBoard(() => 0);
        t.World.Services.Set(board);
        NoticeLayer.Create(t.World);
        var root = t.Path(screen);
        root.SetActive(true);
        if (screen.EndsWith("LevelSelection", StringComparison.Ordinal))
        {
            // The screen is opened without the Play button, so its group of mode cards is switched
            // on by hand.
            root.transform.Find("Modes")!.gameObject.SetActive(true);
        }
        // A long message makes the notice a demanding case for the layout.
        board.Show("velmora: could not open https://store.velmora.example: xdg-open is not installed");
        t.Step(2);
        var notice = t.Path("Notices/Notice");
        Assert.True(notice.activeInHierarchy);
        var n = notice.GetComponent<RectTransform>()!.WorldRect;
        foreach (var b in root.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy))
        {
            var r = b.GetComponent<RectTransform>()!.WorldRect;
            // Two rectangles overlap when they cross on both axes. The comparisons are strict, so
            // touching edges pass: a notice from x 0 to 100 does not cover a button starting at
            // 100.
            bool overlap = n.x < r.x + r.width && r.x < n.x + n.width && n.y < r.y + r.height && r.y < n.y + n.height;
            Assert.False(overlap, $"the notice {n} covers {b.gameObject.name} {r} at {width}x{height}");
        }
    }
}
