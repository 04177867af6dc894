/*
 * Assembles the consent screen in code, from the back layer forward, and hands the finished pieces
 * to one PrivacyPolicy component. Build creates sound, camera, backdrop and loading group first,
 * then the component, then calls ConsentPanel, whose Accept button calls back into that component.
 * The loading group and the panel both start inactive, so only the backdrop and title show until
 * something activates one of them.
 */
using Velmora.Content.Sounds;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Generation.Sounds;
using Velmora.Generation.Sprites;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Content.Startup;

/// <summary>
/// Builds the consent scene "Consent" (build index 1): the privacy panel with its accept and
/// read-the-policy buttons, the loading indicator with its bar, the "ClickSound" source and the
/// <see cref="PrivacyPolicy"/> component that shows the panel once per installation.
/// </summary>
public static class ConsentScene
{
    public const string Name = "Consent";

    public static void Build(Scene scene)
    {
        // Create, unlike EnsureIn, adds a manager without first looking for a live one.
        SoundManagerRig.Create(scene);
        var camera = scene.CreateObject("Main Camera").AddComponent<EngineCamera>();
        camera.backgroundColor = new Color(0.04f, 0.05f, 0.1f);
        // The object takes its name from PrivacyPolicy's own constant, so the scene and the
        // component cannot drift apart.
        var click = scene.CreateObject(PrivacyPolicy.ClickSoundObject).AddComponent<AudioSource>();
        click.clip = SoundLibrary.Get("click");

        var canvas = UiBuilder.Canvas(scene, "Canvas");
        UiBuilder.Panel(canvas, "Backdrop", UiRect.Fill(), UiTheme.Backdrop, 0f);
        UiBuilder.Label(canvas, "Title", "VELMORA", UiRect.At(0.5f, 0f, 0, 40, 800, 90), 72, UiTheme.Accent, bold: true);

        var loading = UiBuilder.Node(canvas, "Loading", UiRect.Centre(0, 120, 600, 120));
        var spinner = UiBuilder.Picture(loading, "Spinner", GameSprites.Car, UiRect.At(0.5f, 0f, 0, 0, 64, 64), UiTheme.Accent);
        var spin = spinner.gameObject.AddComponent<Animation>();
        spin.length = 1f;
        spin.loop = true;
        UiBuilder.Label(loading, "Caption", "LOADING", UiRect.At(0.5f, 0f, 0, 66, 300, 30), 22, UiTheme.TextDim);
        var bar = UiBuilder.Slider(loading, "Progress", UiRect.At(0.5f, 1f, 0, 0, 560, 20), 0f);
        // The bar only displays progress: without this the player could drag it.
        bar.interactable = false;
        bar.showHandle = false;
        loading.SetActive(false);

        // The component must exist before ConsentPanel runs, because the Accept button is bound to
        // its Close method.
        var policy = scene.CreateObject("PrivacyPolicy").AddComponent<PrivacyPolicy>();
        policy.privacyPanel = ConsentPanel(scene, canvas, policy);
        policy.loadingAnim = loading;
        policy.slider = bar;
    }

    private static GameObject ConsentPanel(Scene scene, GameObject canvas, PrivacyPolicy policy)
    {
        var panel = UiBuilder.Panel(canvas, "PrivacyPanel", UiRect.Centre(0, 40, 760, 440), UiTheme.Panel, 22f).gameObject;
        panel.AddComponent<Animator>();
        UiBuilder.Label(panel, "Heading", "YOUR PRIVACY", UiRect.At(0.5f, 0f, 0, 24, 700, 56), UiTheme.Heading, UiTheme.Accent, bold: true);
        UiBuilder.Label(panel, "Text",
            "Velmora keeps your progress on this computer only.\nThe adverts of this edition are in-game placeholders:\nthey collect nothing and send nothing anywhere.\nPlease accept to continue.",
            UiRect.At(0.5f, 0f, 0, 96, 700, 200), UiTheme.Body, UiTheme.Text);
        // The policy itself, in the game, above the consent panel.
        var policyText = PolicyPanel.Build(canvas);
        // The handler captures the policy panel built just above, so reading it leaves the consent
        // panel open underneath.
        UiBuilder.Button(panel, "ReadPolicy", "READ POLICY", UiRect.At(0.5f, 1f, -150, -36, 240, 64), UiTheme.Muted,
            () => policyText.SetActive(true), 24);
        UiBuilder.Button(panel, "Accept", "ACCEPT", UiRect.At(0.5f, 1f, 150, -36, 240, 64), UiTheme.Good, policy.Close, 30).focusOnOpen = true;
        // Handed back hidden; the caller stores it in privacyPanel for the component to show.
        panel.SetActive(false);
        return panel;
    }
}
