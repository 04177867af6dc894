/*
 * Checks that a started race scene is wired together: the controller's fields, the level root, the
 * car templates, the pickups, the minimap and the sound manager. Each test starts a race through
 * GameRace, steps it so that the scene can set itself up where that is needed, and then inspects
 * the live objects. Expected values come mostly from TrackCatalog, CarCatalog and CarTemplates, so
 * the tests follow changes to that data but fail when scene and catalogue disagree. Several checks
 * go through static instances, which must point at the objects of the current race.
 */
using System.Reflection;
using Velmora.Audio;
using Velmora.Cars;
using Velmora.Content;
using Velmora.Content.Cars;
using Velmora.Content.Race;
using Velmora.Generation.Tracks;
using Velmora.Minimap;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Velmora.Track;
using EngineCamera = Velmora.Platform.Engine.Camera;
using TrackPoint = Velmora.Track.TrackPoint;

namespace Velmora.Tests.Content.Race;

public class RaceSceneTests : GameStateTest
{
    // Fields the race controller reads that the scene must fill (the rest are found or spawned).
    private static readonly string[] SceneFields =
    [
        "cam", "miniMap", "levelManager", "scoreScript", "countDown", "carSpawner", "cineCam", "_miniMap",
        "levelComplete_UI", "levelFail_UI", "gamePlay_UI", "pause_UI", "settings_UI", "nosFillBar", "timerText",
        "pos_P1", "pos_P2", "pos_P3", "pos_P4", "extraTimeText", "checkPoint", "_timeTaken", "_score", "_position",
        "reward_2X_Btn", "claim_Btn", "winPosText", "lockimage", "chaseCamera", "_3dText", "WinPanelCash",
        "LosePanelCash", "PausePanelCash", "nosButton",
    ];

    [Fact]
    public void Race_controller_has_every_scene_field_and_only_the_raced_level_is_shown_and_built()
    {
        var r = GameRace.Start(RaceType.Race, 3);
        r.Step();
        var race = r.Race;
        foreach (var name in SceneFields)
        {
            // Finds public instance fields only. Renaming a field or making it private gives null
            // here, and the test then stops on a null reference instead of the message below.
            var field = typeof(GameManager).GetField(name, BindingFlags.Public | BindingFlags.Instance)!;
            Assert.True(field.GetValue(race) is not null, $"GameManager.{name} is empty");
        }
        Assert.Equal(TrackCatalog.Count, race.levelManager!.level.Length);
        for (int i = 0; i < race.levelManager.level.Length; i++)
        {
            var root = race.levelManager.level[i];
            var content = root.GetComponent<LevelContent>()!;
            // Every level has a root in the array, but only the raced one, index 3, is active and
            // has its content built. The time target must be set on the unbuilt roots as well.
            Assert.Equal(i == 3, root.activeSelf);
            Assert.Equal(i == 3, content.IsBuilt);
            Assert.Equal(TrackCatalog.Definition(i).TimeTarget, root.GetComponent<LevelRoot>()!.timeTarget);
        }
        // The controller must hold the gates of the raced level; with another container it would
        // count checkpoints the player never meets.
        Assert.Same(race.levelManager.level[3].GetComponentInChildren<CheckPointsContainer>(), race.checkPointsContainer);
        Assert.Equal(5, race.allCarsInScene.Count);
        // The list is compared in order, so this fixes the numbering of the cars as well as their
        // names.
        Assert.Equal(["Player 1", "Player 2", "Player 3", "Player 4", "Player 5"], race.allCarsInScene.Select(c => c.name));
        Assert.Same(race.playerCar_inScene, PlayerScript.instance!.gameObject);
    }

