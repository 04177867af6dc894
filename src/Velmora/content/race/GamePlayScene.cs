using System.Globalization;
using Velmora.Content.Sounds;
using Velmora.Content.Tracks;
using Velmora.Content.UI;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Content.Race;

/// <summary>
/// Builds the race scene "GamePlay": the race controller with every field it reads, the
/// twenty level roots (filled when first shown), the car templates, the race screen, the
/// cameras and intro, and a sound manager when the run came straight here.
/// <para>
/// Objects, in creation order: "GameManager" (race controller, the Escape key), "CarSpawner",
/// "ScoreScript", "CountDown", "Canvas" (the HUD "GamePlayUI"), "CanvasMiniMap",
/// "CanvasPanels" (place, results board, result, pause and settings panels), "LevelManager"
/// with its children "Level 0 …" to "Level 19 …", "IntroCamera", "Intro" (cutscene and its
/// three shots), "ChaseCamera", "CineCamera", "Particles", and "SoundManager" when none exists yet.
/// </para>
/// </summary>
public static class GamePlayScene
{
    public const string RaceControllerName = "GameManager";

    /// <summary>Particles alive at once, for the whole field.</summary>
    public const int ParticleCapacity = 768;

    public static void Build(Scene scene, GameOptions options)
    {
        // First: the race's seed is fixed before anything can draw from the generator.
        var quick = scene.World.Services.Get<QuickRaceSelection>()?.Take();
        var replay = scene.World.Services.Get<Replay.ReplaySession>();
        replay?.BeginRace(options, quick);
        // The raced track is made on the thread pool while the objects are put together; the
        // cameras, which need it, wait for it at the end.
        int raced = RacedRoot();
        var track = Task.Run(() => TrackCatalog.Build(raced));
        if (!options.Headless)
        {
            // What only drawing needs of it (road, walls, minimap) is made meanwhile too, so
            // the window's first race frame does not wait for it.
            track.ContinueWith(static t => TrackVisuals.Prepare(t.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
        }

        var controller = scene.CreateObject(RaceControllerName);
        var race = controller.AddComponent<GameManager>();
        controller.AddComponent<PauseKey>();
        controller.AddComponent<FocusPause>();
        race.carSpawner = scene.CreateObject("CarSpawner").AddComponent<CarSpawner>();
        race.carSpawner.spareDriverNames = CarTemplates.SpareDrivers;
        race.carSpawner.sparePaints = CarTemplates.SparePaints;
        race.scoreScript = BuildScoreTable(scene);
        race.countDown = scene.CreateObject("CountDown").AddComponent<CountDown_Timer>();

        race.car_AI = CarTemplates.AiCars();
        race.playerCars = CarTemplates.PlayerCars(options.Autopilot);
        race._3dText = StartMarker.Build();

        var canvas = UiBuilder.Canvas(scene, "Canvas", 0);
        var hud = quick is null
            ? RaceHud.Build(canvas, race, GameConstants.raceType is RaceType.CheckPoint or RaceType.ChampionLeague)
            : RaceHud.Build(canvas, race, checkpointMode: false, Math.Max(RaceHud.RankLines, quick.Opponents + 1));
        if (replay?.Playback is not null)
        {
            ReplayView.Build(scene, canvas);
        }
        MiniMapPanel.Build(scene, race);
        var board = RacePanels.Build(scene, race);

        race.levelManager = BuildLevels(scene, board, [race.levelComplete_UI!, race.levelFail_UI!]);
        var layout = track.GetAwaiter().GetResult();
        RaceCameras.Build(scene, race, layout);
        // Tyre smoke, dust and sparks from every car, in one pool.
        scene.CreateObject("Particles").AddComponent<ParticleSystem>().capacity = ParticleCapacity;
        if (quick is not null)
        {
            QuickRaceParts.Build(scene, hud, quick, layout);
        }
        if (replay?.Ghost is { } ghost)
        {
            GhostParts.Build(scene, GameConstants.currentCar, ghost);
        }
        SoundManagerRig.EnsureIn(scene);
    }

    /// <summary>
    /// The level root the race controller will show for the current selection: the level
    /// itself, or in ChampionLeague root 7 for an odd level and 19 for an even one.
    /// </summary>
    public static int RacedRoot()
    {
        int root = GameConstants.raceType == RaceType.ChampionLeague
            ? (GameConstants.currentLevel % 2 != 0 ? GameManager.ChampionLeagueOddRoot : GameManager.ChampionLeagueEvenRoot)
            : GameConstants.currentLevel;
        return Math.Clamp(root, 0, TrackCatalog.Count - 1);
    }

    private static LevelManager BuildLevels(Scene scene, ResultsBoard board, GameObject[] resultPanels)
    {
        var holder = scene.CreateObject("LevelManager");
        var manager = holder.AddComponent<LevelManager>();
        manager.level = new GameObject[TrackCatalog.Count];
        for (int i = 0; i < manager.level.Length; i++)
        {
            var definition = TrackCatalog.Definition(i);
            var root = holder.CreateChild("Level " + i.ToString(CultureInfo.InvariantCulture) + " " + definition.Name);
            root.AddComponent<LevelRoot>().timeTarget = definition.TimeTarget;
            var content = root.AddComponent<LevelContent>();
            content.trackIndex = i;
            content.board = board;
            content.resultPanels = resultPanels;
            root.SetActive(false);
            manager.level[i] = root;
        }
        return manager;
    }

    // The reward table as the race pays it, kept beside the controller for the scene's readers.
    private static ScoreScript BuildScoreTable(Scene scene)
    {
        var score = scene.CreateObject("ScoreScript").AddComponent<ScoreScript>();
        score.reward = [new Reward { _reward = [500, 400, 300, 200, GameManager.OtherPlaceReward] }];
        return score;
    }
}
