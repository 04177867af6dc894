using System.Numerics;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Rewards;

namespace Velmora.Content.Menus;

/// <summary>
/// The main screen: the title, play / quick race / garage / settings / exit, the cash display with a free
/// coins advert, and the share and link buttons. The showroom car stays visible on the right.
/// </summary>
internal static class MainScreen
{
    public static GameObject Build(Scene scene, GameObject canvas, Menu menu, out Text cashText, out Button quickRace, out Button privacy)
    {
        var screen = UiBuilder.Node(canvas, "MainMenu", UiRect.Fill());

        var column = UiBuilder.Panel(screen, "Column", UiRect.At(0f, 0f, 0, 0, 440, 720), UiTheme.Panel.WithAlpha(0.82f), 0f).gameObject;
        // Full height on a window narrower than 16:9 too (the canvas is taller there), the links at its foot.
        var columnRect = column.GetComponent<RectTransform>()!;
        (columnRect.anchorMin, columnRect.anchorMax, columnRect.sizeDelta) = (Vector2.Zero, Vector2.UnitY, new Vector2(440f, 0f));
        UiBuilder.Label(column, "Title", "VELMORA", Upper(48, 400, 90), UiTheme.Title, UiTheme.Accent, bold: true);
        UiBuilder.Label(column, "Tagline", "Arcade racing on the coast", Upper(136, 400, 32), UiTheme.Body, UiTheme.TextDim);

        const float top = 196f, step = 76f;
        UiBuilder.Button(column, "Play", "PLAY", Upper(top, 340, 64), UiTheme.Accent, menu.ModeSelection, 32, UiTheme.Dark).focusOnOpen = true;
        // Its screen is built beside the menus; the scene binds the button to it.
        quickRace = UiBuilder.Button(column, "QuickRace", "QUICK RACE", Upper(top + step, 340, 60), UiTheme.Accent.WithAlpha(0.85f), null, 28, UiTheme.Dark);
        UiBuilder.Button(column, "Garage", "GARAGE", Upper(top + step * 2, 340, 60), UiTheme.Primary, menu.CarSelection);
        UiBuilder.Button(column, "Settings", "SETTINGS", Upper(top + step * 3, 340, 60), UiTheme.PanelLight, () => menu.Setting(true));
        UiBuilder.Button(column, "Exit", "EXIT", Upper(top + step * 4, 340, 60), UiTheme.Danger, () => menu.ExitPanel(true)).cancels = true;

        var share = UiBuilder.Button(column, "Share", "SHARE", UiRect.At(0.5f, 1f, -88, -96, 164, 52), UiTheme.Muted, fontSize: 22);
        share.onClick.AddListener(share.gameObject.AddComponent<ShareApp>().shareText);
        UiBuilder.Button(column, "RateUs", "RATE US", UiRect.At(0.5f, 1f, 88, -96, 164, 52), UiTheme.Muted, () => menu.OpenLink(GameLinks.StorePage), 22);
        UiBuilder.Button(column, "MoreGames", "MORE GAMES", UiRect.At(0.5f, 1f, -88, -32, 164, 52), UiTheme.Muted, () => menu.OpenLink(GameLinks.MoreGames), 20);
        // The game's own policy, a panel the scene builds above every screen.
        privacy = UiBuilder.Button(column, "Privacy", "PRIVACY", UiRect.At(0.5f, 1f, 88, -32, 164, 52), UiTheme.Muted, null, 20);

        cashText = MenuWidgets.CashDisplay(screen, "Cash", UiRect.At(1f, 0f, -24, 24, 220, 56));
        MenuWidgets.RewardButton(scene, screen, "FreeCoins", "   FREE 500", UiRect.At(1f, 0f, -24, 92, 220, 52), 0);
        return screen;
    }

    // The title and the main buttons, placed by their top in a 720-high column, stay together
    // about the column's middle when the canvas is taller (a 4:3 window); the links keep to its foot.
    private static UiRect Upper(float top, float w, float h) => UiRect.At(0.5f, 0.5f, 0, top + h / 2f - Canvas.ReferenceHeight / 2f, w, h);

}
