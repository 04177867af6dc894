/*
 * Walks through the splash, consent and menu scenes with key presses and checks after each move
 * which control has the focus and which screen is shown. Game registers the real scenes and a stub
 * for the race, and each test then loads its starting scene and steps until the menu is ready. The
 * focus is the main thing under test, because Enter acts on whichever control holds it.
 */
using Velmora.Content.Menus;
using Velmora.Content.Startup;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

/// <summary>The real front-end scenes driven with the keyboard alone.</summary>
[Collection(GameStatics.Name)]
public class KeyboardMenuTests
{
    /// <summary>
    /// The splash scene is registered first because scenes are also loaded by number, in order of
    /// registration, and the first-launch test asks for number 0. The advertising service is set
    /// before a scene is loaded. GamePlay is a stub, so arriving there can be checked by name
    /// without building a race.
    /// </summary>
    private static TestWorld Game(bool ads)
    {
        var t = new TestWorld();
        if (ads)
        {
            t.World.Services.Set<IAdvertising>(new DesktopAdvertising(t.World));
        }
        t.World.Scenes.Register(SplashScene.Name, SplashScene.Build);
        t.World.Scenes.Register(ConsentScene.Name, ConsentScene.Build);
        t.World.Scenes.Register(MenuScene.Name, MenuScene.Build);
        TestKit.RegisterStubScenes(t.World, "GamePlay");
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_presses_enter_from_the_first_launch_to_a_race(bool ads)
    {
        var t = Game(ads);
        t.World.Scenes.LoadNow(0);
        t.Step();
        // Each name is the control that must already have the focus when its screen has settled.
        // Enter is the one key used, so a wrong default focus anywhere breaks the chain at that
        // name.
        string[] expected = ["Ok", "Accept", "Play", "RaceCard", "Level1", "Race"];
        foreach (var name in expected)
        {
            // The panels animate in: wait for each screen to settle.
            t.StepSeconds(1.2f);
            Assert.Equal(name, t.Focused);
            t.Press(Key.Enter);
        }
        Assert.Equal("GamePlay", t.World.ActiveScene.name);
    }

    [Fact]
    public void Race_on_a_car_not_owned_hands_the_focus_to_buy_and_enter_then_buys_it()
    {
        var t = Game(ads: false);
        // The cash is stored before the menu scene loads and has to cover the price of car 1, or
        // the purchase at the end could not succeed.
        t.World.Prefs.SetInt(Velmora.State.PrefKeys.Cash, 5000);
        t.World.Scenes.LoadNow(MenuScene.Name);
        t.Step(2);
        t.World.FindObjectOfType<Velmora.Frontend.Menu>()!.CarSelection();
        t.StepSeconds(1.2f);
        // Moves on from car 0 to car 1, which this player does not own.
        t.World.FindObjectOfType<Velmora.Cars.CarSelection>()!.NextCar();
        t.Step();
        Assert.Equal("Race", t.Focused);
        // The first Enter must not start the race: the scene stays the same and the focus moves to
        // Buy. The second Enter then buys, which stores 1 under that car's key.
        t.Press(Key.Enter);
        Assert.Equal(MenuScene.Name, t.World.ActiveScene.name);
        Assert.Equal("Buy", t.Focused);
        t.Press(Key.Enter);
        Assert.Equal(1, t.World.Prefs.GetInt(Velmora.State.PrefKeys.Car(1)));
    }

    [Fact]
    public void Escape_goes_back_screen_by_screen_and_opens_the_exit_panel_on_the_main_screen()
    {
        var t = Game(ads: false);
        t.World.Scenes.LoadNow(MenuScene.Name);
        t.Step(2);
        t.Press(Key.Enter); // play
        t.Press(Key.Enter); // the race card
        Assert.True(t.Path("Canvas/LevelSelection/Levels").activeInHierarchy);

        // Levels and mode cards are two layers of the same selection screen, so the first Escape
        // only swaps the layers and the second leaves for the main menu. Each time the focus lands
        // on the control that had led inwards.
        t.Press(Key.Escape);
        Assert.True(t.Path("Canvas/LevelSelection/Modes").activeInHierarchy);
        Assert.Equal("RaceCard", t.Focused);
        t.Press(Key.Escape);
        Assert.True(t.Path("Canvas/MainMenu").activeSelf);
        Assert.Equal("Play", t.Focused);

        t.Press(Key.Down);
        Assert.Equal("QuickRace", t.Focused);
        t.Press(Key.Down);
        t.Press(Key.Down);
        Assert.Equal("Settings", t.Focused);
        t.Press(Key.Enter);
        Assert.True(t.Path("Canvas/Settings").activeSelf);
        t.Press(Key.Escape);
        Assert.False(t.Path("Canvas/Settings").activeSelf);
        Assert.Equal("Settings", t.Focused); // back where it was

        t.Press(Key.Escape);
        Assert.True(t.Path("Canvas/ExitPanel").activeSelf);
        Assert.Equal("Stay", t.Focused);
        // On the exit panel Escape means stay: it closes the panel and the menu scene goes on.
        t.Press(Key.Escape);
        Assert.False(t.Path("Canvas/ExitPanel").activeSelf);
        Assert.Equal(MenuScene.Name, t.World.ActiveScene.name);
    }
}