    [Fact]
    public void Level_root_holds_grid_waypoints_routes_gates_finish_and_props_of_its_track()
    {
        var r = GameRace.Start(RaceType.CheckPoint, 4);
        r.Step();
        var root = r.ShownRoot;
        // Built separately from the scene, so that the scene's objects are compared with the track
        // data and not with themselves.
        var layout = TrackCatalog.Build(4);

        var grid = root.transform.Find(CarSpawner.GridName)!;
        Assert.Equal(layout.Grid.Count, grid.childCount);
        for (int i = 0; i < grid.childCount; i++)
        {
            // Child i must stand on grid slot i, to within a millimetre, so the order of the
            // children matters as well as their places.
            Assert.True((grid.GetChild(i).position - layout.Grid[i].Position).Length() < 1e-3f, $"grid slot {i} is not where the track puts it");
        }
        var chain = root.GetComponentInChildren<WaypointsManager>()!;
        Assert.Equal(layout.Waypoints.Count, chain.transform.childCount);
        // The static instance must be this level's chain, since code that goes through it would
        // otherwise follow another track.
        Assert.Same(chain, WaypointsManager.instance);

        var routes = root.GetComponentInChildren<ReferenceManager>()!;
        Assert.Same(routes, ReferenceManager.Instance);
        Assert.Equal(2, routes.aiwaypoints.Length);
        // A route is a closed loop with one speed for each point. If the two lengths differed, a
        // point's index would not fit the speed array.
        Assert.All(routes.aiwaypoints, a => Assert.True(a.closed && a.Count > 100 && a.speeds.Length == a.Count));

        var gates = root.GetComponentInChildren<CheckPointsContainer>()!;
        Assert.Equal(layout.Checkpoints.Count, gates.c_Points.Count);
        var first = gates.c_Points[0];
        Assert.True(first.gameObject.activeSelf && first.GetComponent<BoxCollider>()!.isTrigger);
        // A narrower trigger would let a car on the road's edge drive by without collecting the
        // gate.
        Assert.True(first.GetComponent<BoxCollider>()!.size.X >= layout.RoadWidth, "the gate's trigger does not span the road");
        Assert.NotNull(first.GetComponentInChildren<MeshRenderer>());
        // Only the first gate starts active; the others wait until it has been collected.
        Assert.All(gates.c_Points.Skip(1), c => Assert.False(c.gameObject.activeSelf));

        var line = root.GetComponentInChildren<FinishScript>()!;
        Assert.NotNull(line.GetComponent<RaceResultReporter>());
        // The finish camera starts switched off, so that it cannot take the screen before the race
        // ends.
        Assert.False(line.finishCam!.activeSelf);
        Assert.Equal(Layers.WorldMask, line.finishCam.GetComponent<EngineCamera>()!.cullingMask);
        Assert.NotNull(line.p1name);
        Assert.NotNull(line.time5);

        var pickups = root.transform.Find("NOS")!;
        Assert.Equal(layout.NosPickups.Count, pickups.childCount);
        // Both the exact tag and the trigger flag are needed: the tag tells a pickup from other
        // objects, and a collider that is no trigger would stop the car.
        Assert.All(pickups.Children, p => Assert.True(p.gameObject.tag == "NOS" && p.gameObject.GetComponent<SphereCollider>()!.isTrigger));
        var boxes = root.transform.Find("Boxes")!;
        Assert.Equal(layout.Boxes.Count, boxes.childCount);
        Assert.All(boxes.Children, b => Assert.Equal("Boxes", b.gameObject.tag));
        Assert.Equal(layout.CrowdZones.Count, root.GetComponentsInChildren<Triggermusic>().Count);
        Assert.Single(root.GetComponentsInChildren<Crowd_music>());
    }

