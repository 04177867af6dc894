/*
 * Checks the state of a race scene just after loading: labels, level root, clock, cameras, and the
 * cars placed on the grid. Race writes the selection into static GameConstants and returns a
 * fixture that is not loaded yet, so a test can still change saved values, time scale or random
 * seed before Load reads them. After loading, the tests mostly read the controller and compare it
 * with the level root and the options the scene was built from. A few step time on or add a second
 * controller to see how the setup holds.
 */
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Velmora.Track;
using Timer = Velmora.Track.Timer;

namespace Velmora.Tests.Race;

public class RaceSetupTests : GameStateTest
{
    /// <summary>
    /// Leaves Load to the caller, because changes to preferences, time scale or seed must come
    /// before it to affect the setup.
    /// </summary>
    private static RaceFixture Race(RaceType mode, int level, int ai = 4, RaceSceneOptions? options = null)
    {
        GameConstants.raceType = mode;
        GameConstants.currentLevel = level;
        GameConstants.TotalAi_Cars = ai;
        return new RaceFixture(options);
    }

    [Fact]
    public void Creation_shows_the_balance_on_the_three_cash_labels_and_copies_the_opponent_count()
    {
        var f = Race(RaceType.Race, 0, ai: 3);
        f.Prefs.SetInt(PrefKeys.Cash, 750);
        f.Load();
        // The balance changes after loading and three steps pass, yet the labels keep 750: they
        // are written at creation and do not follow the saved value.
        f.Prefs.SetInt(PrefKeys.Cash, 2000);
        f.Step(3);
        Assert.Equal("750", f.Race.PausePanelCash!.text);
        Assert.Equal("750", f.Race.WinPanelCash!.text);
        Assert.Equal("750", f.Race.LosePanelCash!.text);
        Assert.Equal(3, f.Race.totalAiCars);
        // The field is the opponents plus the player, 3 + 1.
        Assert.Equal(4, f.Race.FieldSize);
    }

    [Fact]
    public void A_second_race_controller_removes_itself_and_the_first_stays_registered()
    {
        var f = Race(RaceType.Race, 0).Load();
        var first = f.Race;
        var second = f.World.CreateObject("Another").AddComponent<GameManager>();
        // The second controller is checked only after a step; by then it is gone from its object,
        // while the object itself can still be queried.
        f.Step();
        Assert.Same(first, GameManager.instance);
        Assert.False(second.IsAlive);
        Assert.Null(second.gameObject.GetComponent<GameManager>());
    }

    [Fact]
    public void A_stale_instance_from_a_destroyed_scene_does_not_block_the_new_controller()
    {
        var f = Race(RaceType.Race, 0).Load();
        var old = f.Race;
        // Loads the scene at once, without waiting for a step, so the new controller is created
        // while the static instance may still point to the destroyed one.
        f.World.Scenes.LoadNow(f.GamePlayIndex);
        Assert.NotSame(old, GameManager.instance);
        Assert.True(GameManager.instance!.IsAlive);
    }

    /// <summary>
    /// Outside champion league the root index is the level itself. In champion league, levels 0 and
    /// 4 share root 19, and 1, 3 and 5 share root 7, so the scene needs 20 roots for index 19 to
    /// exist. The two diagnostic lines are expected only outside champion league.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Race, 2, 2, true)]
    [InlineData(RaceType.Time, 5, 5, true)]
    [InlineData(RaceType.ChampionLeague, 0, 19, false)]
    [InlineData(RaceType.ChampionLeague, 1, 7, false)]
    [InlineData(RaceType.ChampionLeague, 3, 7, false)]
    [InlineData(RaceType.ChampionLeague, 5, 7, false)]
    [InlineData(RaceType.ChampionLeague, 4, 19, false)]
    public void The_level_root_shown_is_the_level_index_or_7_and_19_in_champion_league(RaceType mode, int level, int root, bool logged)
    {
        GameConstants.currentMode = 1;
        var f = Race(mode, level, options: new RaceSceneOptions { LevelRoots = 20 });
        f.Load();
        Assert.Equal(root, f.Race.temp_Level);
        var shown = f.Race.levelManager!.level.Where(l => l.activeSelf).ToList();
        Assert.Equal([f.Root(root)], shown);
        Assert.Same(f.Root(root).GetComponentInChildren<CheckPointsContainer>(), f.Race.checkPointsContainer);
        var diagnostics = new[] { "Curnt Mode ........  :  1", "Curnt level ........  :  " + level };
        Assert.Equal(logged ? diagnostics : [], f.Log.Lines.Where(l => l.StartsWith("Curnt", StringComparison.Ordinal)));
        // The player stands on the last grid position of the root that is shown, child 4 here, so
        // a car placed on another root's grid would fail.
        Assert.Equal(f.Root(root).transform.Find("Transforms")!.GetChild(4).position, f.Race.playerCar_inScene!.transform.position);
    }

