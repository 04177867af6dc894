using Velmora.Content.Sounds;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Generation.Sprites;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Content.Startup;

/// <summary>
/// Builds the splash scene "Splash" (build index 0): the title, the loading bar and the
/// first-run welcome panel, with the <see cref="Splash"/> component that chooses between them.
/// The sound manager the whole run keeps is made here.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        SoundManagerRig.Create(scene);
        var camera = scene.CreateObject("Main Camera").AddComponent<EngineCamera>();
        camera.backgroundColor = new Color(0.04f, 0.05f, 0.1f);

        var canvas = UiBuilder.Canvas(scene, "Canvas");
        UiBuilder.Panel(canvas, "Backdrop", UiRect.Fill(), UiTheme.Backdrop, 0f);
        UiBuilder.Picture(canvas, "Logo", GameSprites.Car, UiRect.Centre(0, -170, 160, 160), UiTheme.Accent);
        UiBuilder.Label(canvas, "Title", "VELMORA", UiRect.Centre(0, -50, 800, 110), 96, UiTheme.Accent, bold: true);
        UiBuilder.Label(canvas, "Tagline", "Arcade racing on the coast", UiRect.Centre(0, 30, 800, 40), 28, UiTheme.TextDim);

        var bar = UiBuilder.Slider(canvas, "LoadingBar", UiRect.Centre(0, 200, 560, 24), 0f);
        bar.interactable = false;
        bar.showHandle = false;
        UiBuilder.Label(bar.gameObject, "Caption", "LOADING", UiRect.At(0.5f, 0f, 0, -40, 300, 32), 22, UiTheme.TextDim);
        bar.gameObject.SetActive(false);

        var splash = scene.CreateObject("Splash").AddComponent<Splash>();
        splash.loadingslider = bar;
        splash.pp = WelcomePanel(canvas, splash);
    }

    private static GameObject WelcomePanel(GameObject canvas, Splash splash)
    {
        var root = UiBuilder.Node(canvas, "FirstRunPanel", UiRect.Fill());
        UiBuilder.Shade(root, "Shade");
        // Solid, so the big title behind it does not show through its heading.
        var panel = UiBuilder.Panel(root, "Panel", UiRect.Centre(0, 80, 640, 380), UiTheme.Panel.WithAlpha(1f), 22f).gameObject;
        UiBuilder.Label(panel, "Heading", "WELCOME TO VELMORA", UiRect.At(0.5f, 0f, 0, 24, 600, 56), UiTheme.Heading, UiTheme.Accent, bold: true);
        UiBuilder.Label(panel, "Text",
            "You start with 300 cash and your first car.\nFinish in the top three to win cash\nand open the next level, then buy\nfaster cars in the garage.",
            UiRect.At(0.5f, 0f, 0, 100, 580, 150), UiTheme.Body, UiTheme.Text);
        UiBuilder.Button(panel, "Ok", "LET'S GO", UiRect.At(0.5f, 1f, 0, -30, 240, 64), UiTheme.Good, splash.ok, 30).focusOnOpen = true;
        root.SetActive(false);
        return root;
    }
}