    [Fact]
    public void Car_templates_carry_the_race_components_in_garage_and_board_order()
    {
        var r = GameRace.Start(RaceType.Race, 0, autopilot: false);
        var race = r.Race;
        Assert.Equal(CarCatalog.Count, race.playerCars.Length);
        // A rival's model name is the name of its first child, not of the root, and the order must
        // match AiModels.
        Assert.Equal(CarTemplates.AiModels, race.car_AI.Select(t => t.transform.GetChild(0).name));
        for (int i = 0; i < race.playerCars.Length; i++)
        {
            var car = race.playerCars[i];
            Assert.Equal("Player", car.transform.GetChild(0).name);
            Assert.Equal("Player", car.tag);
            // The same index must mean the same car in the templates and in CarCatalog. If one
            // list is reordered alone, names and prices move to the wrong cars.
            Assert.Equal(CarCatalog.Cars[i].Name, car.GetComponent<Ranking>()!.carname);
            Assert.Equal(CarCatalog.Cars[i].Price, car.GetComponent<PlayerScript>()!.price);
            Assert.NotNull(car.GetComponent<PlayerDriver>());
            // A car with both drivers would be steered by the player and the AI at once.
            Assert.Null(car.GetComponent<AIDriver>());
        }
        // What follows holds for the player's cars and the rivals alike.
        foreach (var car in race.playerCars.Concat(race.car_AI))
        {
            // Templates start without control, so that a car spawned from one stays on the grid
            // until the race releases it.
            Assert.False(car.GetComponent<CarController>()!.canControl);
            Assert.True(car.GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(car.GetComponent<Rigidbody>());
            Assert.NotNull(car.GetComponent<TrackPoint>());
            Assert.NotNull(car.GetComponent<Velmora.Track.Timer>());
            Assert.NotNull(car.GetComponent<MiniMapComponent>()!.icon);
            Assert.NotNull(car.GetComponent<CarEngineSound>());
            Assert.NotNull(car.GetComponent<AudioSource>()!.clip);
            var speed = car.GetComponent<PlayerScript>()!.speedParticle!;
            // The speed effect is present but switched off, so a car does not show it while
            // standing on the grid.
            Assert.False(speed.activeSelf);
            Assert.NotNull(speed.GetComponent<SpeedEffect>());
            Assert.False(string.IsNullOrEmpty(car.GetComponent<Ranking>()!.playername));
            // The body's mesh collider stays, switched off: only the root's box meets triggers.
            Assert.False(car.transform.GetChild(0).Find("Body")!.gameObject.GetComponent<MeshCollider>()!.enabled);
        }
        // Rivals are told apart in three ways, by tag, by the AI flag and by their driver
        // component, and the three must agree.
        Assert.All(race.car_AI, c => Assert.True(c.tag == "AICar" && c.GetComponent<PlayerScript>()!.AI && c.GetComponent<AIDriver>() is not null));
        // Different icons let the player pick out their own car on the minimap.
        Assert.NotSame(race.car_AI[0].GetComponent<MiniMapComponent>()!.icon, race.playerCars[0].GetComponent<MiniMapComponent>()!.icon);
        // Tuned like the middle of the garage.
        Assert.All(race.car_AI, c => Assert.InRange(c.GetComponent<PlayerScript>()!.speed, CarCatalog.Cars[2].Speed, CarCatalog.Cars[5].Speed));
    }

    [Fact]
    public void Rivals_show_names_of_the_games_own_and_keep_their_model_names_for_the_board()
    {
        var r = GameRace.Start(RaceType.Race, 0, autopilot: false);
        var race = r.Race;
        // Reads the displayed name from Ranking. The model name on the first child is a separate
        // value, checked at the end to be unchanged.
        var shown = race.car_AI.Select(c => c.GetComponent<Ranking>()!.carname).ToList();
        Assert.Equal(shown.Count, shown.Distinct().Count());
        // No word of a model name (the makers' names the board matches by) is shown.
        var modelWords = CarTemplates.AiModels.SelectMany(m => m.Split(' ')).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Compares word by word and ignores case, so sharing one word is enough to fail: with a
        // model called "Foo Bar", the shown name "BAR Nine" would be refused.
        Assert.All(shown, name => Assert.DoesNotContain(name.Split(' '), w => modelWords.Contains(w)));
        // Whole names are compared here, so that a rival cannot be mistaken for a car from the
        // garage.
        Assert.All(shown, name => Assert.DoesNotContain(name, CarCatalog.Cars.Select(c => c.Name)));
        Assert.Equal(CarTemplates.AiModels, race.car_AI.Select(t => t.transform.GetChild(0).name));
    }

    [Fact]
    public void A_boost_pickup_counts_once_per_pass_of_a_car()
    {
        // There are no opponents, so no other car can take the pickup first.
        var r = GameRace.Start(RaceType.Race, 0, autopilot: false, opponents: 0);
        r.Step(2);
        var car = r.Race.playerCar_inScene!;
        var controller = car.GetComponent<CarController>()!;
        var pickup = r.ShownRoot.transform.Find("NOS")!.GetChild(0);
        // Keeps the reserve exact between pickups.
        controller.boostRefillPerSecond = 0f;
        controller.boostReserve = PlayerScript.StartBoostReserve;

        // Starts 30 m away from the pickup, so that the car enters it afresh. The reserve of 50
        // read below shows that nothing was collected on the way.
        GameRace.Teleport(car, pickup.position + new System.Numerics.Vector3(0f, 0f, 30f), car.transform.rotation);
        r.Step(2);
        Assert.Equal(50f, controller.boostReserve);
        GameRace.Teleport(car, pickup.position, car.transform.rotation);
        // The car stays on the pickup for three steps but gains 25 only once, from 50 to 75.
        // Counting in each step would go past 75.
        r.Step(3);
        Assert.Equal(75f, controller.boostReserve);
    }

    [Fact]
    public void Minimap_shows_an_icon_per_car_on_the_rim_canvas_and_only_the_map_layer_on_its_camera()
    {
        var r = GameRace.Start(RaceType.Race, 1);
        r.Step();
        var map = r.World.Find("CanvasMiniMap")!.GetComponent<MiniMapController>()!;
        Assert.Same(map, r.Race.miniMap);
        Assert.Equal(5, map.ownerIconMap.Count);
        // The mask must equal the minimap layer's exactly, so one more layer on this camera fails
        // the test.
        Assert.Equal(Layers.MinimapMask, map.mapCamera!.cullingMask);
        Assert.Same(r.Race.playerCar_inScene!.transform, map.target);
        Assert.NotNull(map.renderTex);
        // The panel must show the very texture that the controller holds, or the map would stay
        // blank or out of date.
        Assert.Same(map.renderTex, map.mapPanel!.material!.mainTexture);
        // Hidden through the intro, shown once the race runs.
        Assert.False(r.Race._miniMap!.activeSelf);
        // Long enough for the intro to end and the race to be running.
        r.StepSeconds(6f);
        Assert.True(r.Race._miniMap.activeSelf);
        // Checks the whole hierarchy, because an active icon under a hidden parent would still not
        // be seen.
        Assert.All(map.ownerIconMap.Values, icon => Assert.True(icon.activeInHierarchy));
    }

    [Fact]
    public void The_race_scene_brings_a_sound_manager_only_when_there_is_none()
    {
        var r = GameRace.Start(RaceType.Race, 0);
        r.Step();
        var first = SoundManager.instance!;
        Assert.Equal("SoundManager", first.gameObject.name);
        Assert.True(first.bg_audio!.loop);
        Assert.NotNull(first.gamePlay);
        Assert.NotNull(first._collideCar);
        Assert.True(first.bg_audio.isPlaying);
        // The background source must already hold the race music, not just be playing something.
        Assert.Same(first.gamePlay, first.bg_audio.clip);

        // Restarting goes through the race scene again. The manager from before must still be the
        // instance, and the only one, or two sources would play music over each other.
        r.Race.RestartGame();
        r.Step(2);
        Assert.Same(first, SoundManager.instance);
        Assert.Single(r.World.ComponentsOf<SoundManager>());
    }
}
