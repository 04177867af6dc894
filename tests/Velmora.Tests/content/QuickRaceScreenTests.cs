using Velmora.Content.Cars;
using Velmora.Content.Menus;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Content;

/// <summary>The main screen's QUICK RACE: every choice by its buttons, owned cars only, and START handing the race over.</summary>
[Collection(GameStatics.Name)]
public class QuickRaceScreenTests
{
    private const string Screen = "Canvas/QuickRaceMenu";

    [Fact]
    public void The_quick_race_screen_steps_every_choice_within_its_range_offers_owned_cars_only_and_starts_the_race()
    {
        var prefs = new Dictionary<string, int> { [PrefKeys.FirstPlay] = 1, [PrefKeys.PrivacyOnce] = 1, ["Car0"] = 1, ["Car3"] = 1, [PrefKeys.Cash] = 300 };
        var t = new TestWorld(prefs);
        t.World.Scenes.Register(MenuScene.Name, MenuScene.Build);
        TestKit.RegisterStubScenes(t.World, "GamePlay");
        t.World.Scenes.LoadNow(MenuScene.Name);
        t.Step(2);

        t.Click(t.Path("Canvas/MainMenu/Column/QuickRace"));
        Assert.True(t.Path(Screen).activeSelf);
        Assert.False(t.Path("Canvas/MainMenu").activeSelf);
        string Value(string name) => t.Path($"{Screen}/Choices/{name}Value").GetComponent<Text>()!.text;
        void Press(string button, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                t.Click(t.Path($"{Screen}/Choices/{button}"));
            }
        }

        Press("LapsDown", 4);
        Assert.Equal("1", Value("Laps"));
        Press("LapsUp", 6);
        Assert.Equal("5", Value("Laps"));
        Press("OpponentsUp", 4);
        Assert.Equal("6", Value("Opponents"));
        Press("SkillDown", 2);
        Assert.Equal("EASY", Value("Skill"));
        // Cars 1 and 2 are not owned: the next car up is 3, and after it the first again.
        Press("CarUp");
        Assert.Equal(CarCatalog.Cars[3].Name, Value("Car"));
        Press("CarUp");
        Assert.Equal(CarCatalog.Cars[0].Name, Value("Car"));
        Press("CarDown");
        Assert.Equal(CarCatalog.Cars[3].Name, Value("Car"));
        // Round from the first track to the last.
        Press("TrackDown");
        Assert.Equal(TrackCatalog.Definition(TrackCatalog.Count - 1).Name, t.Path($"{Screen}/TrackCard/Name").GetComponent<Text>()!.text);
        Assert.NotEmpty(t.Path($"{Screen}/TrackCard/Map/Outline").GetComponentsInChildren<Image>());

        t.Click(t.Path($"{Screen}/Choices/Start"));
        t.Step();

        Assert.Equal("GamePlay", t.World.ActiveScene.name);
        Assert.Equal(new QuickRaceSettings(TrackCatalog.Count - 1, 5, 6, AiSkill.Easy, 3), t.World.Services.Get<QuickRaceSelection>()!.Pending);
        Assert.Equal((TrackCatalog.Count - 1, 6, 3), (GameConstants.currentLevel, GameConstants.TotalAi_Cars, GameConstants.currentCar));
        // Nothing of the progress changed (the menu's sound switches may write their defaults).
        Assert.Equal(prefs, t.Prefs.Entries.Where(e => e.Key is not ("Music" or "Sound")).ToDictionary());
    }
}
