using System.Globalization;
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;
using Velmora.State;
using Velmora.Track;

namespace Velmora.Race;

/// <summary>
/// The race controller of the race scene, reached through <see cref="instance"/>: it owns the
/// race's rules and standing (<see cref="State"/>, whose fields the scene reads under their
/// old names here) and the race screen's panels and labels. Phases: set up (level shown, cars
/// spawned and held, intro running) → racing (<see cref="isGameStarted"/>) → finished (level
/// complete or failed). This file holds the data model, the set-up and the start; the HUD,
/// result, navigation and analytics steps live in the other GameManager files.
/// </summary>
public partial class GameManager : Component
{
    public static GameManager? instance;

    // ---- configuration and other components ------------------------------------------------

    /// <summary>Copy of <see cref="GameConstants.raceType"/>, taken when the race scene starts; it picks the rules.</summary>
    public RaceType raceType
    {
        get => State.Rules.Mode;
        set => State.Rules = RaceModeRules.For(value);
    }

    /// <summary>The race's rules and where it stands.</summary>
    public RaceState State { get; } = RaceState.For(RaceType.Race, DefaultTimeRemaining);

    public GameObject? cam;
    public IMiniMapFollow? miniMap;
    public LevelManager? levelManager;
    public ScoreScript? scoreScript;
    public CountDown_Timer? countDown;
    public CarSpawner? carSpawner;
    public CheckPointsContainer? checkPointsContainer;

    /// <summary>The player's car templates in garage order.</summary>
    public GameObject[] playerCars = [];

    public GameObject? playerCar_inScene;

    /// <summary>The computer's car templates: 0 "Lamborghini", 1 "Maclaren", 2 "Mustang", 3 "Nissan", 4 "Nissan turbo".</summary>
    public GameObject[] car_AI = [];

    public GameObject[] ai_CarsIn_Scene = [];
    public Transform[] camPos = [];

    /// <summary>Every spawned car, computer-driven ones first, the player's last.</summary>
    public List<GameObject> allCarsInScene = [];

    /// <summary>The finish camera.</summary>
    public GameObject? cineCam;

    /// <summary>The minimap panel, shown only while the race runs.</summary>
    public GameObject? _miniMap;

    // ---- race state ------------------------------------------------------------------------

    public int totalAiCars;
    public float speed_count;
    public int totalLapTime;

    /// <summary>Race clock of the timed modes, in seconds.</summary>
    public float timeRemaining
    {
        get => State.TimeRemaining;
        set => State.TimeRemaining = value;
    }

    public int totalCheckPoints
    {
        get => State.TotalCheckPoints;
        set => State.TotalCheckPoints = value;
    }

    /// <summary>Index of the level root shown.</summary>
    public int temp_Level;

    /// <summary>Elapsed race time, seconds.</summary>
    public float _t;

    /// <summary>Cash reward of the race.</summary>
    public int score;

    /// <summary>Crossings counted at the finish line; at the player's crossing, the player's place.</summary>
    public int playerRank
    {
        get => State.PlayerRank;
        set => State.PlayerRank = value;
    }

    /// <summary>True from the release of the cars on; setting it starts the race (it cannot be undone).</summary>
    public bool isGameStarted
    {
        get => State.Started;
        set
        {
            if (value)
            {
                State.Start();
            }
            else if (State.Started)
            {
                throw new InvalidOperationException("a started race cannot be set back to its set-up");
            }
        }
    }

    /// <summary>True once the player has won; setting it completes the race.</summary>
    public bool isGameOver
    {
        get => State.Phase == RacePhase.Complete;
        set
        {
            if (value)
            {
                State.Complete();
            }
            else if (State.Phase == RacePhase.Complete)
            {
                throw new InvalidOperationException("a race cannot be taken back from its end");
            }
        }
    }

    public bool checkPointsCollected => State.CheckPointsCollected;

    public bool levelFail => State.Phase == RacePhase.Failed;

    public float p1_distance, p2_distance, p3_distance, p4_distance, p5_distance, p6_distance;
    public float First, Second, Third, Fourth, Fifth, Sixth;

    // ---- race screen -----------------------------------------------------------------------

    public GameObject? levelComplete_UI;
    public GameObject? levelFail_UI;
    public GameObject? gamePlay_UI;
    public GameObject? pause_UI;
    public GameObject? settings_UI;
    public Image? nosFillBar;
    public Text? timerText;
    public Text? pos_P1, pos_P2, pos_P3, pos_P4;
    public Text? extraTimeText;
    public GameObject? checkPoint;
    public Text? _timeTaken;
    public Text? _score;
    public Text? _position;
    public Button? reward_2X_Btn;
    public Button? claim_Btn;
    public Text? winPosText;

    /// <summary>The level-failed panel's line saying why ("TIME UP", or the place).</summary>
    public Text? failReasonText;

    /// <summary>The level-failed panel's hint under the reason: what would have won it.</summary>
    public Text? failHintText;
    public GameObject? lockimage;

