/*
 * Builds the garage's user interface over the showroom and ties it to a CarSelection in both
 * directions: buttons call its methods, and the widgets it has to update are stored in its fields.
 * MenuScene creates that component and gives it the display cars before calling Build, then keeps
 * the returned screen as menu.carSelection. The two message panels are children of the screen, so
 * they disappear with it.
 */
using Velmora.Cars;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Generation.Sprites;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.Menus;

/// <summary>
/// The garage's screen over the showroom: car name, stat bars, price tag, buy and advert
/// unlock buttons, browsing arrows, the race button and the two garage panels. Fills the
/// <see cref="CarSelection"/> component's fields.
/// </summary>
internal static class GarageScreen
{
    public static GameObject Build(Scene scene, GameObject canvas, Menu menu, CarSelection garage)
    {
        var screen = UiBuilder.Node(canvas, "CarSelection", UiRect.Fill());
        // With blocksPointer off, a drag that starts on the bar still reaches the TouchField
        // behind it, which turns the showroom camera.
        UiBuilder.Panel(screen, "TopBar", UiRect.At(0.5f, 0f, 0, 0, 1280, 100), UiTheme.Panel.WithAlpha(0.75f), 0f, blocksPointer: false);
        UiBuilder.Label(screen, "Heading", "GARAGE", UiRect.At(0.5f, 0f, 0, 20, 400, 60), UiTheme.Heading, UiTheme.Accent, bold: true);
        MenuWidgets.BackButton(screen, menu.MainMenu);
        garage._cash = MenuWidgets.CashDisplay(screen, "Cash", UiRect.At(1f, 0f, -24, 24, 220, 56));

        var name = UiBuilder.Label(screen, "CarName", "", UiRect.At(0.5f, 0f, 120, 116, 600, 56), 40, UiTheme.Text, bold: true);
        // The name is kept up by its own component, which needs both the garage and the label; the
        // label starts empty.
        var nameLabel = screen.AddComponent<GarageCarName>();
        nameLabel.garage = garage;
        nameLabel.label = name;

        var stats = UiBuilder.Panel(screen, "Stats", UiRect.At(0f, 0.5f, 24, 10, 330, 220), UiTheme.Panel.WithAlpha(0.85f)).gameObject;
        // The bars start 66 apart and take 50 each (a caption, then a 20-high bar at +30), so the
        // last ends at 202 of the panel's 220.
        garage.totalSpeed = StatBar(stats, "Speed", "SPEED", 20, UiTheme.Primary);
        garage.braking = StatBar(stats, "Brakes", "BRAKES", 86, UiTheme.Good);
        garage.engineTorque = StatBar(stats, "Torque", "TORQUE", 152, UiTheme.Accent);

        garage.previousbutton = UiBuilder.Button(screen, "Previous", "<", UiRect.At(0.5f, 0.5f, -120, 40, 76, 96), UiTheme.PanelLight, garage.PrevCar, 48);
        garage.nextbutton = UiBuilder.Button(screen, "Next", ">", UiRect.At(1f, 0.5f, -40, 40, 76, 96), UiTheme.PanelLight, garage.NextCar, 48);

        var priceTag = UiBuilder.Panel(screen, "PriceTag", UiRect.At(0.5f, 1f, 120, -120, 260, 64), UiTheme.Panel, 30f, blocksPointer: false);
        UiBuilder.Picture(priceTag.gameObject, "Coin", GameSprites.Coin, UiRect.At(0f, 0.5f, 14, 0, 44, 44));
        // The inset of 64 keeps the number clear of the coin, which ends at 14 + 44 = 58.
        garage.priceText = UiBuilder.Label(priceTag.gameObject, "Price", "0", UiRect.Fill(64, 0, 20, 0), 34, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        garage.priceTag = priceTag.gameObject;

        // The garage receives the whole object, not the Button, so it can show or hide it together
        // with its label.
        garage.purchase_Button = UiBuilder.Button(screen, "Buy", "BUY", UiRect.At(0.5f, 1f, 0, -36, 200, 64), UiTheme.Accent, garage.PurchaseCar, 30, UiTheme.Dark).gameObject;
        // The slot shows and hides with the buy controls; its button only exists with adverts.
        var rewardSlot = UiBuilder.Node(screen, "RewardSlot", UiRect.At(0.5f, 1f, 240, -36, 240, 64));
        MenuWidgets.RewardButton(scene, rewardSlot, "FreeCar", "   FREE WITH AD", UiRect.Fill(), 1);
        // The slot is handed over rather than the button in it, so this field is set even when no
        // advert button was built.
        garage.Rewardbtn = rewardSlot;

        UiBuilder.Button(screen, "Race", "RACE", UiRect.At(1f, 1f, -24, -24, 220, 80), UiTheme.Good, garage.Play, 36).focusOnOpen = true;

        // Built after the other widgets so that the panels, as later children, draw above them.
        garage.buyVehiclePanel = NoMoneyPanel(scene, screen);
        garage.congragulation_Panel = CongratulationPanel(screen);
        // Left hidden until the menu opens it; the fields filled above stay valid while it is
        // inactive.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Adds a caption with a bar beneath it and returns the bar's Image, whose fill the garage
    /// sets.
    /// </summary>
    private static Image StatBar(GameObject stats, string name, string caption, float y, Color color)
    {
        UiBuilder.Label(stats, name + "Caption", caption, UiRect.At(0f, 0f, 20, y, 200, 28), 20, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        return UiBuilder.FillBar(stats, name, UiRect.At(0f, 0f, 20, y + 30, 290, 20), color);
    }

    private static GameObject NoMoneyPanel(Scene scene, GameObject screen)
    {
        var root = MenuWidgets.Modal(screen, "BuyVehiclePanel", "NOT ENOUGH CASH", 560, 340, out var panel);
        UiBuilder.Label(panel, "Text", "Win races for more cash, or watch an advert for 500 free.", UiRect.At(0.5f, 0f, 0, 96, 480, 80), UiTheme.Body, UiTheme.Text);
        // The 500 is only wording here; the reward is chosen by the last argument, 0, the same as
        // for the main screen's free coins, while the free car uses 1.
        MenuWidgets.RewardButton(scene, panel, "FreeCoins", "   FREE 500", UiRect.At(0.5f, 1f, -120, -32, 220, 60), 0);
        // Closing just hides the panel and tells CarSelection nothing, so no garage state may
        // depend on it. The lambda can use root because it runs only on a press.
        UiBuilder.Button(panel, "Close", "CLOSE", UiRect.At(0.5f, 1f, 120, -32, 200, 60), UiTheme.Muted, () => root.SetActive(false)).cancels = true;
        return root;
    }

    private static GameObject CongratulationPanel(GameObject screen)
    {
        var root = MenuWidgets.Modal(screen, "CongratulationPanel", "CONGRATULATIONS!", 560, 340, out var panel);
        UiBuilder.Picture(panel, "Star", GameSprites.Star, UiRect.At(0.5f, 0f, 0, 92, 96, 96), UiTheme.Gold);
        UiBuilder.Label(panel, "Text", "The car is yours. It is ready to race.", UiRect.At(0.5f, 0f, 0, 196, 480, 40), UiTheme.Body, UiTheme.Text);
        UiBuilder.Button(panel, "Close", "CLOSE", UiRect.At(0.5f, 1f, 0, -32, 200, 60), UiTheme.Primary, () => root.SetActive(false)).cancels = true;
        return root;
    }
}
