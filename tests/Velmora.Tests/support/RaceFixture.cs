/*
 * Builds a complete small race in code, so race components can be tested without the real tracks.
 * The constructor makes the world, its fake services and the car templates and registers the
 * scenes; the race itself exists only once Load has loaded GamePlay, which runs BuildRaceScene,
 * and stepped a frame. StartRace then skips the intro, and Teleport, Pass and Cross move cars
 * while Step advances time. RaceSceneOptions is read on each build, so a reload gives the same
 * shape. Race and Sound read process-wide instances, so the statics need a reset between tests.
 */
using System.Numerics;
using Velmora.Audio;
using Velmora.Content;
using Velmora.Platform.Cinematics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Track;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Tests.Support;

/// <summary>Shape of the small race scene a test builds.</summary>
public sealed class RaceSceneOptions
{
    /// <summary>
    /// Level indexes run from 0 to one less than this, so a test that picks a higher level must
    /// raise it.
    /// </summary>
    public int LevelRoots { get; init; } = 3;

    /// <summary>Start positions per level root; 0 means opponents + 1.</summary>
    public int GridSize { get; init; }

    /// <summary>
    /// Gates stand 40 m apart, so three still fit before the finish at 140 while a fourth would
    /// land at 160, beyond it. Zero adds none.
    /// </summary>
    public int CheckPoints { get; init; } = 2;

    /// <summary>Model names of the AI templates, in <c>car_AI</c> order.</summary>
    public string[] AiModels { get; init; } = ["Lamborghini"];

    /// <summary>The race controller's <c>timeRemaining</c> as the scene sets it; null keeps the class default.</summary>
    public float? SceneTimeRemaining { get; init; }

    /// <summary>A <see cref="LevelRoot.timeTarget"/> on every level root; null adds no LevelRoot.</summary>
    public float? LevelTimeTarget { get; init; }

    /// <summary>Adds the intro: three virtual cameras, a TimeLineScript and a cutscene ending in Go.</summary>
    public bool Intro { get; init; }

    /// <summary>
    /// Seconds, read only when Intro is set; the shots and countdown marks are placed at fractions
    /// of it.
    /// </summary>
    public float IntroDuration { get; init; } = 4f;
}

/// <summary>
/// A minimal race scene in the shape the race components expect: level roots on a straight
/// track along +Z (waypoints every 50 m from z = 0, checkpoints at z = 40, 80, …, the finish
/// line at z = 140, the start grid at z = −10), two AI routes, the race screen's panels and
/// labels, a sound manager, and car templates with their model as first child. Scenes are
/// registered as the game does: 0 splash, 1 consent, "Menu", "GamePlay".
/// </summary>
public sealed class RaceFixture
{
    /// <summary>
    /// Lies between the last two waypoints, at 100 and 150, so the waypoints go on past the line.
    /// </summary>
    public const float FinishZ = 140f;
    public const float Dt = 1f / 60f;

    private readonly RaceSceneOptions options;