    /// <summary>
    /// A null scene value leaves the class default of 10, and a scene value replaces it. A level
    /// target counts only in Time mode, where 45 beats the scene's 12. Champion league ignores both
    /// and starts at 20. The label is shown in Time and champion league only.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Race, null, null, false, 10f)]
    [InlineData(RaceType.CheckPoint, 12f, null, false, 12f)]
    [InlineData(RaceType.Time, null, null, true, 10f)]
    [InlineData(RaceType.Time, 12f, null, true, 12f)]
    [InlineData(RaceType.Time, 12f, 45f, true, 45f)]
    [InlineData(RaceType.ChampionLeague, 12f, 45f, true, 20f)]
    public void Each_mode_sets_up_the_clock_label_and_its_start_value(RaceType mode, float? sceneValue, float? levelTarget, bool clockShown, float clock)
    {
        var f = Race(mode, 1, options: new RaceSceneOptions { LevelRoots = 20, SceneTimeRemaining = sceneValue, LevelTimeTarget = levelTarget });
        f.Load();
        Assert.Equal(clockShown, f.Race.timerText!.gameObject.activeSelf);
        Assert.Equal(clock, f.Race.timeRemaining);
        Assert.Equal(mode, f.Race.raceType);
    }

    [Fact]
    public void A_new_controller_holds_the_class_default_of_ten_seconds()
    {
        // Constructed directly, outside a world, so neither a scene value nor the mode's setup has
        // touched the field.
        Assert.Equal(10f, new GameManager().timeRemaining);
    }

    [Fact]
    public void The_start_resets_the_time_scale_starts_the_race_music_and_reports_the_level_start()
    {
        GameConstants.currentMode = 0;
        var f = Race(RaceType.Race, 2);
        // Imitates a race loaded while the previous one was still paused; without the reset the
        // new race would stand still.
        f.World.Time.timeScale = 0f;
        f.Load();
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Same(f.Sound.gamePlay, f.Sound.bg_audio!.clip);
        Assert.True(f.Sound.bg_audio.isPlaying);
        var (name, parameters) = Assert.Single(f.Analytics.Events);
        Assert.Equal("GamePlay", name);
        // The key carries mode 0 and the value is the level, 2.
        Assert.Equal(2, Assert.Single(parameters, p => p.Key == "M0_LevelStart").Value);
    }

    [Fact]
    public void The_chase_camera_is_switched_on_5_8_seconds_after_the_start_and_the_pause_holds_it()
    {
        var f = Race(RaceType.Race, 0).Load();
        var camera = f.Race.chaseCamera!;
        // The delay runs on scaled time. 5.6 s pass, then 2 s at scale zero add nothing, then 0.3
        // s bring it to 5.9, past 5.8. Had the pause counted, 7.6 s would already have switched
        // the camera on.
        f.StepSeconds(5.6f);
        f.World.Time.timeScale = 0f;
        f.StepSeconds(2f);
        Assert.False(camera.enabled);
        f.World.Time.timeScale = 1f;
        f.StepSeconds(0.3f);
        Assert.True(camera.enabled);
    }

    [Fact]
    public void Cars_wait_on_the_grid_until_StartGame_lets_all_five_drive()
    {
        var f = Race(RaceType.Race, 0).Load();
        var cars = f.Race.allCarsInScene.Select(c => c.GetComponent<CarController>()!).ToList();
        Assert.Equal(5, cars.Count);
        // Loading leaves the cars without control; this is checked first so that the change below
        // can be credited to StartGame.
        Assert.All(cars, c => Assert.False(c.canControl));
        f.Race.StartGame();
        Assert.All(cars, c => Assert.True(c.canControl));
    }

