using System.Globalization;
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Services;

/// <summary>
/// The drawn part of <see cref="DesktopAdvertising"/>: a full-screen shade that takes every
/// pointer press, a panel with the advert's text and a close button, on a canvas above
/// everything else. Built once, kept across scene loads, shown and hidden as adverts come.
/// While a rewarded video counts down nothing has the keyboard focus, so Enter pressed
/// through the menus cannot skip it and lose the reward; only a click on SKIP or Escape
/// (pad B) does. Once the reward is earned the close button takes the focus.
/// </summary>
internal sealed class AdvertOverlay : Component
{
    public const int SortingOrder = 30000;

    private DesktopAdvertising owner = null!;
    private Text title = null!;
    private Text body = null!;
    private Text status = null!;
    private Text closeLabel = null!;
    private Button closeButton = null!;
    private int shownSeconds = -1;

    private static readonly Color Shade = new(0f, 0f, 0f, 0.78f);
    private static readonly Color PanelColor = new(0.09f, 0.11f, 0.2f, 0.98f);
    private static readonly Color Accent = new(1f, 0.62f, 0.12f);

    public static AdvertOverlay Create(World world, DesktopAdvertising owner)
    {
        var root = world.CreateObject("AdvertOverlay");
        world.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var shade = root.CreateChild("Shade");
        shade.AddComponent<RectTransform>().Stretch();
        shade.AddComponent<Image>().color = Shade;

        var panel = shade.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 420));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = PanelColor;
        panelImage.cornerRadius = 18f;

        var overlay = root.AddComponent<AdvertOverlay>();
        overlay.owner = owner;
        overlay.title = Label(panel, "Title", new Vector2(0, 30), new Vector2(680, 60), 40, Accent);
        overlay.title.bold = true;
        overlay.body = Label(panel, "Body", new Vector2(0, 110), new Vector2(640, 150), 24, Color.white);
        overlay.status = Label(panel, "Status", new Vector2(0, 260), new Vector2(640, 40), 26, new Color(0.75f, 0.85f, 1f));

        var close = panel.CreateChild("Close");
        close.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(300, 64));
        var closeImage = close.AddComponent<Image>();
        closeImage.color = Accent;
        closeImage.cornerRadius = 12f;
        var closeButton = close.AddComponent<Button>();
        closeButton.onClick.AddListener(owner.Close);
        closeButton.focusOnOpen = closeButton.cancels = true;
        overlay.closeButton = closeButton;
        var labelObject = close.CreateChild("Label");
        labelObject.AddComponent<RectTransform>().Stretch();
        overlay.closeLabel = labelObject.AddComponent<Text>();
        overlay.closeLabel.fontSize = 26;
        overlay.closeLabel.bold = true;
        overlay.closeLabel.color = Color.black;

        root.SetActive(false);
        return overlay;
    }

    private static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), position, size, new Vector2(0.5f, 0f));
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = color;
        return text;
    }

    public void Present(AdvertKind kind, float seconds)
    {
        shownSeconds = -1;
        if (kind == AdvertKind.Rewarded)
        {
            title.text = "Rewarded video";
            body.text = "VELMORA NIGHT CIRCUIT\nNeon streets, rain on the tarmac and a field of rivals.\nWatch to the end to earn your reward.";
            closeLabel.text = "SKIP (NO REWARD)";
            // Out of the keys' reach until the reward is in; the mouse and Escape still skip.
            closeButton.navigable = false;
            ShowCountdown(seconds);
        }
        else
        {
            title.text = "Advert";
            body.text = "VELMORA TURBO PACK\nEight cars, four modes, one coastline.\nTune up, line up and chase the chequered flag.";
            status.text = "Thanks for playing!";
            closeLabel.text = "CLOSE";
            closeButton.navigable = true;
        }
        gameObject.SetActive(true);
    }

    public void ShowCountdown(float secondsLeft)
    {
        int whole = (int)MathF.Ceiling(secondsLeft);
        if (whole != shownSeconds)
        {
            shownSeconds = whole;
            status.text = "Reward in " + whole.ToString(CultureInfo.InvariantCulture) + " s  (Esc skips)";
        }
    }

    public void ShowEarned()
    {
        status.text = "Reward earned!";
        closeLabel.text = "CLOSE";
        closeButton.navigable = true;
        World.EventSystem.navigation.Focus(closeButton);
    }

    protected override void Update() => owner.Tick(Time.unscaledDeltaTime);
}