    /// <summary>The kit's chase camera (its object carries the <see cref="ChaseCamera"/>).</summary>
    public Platform.Engine.Camera? chaseCamera;

    /// <summary>Template of the marker placed at the player's start.</summary>
    public GameObject? _3dText;

    public Text? WinPanelCash;
    public Text? LosePanelCash;
    public Text? PausePanelCash;
    public int cash;

    /// <summary>Field size shown on the HUD: opponents plus the player.</summary>
    private int x;

    /// <summary>The on-screen boost control; the player's car's boost input.</summary>
    public BoostButton? nosButton;

    /// <summary>The clock's start value when the scene sets none.</summary>
    public const float DefaultTimeRemaining = 10f;

    /// <summary>The clock's start value in ChampionLeague.</summary>
    public const float ChampionLeagueTime = RaceModeRules.ChampionLeagueClock;

    /// <summary>Seconds after the scene starts at which the chase camera is switched on.</summary>
    public const float ChaseCameraDelay = 5.8f;

    /// <summary>Level roots raced in ChampionLeague, for an odd and an even level index.</summary>
    public const int ChampionLeagueOddRoot = 7, ChampionLeagueEvenRoot = 19;

    internal int FieldSize => x;

    /// <summary>The race's phase.</summary>
    public RacePhase phase => State.Phase;

    protected override void Awake()
    {
        SetCashLabel(PausePanelCash);
        SetCashLabel(WinPanelCash);
        SetCashLabel(LosePanelCash);
        if (instance is { IsAlive: true } && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        totalAiCars = GameConstants.TotalAi_Cars;
    }

    private void SetCashLabel(Text? label)
    {
        int balance = PlayerPrefs.GetInt(PrefKeys.Cash);
        if (label is not null)
        {
            label.text = balance.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Start()
    {
        if (!IsAlive)
        {
            // A second controller that removed itself runs no race.
            return;
        }
        HoldWhileModal();
        ApplyTimeScale();
        SetAnalyticsLevelStart();
        Invoke(ChaseCameraEnable, ChaseCameraDelay);
        // A one-off release of what the previous scene left behind (a run that came straight
        // here has none to release) and, in a window, of what building this one left: the race
        // then runs in that much less memory.
        if (World.Scenes.loadedCount > 1 || World.IsDrawn)
        {
            GC.Collect();
        }
        raceType = GameConstants.raceType;
        var root = ShowLevelRoot();
        checkPointsContainer = FindObjectOfType<CheckPointsContainer>();
        Required(carSpawner, nameof(carSpawner)).Go();
        RivalField.Prepare(this, World.Random);
        SetUpScreenForMode(root);
        x = totalAiCars + 1;
        SoundManager.instance?.PlayAudioClip(Effects.GamePlay);
    }

    private GameObject ShowLevelRoot()
    {
        var levels = Required(levelManager, nameof(levelManager)).level;
        if (raceType == RaceType.ChampionLeague)
        {
            temp_Level = GameConstants.currentLevel % 2 != 0 ? ChampionLeagueOddRoot : ChampionLeagueEvenRoot;
        }
        else
        {
            Log("Curnt Mode ........  :  " + GameConstants.currentMode.ToString(CultureInfo.InvariantCulture));
            Log("Curnt level ........  :  " + GameConstants.currentLevel.ToString(CultureInfo.InvariantCulture));
            temp_Level = GameConstants.currentLevel;
        }
        if (temp_Level < 0 || temp_Level >= levels.Length)
        {
            throw new InvalidOperationException($"the race scene has {levels.Length} level roots; level root {temp_Level} was asked for");
        }
        var root = levels[temp_Level];
        root.SetActive(true);
        return root;
    }

    private void SetUpScreenForMode(GameObject root)
    {
        var rules = State.Rules;
        timerText?.gameObject.SetActive(rules.RunsClock);
        if (rules.NeedsCheckPoints)
        {
            checkPointsContainer?.gameObject.SetActive(true);
        }
        float target = root.GetComponent<LevelRoot>()?.timeTarget ?? 0f;
        timeRemaining = rules.ClockStart(target, timeRemaining);
        if (rules.RunsClock)
        {
            // The intro shows the time there is to race, not a clock already at zero.
            DisplayTime(timeRemaining, timerText);
        }
    }

    /// <summary>Lets every car drive: the computer's first, in spawn order, then the player's.</summary>
    public void StartGame()
    {
        foreach (var car in ai_CarsIn_Scene)
        {
            SetCanControl(car);
        }
        SetCanControl(playerCar_inScene);
    }

    private static void SetCanControl(GameObject? car)
    {
        var controller = car?.GetComponent<CarController>();
        if (controller is not null)
        {
            controller.canControl = true;
        }
    }

    private void ChaseCameraEnable()
    {
        if (chaseCamera is not null)
        {
            chaseCamera.enabled = true;
        }
    }

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"the race controller on '{gameObject.name}' has no {field}");
}