    [Fact]
    public void The_spawner_names_places_and_routes_the_cars_and_registers_them_in_spawn_order()
    {
        // Seven grid places for five cars leave a gap, which shows that opponents fill from child
        // 0 upwards while the player takes the last place, child 6, and not the next free one.
        var f = Race(RaceType.Race, 1, ai: 4, options: new RaceSceneOptions { GridSize = 7, AiModels = ["Lamborghini", "Maclaren", "Mustang"] });
        f.Load();
        var race = f.Race;
        var grid = f.Root(1).transform.Find("Transforms")!;
        var routes = ReferenceManager.Instance!.aiwaypoints;
        Assert.Equal(["Player 1", "Player 2", "Player 3", "Player 4"], race.ai_CarsIn_Scene.Select(c => c.name));
        Assert.Equal("Player 5", race.playerCar_inScene!.name);
        // The player is registered last, after the opponents, which also explains the name Player
        // 5.
        Assert.Equal([.. race.ai_CarsIn_Scene, race.playerCar_inScene], race.allCarsInScene);
        for (int i = 0; i < 4; i++)
        {
            var car = race.ai_CarsIn_Scene[i];
            Assert.Equal(grid.GetChild(i).position, car.transform.position);
            Assert.Equal(i, car.GetComponent<Timer>()!.carindex);
            // Routes alternate beginning with route 1: opponents 0 and 2 get route 1, opponents 1
            // and 3 get route 0.
            Assert.Same(routes[i % 2 == 0 ? 1 : 0], car.GetComponent<AIDriver>()!.route);
            Assert.Contains(car.transform.GetChild(0).name, (string[])["Lamborghini", "Maclaren", "Mustang"]);
        }
        Assert.Equal(grid.GetChild(6).position, race.playerCar_inScene.transform.position);
        // The player's index is 0, the same as the first opponent's, so carindex alone does not
        // identify a car in the field.
        Assert.Equal(0, race.playerCar_inScene.GetComponent<Timer>()!.carindex);
        Assert.Same(race.playerCar_inScene.transform, ((FakeMiniMap)race.miniMap!).target);
        // The player's car is the last car component started.
        Assert.Same(race.playerCar_inScene.GetComponent<PlayerScript>(), PlayerScript.instance);
    }

    [Fact]
    public void The_spawner_connects_the_players_car_to_the_boost_control_chase_camera_and_start_marker()
    {
        GameConstants.currentCar = 1;
        var f = Race(RaceType.Race, 0).Load();
        var race = f.Race;
        var player = race.playerCar_inScene!;
        Assert.Same(race.nosButton, player.GetComponent<CarController>()!.boostButton);
        // Opponents must stay without the button, or the player's press would reach their cars
        // too.
        Assert.All(race.ai_CarsIn_Scene, c => Assert.Null(c.GetComponent<CarController>()!.boostButton));
        Assert.Same(player.transform, race.chaseCamera!.GetComponent<ChaseCamera>()!.target);
        var marker = f.World.Objects.Single(o => o.GetComponent<Velmora.Race._3DText>() is not null);
        Assert.Equal(player.transform.position, marker.transform.position);
        Assert.Null(f.PlayerTemplates[0].GetComponent<CarController>()!.boostButton);
    }

    [Fact]
    public void With_no_opponents_the_player_is_Player_1_on_the_grids_last_position()
    {
        // Three grid places and one car: the player still goes to the last place, child 2, and is
        // numbered 1 because no opponent was spawned before.
        var f = Race(RaceType.Race, 0, ai: 0, options: new RaceSceneOptions { GridSize = 3 });
        f.Load();
        Assert.Empty(f.Race.ai_CarsIn_Scene);
        Assert.Equal("Player 1", f.Race.playerCar_inScene!.name);
        Assert.Equal(f.Root(0).transform.Find("Transforms")!.GetChild(2).position, f.Race.playerCar_inScene.transform.position);
        Assert.Equal(1, f.Race.FieldSize);
    }

    [Fact]
    public void With_a_single_AI_template_every_opponent_is_a_copy_of_it()
    {
        var f = Race(RaceType.Race, 0, options: new RaceSceneOptions { AiModels = ["Nissan turbo"] });
        f.Load();
        Assert.All(f.Race.ai_CarsIn_Scene, c => Assert.Equal("Nissan turbo", c.transform.GetChild(0).name));
    }

    [Fact]
    public void The_AI_template_picks_follow_the_worlds_seed()
    {
        // Loads a fresh race with the given seed and returns the model names picked. The reset
        // comes first, so the opponent count must be set again after it, and the seed must be in
        // place before Load because the picks are made there.
        string[] Picks(int seed)
        {
            GameStatics.Reset();
            GameConstants.TotalAi_Cars = 4;
            var f = new RaceFixture(new RaceSceneOptions { AiModels = ["Lamborghini", "Maclaren", "Mustang", "Nissan", "Nissan turbo"] });
            f.World.Random = new SeededRandom(seed);
            f.Load();
            return [.. f.Race.ai_CarsIn_Scene.Select(c => c.transform.GetChild(0).name)];
        }
        Assert.Equal(Picks(7), Picks(7));
        // Asks only that some seed from 0 to 5 differs from seed 7. Four picks from five models
        // give 625 combinations, so two seeds may agree by chance, but picks that ignored the seed
        // would match for all six.
        Assert.Contains(Enumerable.Range(0, 6), s => !Picks(s).SequenceEqual(Picks(7)));
    }
}