    public RaceFixture(RaceSceneOptions? options = null, PlayerPrefs? prefs = null)
    {
        // Kept for BuildRaceScene, which runs later, when the scene is loaded.
        this.options = options ?? new RaceSceneOptions();
        Log = new MemoryLogSink();
        var devLog = new DevLog();
        devLog.AddSink(Log);
        World = new World(prefs, devLog);
        // Ads and Analytics come from property initialisers, which run before this body, so they
        // already exist here. Both are registered before any scene is loaded.
        World.Services.Set<Velmora.Platform.Services.IAdvertising>(Ads);
        World.Services.Set<Velmora.Platform.Services.IAnalytics>(Analytics);
        // Templates are made once, outside any scene, and handed to each build of the race, so a
        // change a test makes to one carries over into the next load.
        AiTemplates = [.. this.options.AiModels.Select(m => CarTemplate(m, ai: true))];
        // Two entries, so both 0 and 1 are valid indexes into playerCars.
        PlayerTemplates = [CarTemplate("Player", ai: false), CarTemplate("Player", ai: false)];
        TextTemplate = BuildTextTemplate();
        // Registration order decides the scene indexes, so a scene inserted here shifts those
        // after it. GamePlayIndex is taken from the return value for that reason.
        World.Scenes.Register("Splash", _ => { });
        World.Scenes.Register("Consent", _ => { });
        World.Scenes.Register(GameManager.MenuScene, s => s.CreateObject("MenuRoot"));
        GamePlayIndex = World.Scenes.Register("GamePlay", BuildRaceScene);
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public FakeAdvertising Ads { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public int GamePlayIndex { get; }
    public GameObject[] AiTemplates { get; }
    public GameObject[] PlayerTemplates { get; }
    public GameObject TextTemplate { get; }

    /// <summary>How many times the race scene has been built.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Throws until a race controller has registered itself, so a test that forgets Load fails with
    /// a clear message instead of a null reference.
    /// </summary>
    public GameManager Race => GameManager.instance ?? throw new InvalidOperationException("no race controller");
    public PlayerPrefs Prefs => World.Prefs;
    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("no sound manager");

    /// <summary>Loads the race scene and runs its first frame (the set-up).</summary>
    public RaceFixture Load()
    {
        World.Scenes.LoadNow(GamePlayIndex);
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
        }
    }

    /// <summary>
    /// Rounds up to whole frames. The small allowance keeps float error from adding one: 0.5 s
    /// gives 30 frames even if the division comes out just above 30, while 0.51 s gives 31.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    /// <summary>Ends the intro at once: the race runs.</summary>
    public void StartRace()
    {
        // The flags are set first, so whatever StartGame calls already sees a running race.
        Race.isGameStarted = true;
        Race.isGameOver = false;
        Race.StartGame();
    }

    /// <summary>Places a car without sweeping it through whatever lies between (its contact box is lifted off and put back).</summary>
    public static void Teleport(GameObject car, Vector3 position)
    {
        // The car must have a BoxCollider. It has to be off while the position changes and on
        // again afterwards, or the jump could touch gates on the way.
        var box = car.GetComponent<BoxCollider>()!;
        box.enabled = false;
        car.transform.position = position;
        box.enabled = true;
    }

    /// <summary>Drives a car through the gate at <paramref name="z"/>: placed 3 m before it, then moved 3 m past it.</summary>
    public void Pass(GameObject car, float z)
    {
        // X and Y are kept, so the car passes the gate in its own lane. For a gate at z = 40 it
        // goes to 37 and then to 43.
        var p = car.transform.position;
        Teleport(car, new Vector3(p.X, p.Y, z - 3f));
        Step(2);
        // Set directly rather than by Teleport: the contact box must stay on so that this move is
        // swept through the gate and triggers it.
        car.transform.position = new Vector3(p.X, p.Y, z + 3f);
        Step(2);
    }

    /// <summary>Drives a car across the finish line.</summary>
    public void Cross(GameObject car) => Pass(car, FinishZ);

    /// <summary>
    /// Finds active objects only, so a hidden panel or label throws here until something shows it.
    /// </summary>
    public GameObject Named(string name) => World.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    /// <summary>
    /// Reads through the race controller, so it needs a loaded race; i is the level index.
    /// </summary>
    public GameObject Root(int i) => Race.levelManager!.level[i];

    // ---- templates -------------------------------------------------------------------------

    private static GameObject CarTemplate(string model, bool ai)
    {
        var car = new GameObject(ai ? "AI " + model : "PlayerCar");
        // Must be created before the other children, because the model is expected as the first
        // child.
        car.CreateChild(model);
        var script = RaceParts.AddRaceCarParts(car, ai, new Vector3(2.2f, 1.4f, 4.6f), ai ? "Driver " + model : "You", model + " car");
        script.speed = 180f;
        script.maxEngineTorque = 900f;
        script.maxEngineTorqueAtRpm = 4000f;
        script.brake = 30000f;
        var controller = car.GetComponent<CarController>()!;
        // Keeps reserves exact between pickups in tests.
        controller.boostRefillPerSecond = 0f;
        // A fixed starting reserve, which with refill at zero changes only through use or pickups.
        controller.boostReserve = 13f;
        var speed = car.CreateChild("Speed");
        speed.AddComponent<SpeedEffect>();
        // The effect starts hidden, and the script holds it through speedParticle.
        speed.SetActive(false);
        script.speedParticle = speed;
        return car;
    }

    /// <summary>
    /// The three waits are half a second each, which is 30 frames at Dt.
    /// </summary>
    private static GameObject BuildTextTemplate()
    {
        var t = new GameObject("3DText");
        var behaviour = t.AddComponent<_3DText>();
        behaviour.waitTime1 = 0.5f;
        behaviour.waitTime2 = 0.5f;
        behaviour.waitTime3 = 0.5f;
        behaviour.text1 = Hidden(t, "Text1");
        behaviour.text2 = Hidden(t, "Text2");
        behaviour.text3 = Hidden(t, "Text3");
        return t;
    }

    /// <summary>
    /// The text equals the object's name, so a test can tell which of the three is showing.
    /// </summary>
    private static GameObject Hidden(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<TextMesh>().text = name;
        o.SetActive(false);
        return o;
    }

    // ---- the race scene --------------------------------------------------------------------

    private void BuildRaceScene(Scene scene)
    {
        // Counts loads of the race scene, so a test can tell a real reload from a race that merely
        // went on.
        Builds++;
        BuildSoundManager(scene);
        var gmObject = scene.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        // A given value is applied even when it is zero; only null leaves the component's own
        // default.
        if (options.SceneTimeRemaining is { } t)
        {
            gm.timeRemaining = t;
        }
        gm.levelManager = scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        // Array position equals the level index, which Root and the "Level n" names depend on.
        gm.levelManager.level = [.. Enumerable.Range(0, options.LevelRoots).Select(i => BuildLevelRoot(scene, i))];
        gm.carSpawner = scene.CreateObject("CarSpawner").AddComponent<CarSpawner>();
        gm.scoreScript = scene.CreateObject("ScoreScript").AddComponent<ScoreScript>();
        gm.countDown = scene.CreateObject("CountDown").AddComponent<CountDown_Timer>();
        BuildRoutes(scene);
        gm.car_AI = AiTemplates;
        gm.playerCars = PlayerTemplates;
        gm._3dText = TextTemplate;
        BuildScreen(scene, gm);
        BuildCameras(scene, gm);
        if (options.Intro)
        {
            BuildIntro(scene);
        }
    }

    /// <summary>
    /// Effects and music have separate sources, and only the music one loops. Each clip has its own
    /// name, so a test can tell which sound was chosen.
    /// </summary>
    private static void BuildSoundManager(Scene scene)
    {
        var o = scene.CreateObject("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        sm.audio = o.CreateChild("Effects").AddComponent<AudioSource>();
        sm.bg_audio = o.CreateChild("Music").AddComponent<AudioSource>();
        sm.bg_audio.loop = true;
        sm.mainMenu = Clip("mainMenu", 30f);
        sm.gamePlay = Clip("gamePlay", 30f);
        sm.levelComplete = Clip("levelComplete", 30f);
        sm.levelFail = Clip("levelFail", 30f);
        sm.click = Clip("click");
        sm.purchased = Clip("purchased");
        sm.boost = Clip("boost");
        sm.selectMode = Clip("selectMode");
        sm.nextCar = Clip("nextCar");
        sm.ok = Clip("ok");
        sm.startRace = Clip("startRace");
        sm.nextLevel = Clip("nextLevel");
        sm._3 = Clip("3");
        sm._2 = Clip("2");
        sm._1 = Clip("1");
        sm._G0 = Clip("go");
        sm._collideCar = Clip("collide");
    }

    /// <summary>
    /// Silent samples at 100 per second, so a 30 s music clip needs just 3,000 of them and the
    /// default effect 100.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 100)], 100);

    /// <summary>
    /// Returns the root hidden, with its finish line, camera and result board beneath it, so none
    /// of them is active until the level is shown.
    /// </summary>
    private GameObject BuildLevelRoot(Scene scene, int index)
    {
        var root = scene.CreateObject("Level " + index);
        if (options.LevelTimeTarget is { } target)
        {
            root.AddComponent<LevelRoot>().timeTarget = target;
        }
        // TotalAi_Cars is read while the scene is being built, so a test must set it before Load.
        // With four opponents the grid gets five places.
        int grid = options.GridSize > 0 ? options.GridSize : Velmora.State.GameConstants.TotalAi_Cars + 1;
        // Places are 5 m apart from x = -16, so five of them stand at -16, -11, -6, -1 and 4, all
        // 10 m behind the first waypoint.
        RaceParts.AddStartGrid(root, [.. Enumerable.Range(0, grid).Select(i => (new Vector3(-16f + 5f * i, 0f, -10f), Quaternion.Identity))]);
        RaceParts.AddWaypoints(root, [new(0, 0, 0), new(0, 0, 50), new(0, 0, 100), new(0, 0, 150)]);
        if (options.CheckPoints > 0)
        {
            // Gate i stands at 40 * (i + 1), so the first is at 40 and the second at 80.
            RaceParts.AddCheckPoints(root, [.. Enumerable.Range(0, options.CheckPoints).Select(i => (new Vector3(0, 0, 40f * (i + 1)), Quaternion.Identity))], new Vector3(60f, 6f, 1f));
        }
        var finish = RaceParts.AddFinishLine(root, new Vector3(0, 0, FinishZ), Quaternion.Identity, new Vector3(60f, 6f, 1f));
        finish.finishCam = root.CreateChild("FinishCam");
        finish.finishCam.AddComponent<EngineCamera>();
        // Created inactive, so this camera does not compete with the others at the start of the
        // race.
        finish.finishCam.SetActive(false);
        var board = root.CreateChild("Board");
        // The board has five rows of driver, car and time. Each label object is named after the
        // field it fills, so Named can find it once the root is active.
        finish.p1name = Label(board, "p1name");
        finish.car1name = Label(board, "car1name");
        finish.time1 = Label(board, "time1");
        finish.p2name = Label(board, "p2name");
        finish.car2name = Label(board, "car2name");
        finish.time2 = Label(board, "time2");
        finish.p3name = Label(board, "p3name");
        finish.car3name = Label(board, "car3name");
        finish.time3 = Label(board, "time3");
        finish.p4name = Label(board, "p4name");
        finish.car4name = Label(board, "car4name");
        finish.time4 = Label(board, "time4");
        finish.p5name = Label(board, "p5name");
        finish.car5name = Label(board, "car5name");
        finish.time5 = Label(board, "time5");
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The two routes run side by side at x = -3 and x = 3, within the width of the gates.
    /// </summary>
    private static void BuildRoutes(Scene scene)
    {
        var o = scene.CreateObject("ReferenceManager");
        var rm = o.AddComponent<ReferenceManager>();
        rm.aiwaypoints = [Route(o, "Route 0", -3f), Route(o, "Route 1", 3f)];
    }

    /// <summary>
    /// Runs up the track to z = 400, crosses 60 m sideways, returns to z = -100 and closes back at
    /// x. The return leg of the route at -3 is therefore at x = 57, well away from the race.
    /// </summary>
    private static AIRoute Route(GameObject parent, string name, float x)
    {
        var route = parent.CreateChild(name).AddComponent<AIRoute>();
        // A long closed loop: the open-route end would leave the driver nowhere to aim.
        route.points = [new(x, 0, 0), new(x, 0, 50), new(x, 0, 100), new(x, 0, 150), new(x, 0, 200), new(x, 0, 400), new(x + 60, 0, 400), new(x + 60, 0, -100), new(x, 0, -100)];
        return route;
    }

    /// <summary>
    /// Only the driving display starts visible; the pause, settings, win and fail panels wait
    /// hidden with their labels already linked to the controller.
    /// </summary>
    private static void BuildScreen(Scene scene, GameManager gm)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var hud = canvas.CreateChild("GamePlayUI");
        gm.gamePlay_UI = hud;
        gm.timerText = Label(hud, "Timer");
        gm._position = Label(hud, "Position");
        gm._position.text = "POSITION";
        gm.nosFillBar = hud.CreateChild("NosBar").AddComponent<Image>();
        // The bar has to be of the filled type for a fill amount to show on it.
        gm.nosFillBar.type = ImageType.Filled;
        gm.extraTimeText = Label(hud, "ExtraTime");
        gm.extraTimeText.gameObject.SetActive(false);
        gm.winPosText = Label(hud, "WinPos");
        gm.winPosText.gameObject.SetActive(false);
        gm.nosButton = hud.CreateChild("NosButton").AddComponent<BoostButton>();
        var miniPanel = hud.CreateChild("MiniMapPanel");
        gm._miniMap = miniPanel;
        // Placed on the panel itself, so a test can read from its target which car the map was
        // told to follow.
        gm.miniMap = miniPanel.AddComponent<FakeMiniMap>();

        gm.pause_UI = Panel(canvas, "PauseUI");
        gm.PausePanelCash = Label(gm.pause_UI, "PauseCash");
        gm.settings_UI = Panel(canvas, "SettingsUI");
        gm.levelComplete_UI = Panel(canvas, "LevelCompleteUI");
        gm.WinPanelCash = Label(gm.levelComplete_UI, "WinCash");
        gm._timeTaken = Label(gm.levelComplete_UI, "TimeTaken");
        gm._score = Label(gm.levelComplete_UI, "Score");
        gm.claim_Btn = gm.levelComplete_UI.CreateChild("Claim").AddComponent<Button>();
        gm.reward_2X_Btn = gm.levelComplete_UI.CreateChild("Reward2X").AddComponent<Button>();
        gm.levelFail_UI = Panel(canvas, "LevelFailUI");
        gm.LosePanelCash = Label(gm.levelFail_UI, "LoseCash");
        gm.failReasonText = Label(gm.levelFail_UI, "Reason");

        var ranks = canvas.CreateChild("Ranks");
        var rank = ranks.AddComponent<RankManager>();
        // The arguments of Range are start and count, so this makes six labels, "Rank 1" to "Rank
        // 6". They are hidden below.
        rank.txtRanks = [.. Enumerable.Range(1, 6).Select(i => Label(ranks, "Rank " + i))];
        foreach (var label in rank.txtRanks)
        {
            label.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The chase camera is off twice over, as a component and through its object, so both must be
    /// switched on before it renders.
    /// </summary>
    private static void BuildCameras(Scene scene, GameManager gm)
    {
        var chase = scene.CreateObject("ChaseCamera");
        var camera = chase.AddComponent<EngineCamera>();
        camera.enabled = false;
        chase.AddComponent<ChaseCamera>().distance = 6.5f;
        chase.AddComponent<CameraBrain>();
        chase.SetActive(false);
        gm.chaseCamera = camera;
        var cine = scene.CreateObject("CineCam");
        cine.AddComponent<EngineCamera>();
        // Disabled from the start, so activating this object does not by itself switch on a
        // listener.
        cine.AddComponent<AudioListener>().enabled = false;
        cine.SetActive(false);
        gm.cineCam = cine;
    }

    /// <summary>
    /// The cutscene is cut into quarters. With the default 4 s, shots start at 0, 1 and 2 s, the
    /// last lasting two quarters, and the marks for 3, 2, 1 and go fall at 0.5, 1.5, 2.5 and 3.5 s.
    /// </summary>
    private void BuildIntro(Scene scene)
    {
        var introCam = scene.CreateObject("IntroCamera");
        introCam.AddComponent<EngineCamera>().depth = 1f;
        introCam.AddComponent<CameraBrain>();
        var content = scene.CreateObject("IntroContent");
        var timeline = content.AddComponent<TimeLineScript>();
        timeline.cam = introCam;
        timeline.obj = content;
        timeline.cam1 = VCam(content, "Cam1", new Vector3(10, 3, -20));
        timeline.cam2 = VCam(content, "Cam2", new Vector3(-10, 3, -20));
        timeline.cam3 = VCam(content, "Cam3", new Vector3(0, 8, 10));
        var player = content.AddComponent<CutscenePlayer>();
        player.duration = options.IntroDuration;
        float step = options.IntroDuration / 4f;
        player.AddShot(0f, timeline.cam1);
        player.AddShot(step, timeline.cam2);
        player.AddShot(2 * step, timeline.cam3);
        player.AddMark(step * 0.5f, timeline.CountDown3);
        player.AddMark(step * 1.5f, timeline.CountDown2);
        player.AddMark(step * 2.5f, timeline.CountDown1);
        player.AddMark(step * 3.5f, timeline.CountDownGo);
        // Go runs at the end of the cutscene, half a quarter after the last countdown mark.
        player.end = timeline.Go;
    }

    /// <summary>
    /// All share one priority, so that number alone does not favour any of them.
    /// </summary>
    private static VirtualCamera VCam(GameObject parent, string name, Vector3 position)
    {
        var v = parent.CreateChild(name, position).AddComponent<VirtualCamera>();
        v.priority = 10;
        return v;
    }

    /// <summary>
    /// Hidden from the start, so a test that finds the panel active knows that the race opened it.
    /// </summary>
    private static GameObject Panel(GameObject canvas, string name)
    {
        var p = canvas.CreateChild(name);
        p.SetActive(false);
        return p;
    }

    /// <summary>
    /// Gives each label its own child object, so labels can be shown, hidden and found by name one
    /// at a time.
    /// </summary>
    public static Text Label(GameObject parent, string name) => parent.CreateChild(name).AddComponent<Text>();
}
