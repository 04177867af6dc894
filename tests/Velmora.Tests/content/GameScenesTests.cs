/*
 * Checks how the game's scenes are registered and how command-line options choose the first one.
 * Each test registers the real scenes in a new world, calls GameScenes.Start or loads by index,
 * and reads the active scene and the static GameConstants. Plain options lead to the splash scene,
 * while a mode or a quick race goes directly to the race.
 */
using Velmora.Content;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Content;

[Collection(GameStatics.Name)]
public sealed class GameScenesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the static state is reset before and
    /// after every one and no selection leaks into the next.
    /// </summary>
    public GameScenesTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static World NewWorld(GameOptions options)
    {
        var world = new World();
        GameScenes.Register(world, options);
        return world;
    }

    [Fact]
    public void Scenes_are_registered_in_build_order()
    {
        var world = NewWorld(new GameOptions());
        Assert.Equal(["Splash", "Consent", "Menu", "GamePlay"], GameScenes.BuildOrder);
        Assert.Equal(4, world.Scenes.sceneCountInBuildSettings);
        for (int i = 0; i < GameScenes.BuildOrder.Count; i++)
        {
            Assert.Equal(GameScenes.BuildOrder[i], world.Scenes.NameOf(i));
            var scene = world.Scenes.LoadNow(i);
            Assert.Equal(i, scene.buildIndex);
            Assert.Equal(GameScenes.BuildOrder[i], world.ActiveScene.name);
            Assert.NotNull(world.FindObjectOfType<Canvas>());
            // The race scene must also build when loaded by index, with no race chosen in the
            // options.
            if (GameScenes.BuildOrder[i] == GameScenes.GamePlay)
            {
                Assert.NotNull(world.FindObjectOfType<Velmora.Race.GameManager>());
            }
        }
    }

    [Fact]
    public void A_plain_start_loads_build_index_0()
    {
        var world = NewWorld(new GameOptions());
        GameScenes.Start(world, new GameOptions());
        Assert.Equal(0, world.ActiveScene.buildIndex);
        Assert.Equal(RaceType.Race, GameConstants.raceType);
    }

    /// <summary>
    /// Time has mode digit 1; CheckPoint and Champion League share 2. The null car in the second
    /// row must fall back to the saved car, 5.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Time, 4, 3, 2, 1)]
    [InlineData(RaceType.CheckPoint, 0, null, 4, 2)]
    [InlineData(RaceType.ChampionLeague, 5, 7, 0, 2)] // its level buttons sit behind the CheckPoint card
    public void A_race_from_the_command_line_sets_the_selection_and_loads_the_race_scene(RaceType mode, int level, int? car, int opponents, int expectedDigit)
    {
        var options = new GameOptions { Mode = mode, Level = level, Car = car, Opponents = opponents };
        var world = NewWorld(options);
        // Saving 5, not 0, shows that the fallback really reads the saved entry.
        world.Prefs.SetInt(PrefKeys.SelectedCar, 5);

        GameScenes.Start(world, options);

        Assert.Equal(GameScenes.GamePlay, world.ActiveScene.name);
        Assert.Equal(mode, GameConstants.raceType);
        Assert.Equal(expectedDigit, GameConstants.currentMode);
        Assert.Equal(level, GameConstants.currentLevel);
        Assert.Equal(car ?? 5, GameConstants.currentCar);
        Assert.Equal(opponents, GameConstants.TotalAi_Cars);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void A_quick_race_on_a_saved_car_outside_the_garage_races_car_0_and_repairs_the_entry(int saved)
    {
        // The last value is the car; -1 picks none, so the saved car is looked up. Both 99 and -3
        // lie outside the garage and become 0.
        var options = new GameOptions { QuickRace = new Velmora.Race.QuickRaceSettings(3, 1, 2, Velmora.Race.AiSkill.Normal, -1) };
        var world = NewWorld(options);
        world.Prefs.SetInt(PrefKeys.SelectedCar, saved);

        GameScenes.Start(world, options);

        Assert.Equal(GameScenes.GamePlay, world.ActiveScene.name);
        Assert.Equal(0, GameConstants.currentCar);
        Assert.Equal(0, world.Prefs.GetInt(PrefKeys.SelectedCar));
        // One frame lets the race put the player's car in the scene, which shows that the repaired
        // index can be used.
        world.Step(1f / 60f);
        Assert.NotNull(Velmora.Race.GameManager.instance?.playerCar_inScene);
    }
}
