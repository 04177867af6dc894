using Velmora.Content.UI;
using Velmora.Generation.Sprites;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.Rewards;

namespace Velmora.Content.Menus;

/// <summary>Pieces the menu screens share: cash displays, reward buttons and modal panels.</summary>
internal static class MenuWidgets
{
    /// <summary>A coin and a number; returns the number's label.</summary>
    public static Text CashDisplay(GameObject parent, string name, UiRect rect)
    {
        var box = UiBuilder.Panel(parent, name, rect, UiTheme.Panel, 24f, blocksPointer: false);
        UiBuilder.Picture(box.gameObject, "Coin", GameSprites.Coin, UiRect.At(0f, 0.5f, 8, 0, 40, 40));
        return UiBuilder.Label(box.gameObject, "Amount", "0", UiRect.Fill(56, 0, 14, 0), 28, UiTheme.Gold, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// A reward button: records <paramref name="rewardId"/> on the dispatcher, then asks for a
    /// rewarded video; while its kind waits out its limit it cannot be pressed and says when it
    /// comes back. Without an advertising service it is built hidden.
    /// </summary>
    public static Button RewardButton(Scene scene, GameObject parent, string name, string caption, UiRect rect, int rewardId)
    {
        var button = UiBuilder.Button(parent, name, "", rect, UiTheme.Good);
        // The caption starts after the star, so the two never overlap whatever the width.
        var label = UiBuilder.Label(button.gameObject, "Label", caption.Trim(), UiRect.Fill(StarSpace, 0, 8, 0), UiTheme.ButtonText, UiTheme.Text, bold: true);
        var id = button.gameObject.AddComponent<IdSetter>();
        id.ID = rewardId;
        var world = scene.World;
        // A kind waiting out its limit is not offered again until it comes back.
        RewardButtonTimer? timer = null;
        if (RewardCooldowns.KindOf(rewardId) is { } kind)
        {
            timer = button.gameObject.AddComponent<RewardButtonTimer>();
            timer.kind = kind;
            timer.button = button;
            timer.caption = label;
            timer.readyCaption = caption.Trim();
        }
        button.onClick.AddListener(() =>
        {
            if (timer is { Ready: false })
            {
                return;
            }
            id.GetId();
            world.Services.Get<IAdvertising>()?.ShowRewardedVideo();
        });
        UiBuilder.Picture(button.gameObject, "Star", GameSprites.Star, UiRect.At(0f, 0.5f, 10, 0, 32, 32), UiTheme.Gold);
        button.gameObject.SetActive(AdsOn(scene));
        return button;
    }

    /// <summary>Room left of a reward button's caption for its star.</summary>
    public const float StarSpace = 48f;

    public static bool AdsOn(Scene scene) => scene.World.Services.Get<IAdvertising>() is not null;

    /// <summary>A hidden modal: a shade over everything and a centred panel (returned) with a heading.</summary>
    public static GameObject Modal(GameObject parent, string name, string heading, float width, float height, out GameObject panel)
    {
        var root = UiBuilder.Node(parent, name, UiRect.Fill());
        UiBuilder.Shade(root, "Shade");
        panel = UiBuilder.Panel(root, "Panel", UiRect.Centre(0, 0, width, height), UiTheme.Panel, 22f).gameObject;
        UiBuilder.Label(panel, "Heading", heading, UiRect.At(0.5f, 0f, 0, 24, width - 40, 56), UiTheme.Heading, UiTheme.Accent, bold: true);
        root.SetActive(false);
        return root;
    }

    /// <summary>A back button in the top-left corner.</summary>
    public static Button BackButton(GameObject parent, Action onClick)
    {
        var back = UiBuilder.Button(parent, "Back", "< BACK", UiRect.At(0f, 0f, 24, 20, 160, 56), UiTheme.Muted, onClick);
        back.cancels = true;
        return back;
    }
}
