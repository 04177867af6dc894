using Velmora.Audio;
using Velmora.Camera;
using Velmora.Cars;
using Velmora.Content.Sounds;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Rewards;

namespace Velmora.Content.Menus;

/// <summary>
/// Builds the menu scene "Menu": the showroom with the display cars and an orbit camera, the
/// main screen, the mode and level selection, the garage, the settings, exit and lock-info
/// panels, the reward dispatcher linked to the advertising service, and the sound manager
/// (kept from an earlier scene when there is one). Reward and lock controls appear only when an
/// advertising service is registered.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>The scene builder to register under <see cref="Name"/>.</summary>
    public static void Build(Scene scene)
    {
        SoundManagerRig.Create(scene);
        RewardAdLink.Attach(scene.CreateObject("RewardManager"));

        var showroom = MenuShowroom.Build(scene);
        var garage = showroom.Root.AddComponent<CarSelection>();
        garage.vehicle = showroom.Cars;
        garage.carPos = showroom.CarPos;

        var menuObject = scene.CreateObject("Menu");
        var menu = menuObject.AddComponent<Menu>();
        var scripts = scene.CreateObject("scripts");
        var selection = scripts.AddComponent<LevelSelection>();
        // The menu turns the selection on when its screen opens.
        selection.enabled = false;

        var canvas = UiBuilder.Canvas(scene, "Canvas");
        // Dragging the background (wherever no control lies above it) turns the showroom camera.
        var touch = UiBuilder.Panel(canvas, "TouchField", UiRect.Fill(), Color.clear, 0f);
        touch.gameObject.AddComponent<FixedTouchField>();

        menu.mainMenu = MainScreen.Build(scene, canvas, menu, out var cashText, out var quickRaceButton, out var privacyButton);
        menu.cashText = cashText;
        menu.scripts = scripts;
        menu.levelSelection = SelectionScreen.Build(scene, canvas, menu, selection);
        menu.carSelection = GarageScreen.Build(scene, canvas, menu, garage);
        var quickRace = QuickRaceScreen.Build(scene, canvas, menu.mainMenu);
        quickRaceButton.onClick.AddListener(quickRace.Open);
        // Panels come after the screens so they draw above them.
        menu.settings = MenuPanels.Settings(canvas, menu);
        menu.exitPanel = MenuPanels.Exit(canvas, menu);
        menu.unlockpanel = MenuPanels.UnlockInfo(canvas, menu);
        var policy = PolicyPanel.Build(canvas);
        privacyButton.onClick.AddListener(() =>
        {
            SoundManager.instance?.PlayAudioClip(Effects.Click);
            policy.SetActive(true);
        });
    }
}
