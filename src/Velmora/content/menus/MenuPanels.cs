/*
 * Builds the menu's modal panels and returns their roots, which MenuScene stores in Menu's fields
 * so that Menu can show and hide them. They must be built after the screens on the same canvas in
 * order to draw above them.
 */
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Platform.Engine;

namespace Velmora.Content.Menus;

/// <summary>The menu's panels over every screen: settings (<see cref="MenuSettings"/>), exit confirmation and the lock explanation.</summary>
internal static class MenuPanels
{
    public static GameObject Settings(GameObject canvas, Menu menu) => MenuSettings.Build(canvas, menu);

    public static GameObject Exit(GameObject canvas, Menu menu)
    {
        var root = MenuWidgets.Modal(canvas, "ExitPanel", "LEAVING SO SOON?", 560, 300, out var panel);
        UiBuilder.Label(panel, "Text", "Your progress is saved.", UiRect.At(0.5f, 0f, 0, 100, 480, 50), UiTheme.Body, UiTheme.Text);
        UiBuilder.Button(panel, "Quit", "QUIT", UiRect.At(0.5f, 1f, -120, -32, 200, 60), UiTheme.Danger, menu.QuitGame);
        var stay = UiBuilder.Button(panel, "Stay", "STAY", UiRect.At(0.5f, 1f, 120, -32, 200, 60), UiTheme.Primary, () => menu.ExitPanel(false));
        // Staying takes both the opening focus and the cancel role, so a hasty confirm or cancel
        // does not quit the game.
        stay.focusOnOpen = stay.cancels = true;
        return root;
    }

    public static GameObject UnlockInfo(GameObject canvas, Menu menu)
    {
        var root = MenuWidgets.Modal(canvas, "UnlockPanel", "LOCKED MODES", 600, 320, out var panel);
        // The advert count and the 500 are plain text, so they must be kept in step with the real
        // unlock rules by hand.
        UiBuilder.Label(panel, "Text", "CheckPoint and Champion League open for good after one rewarded advert each, and pay 500 cash too.",
            UiRect.At(0.5f, 0f, 0, 96, 520, 110), UiTheme.Body, UiTheme.Text);
        var close = UiBuilder.Button(panel, "Close", "GOT IT", UiRect.At(0.5f, 1f, 0, -28, 200, 60), UiTheme.Primary, menu.unlockpanelof);
        // The only button here, so it serves for both confirm and cancel.
        close.focusOnOpen = close.cancels = true;
        return root;
    }
}
