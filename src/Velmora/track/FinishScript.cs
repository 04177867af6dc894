using System.Globalization;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Track;

/// <summary>
/// The finish line's trigger. Each crossing is reported to the race state, which counts it (the
/// crossing car's finishing place) and decides what it means; this line stops the car's timer,
/// fills that row of the five-row board, announces the player's place and switches to the
/// result cameras when the race ends here.
/// </summary>
public class FinishScript : Component
{
    public GameObject? finishCam;
    public Text? p1name, car1name, time1;
    public Text? p2name, car2name, time2;
    public Text? p3name, car3name, time3;
    public Text? p4name, car4name, time4;
    public Text? p5name, car5name, time5;

    private string? cardetails;
    private GameObject? lastCar;

    /// <summary>Colour of a board row's texts; the player's row is drawn in <see cref="playerRowColor"/>.</summary>
    public Color rowColor = Color.white;

    public Color playerRowColor = new(1f, 0.82f, 0.22f);

    // The race clock stops when the player finishes; cars that cross later are timed by this
    // copy of it, which runs on, so their rows do not all repeat the player's time.
    private float boardClock;

    // Set once the clock has run out and the board lists every car; later crossings leave it be.
    private bool boardClosed;

    /// <summary>What an unfinished car's time reads on the board when the clock ran out.</summary>
    public const string TimeUpText = "TIME UP";

    /// <summary>Model name of the car that crossed last (the first child of its root), or null.</summary>
    public string? LastCarDetails => cardetails;

    protected override void Update()
    {
        var race = GameManager.instance;
        if (race is null)
        {
            return;
        }
        if (race.phase is RacePhase.SetUp or RacePhase.Racing)
        {
            boardClock = race._t;
        }
        else
        {
            boardClock += Time.deltaTime;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var race = GameManager.instance;
        // A quick race counts laps and places by its own rules.
        if (race is null || Race.QuickRaceRules.In(World) is not null)
        {
            return;
        }
        string tag = other.tag;
        if (tag is not ("Player" or "AICar"))
        {
            return;
        }
        bool player = tag == "Player";
        bool failedBefore = race.levelFail;
        var crossing = race.State.CarCrossed(player);
        if (crossing == Crossing.Ignored)
        {
            return;
        }
        var car = other.gameObject;
        // The standings rank finished cars by this crossing; a crossing before the player's
        // last checkpoint is not a finish, and a car's later laps change nothing.
        if (crossing != Crossing.PlayerGoesOn && car.GetComponent<TrackPoint>() is { finishOrder: 0 } point)
        {
            point.finishOrder = race.playerRank;
        }
        lastCar = car;
        cardetails = car.transform.GetChild(0).name;
        var timer = car.GetComponent<Timer>()
            ?? throw new InvalidOperationException($"car '{car.name}' crossed the finish line without a Timer");
        timer.timerIsRunning = false;
        if (boardClosed)
        {
            return;
        }
        details();
        if (!player || failedBefore)
        {
            return;
        }
        AnnouncePlace(race);
        switch (crossing)
        {
            case Crossing.PlayerFailed:
                ShowResultCameras();
                race.LevelFail();
                break;
            case Crossing.PlayerGoesOn:
                RaceGoesOn();
                break;
            case Crossing.PlayerComplete:
                if (CompleteLogLine(race.raceType) is { } line)
                {
                    Log(line);
                }
                ShowResultCameras();
                race.LevelComplete();
                break;
        }
    }

    private static string? CompleteLogLine(RaceType mode) => mode switch
    {
        RaceType.Race => "Race Mode",
        RaceType.Time => "Time Mode Level complete",
        RaceType.CheckPoint => "checkPoints",
        _ => null,
    };

    /// <summary>Seconds the place stays up after a crossing that does not end the race.</summary>
    public const float EarlyPlaceSeconds = 3f;

    // A crossing before the last checkpoint announces its place, but the race goes on: the
    // banner goes away again rather than standing over the rest of the race.
    private void RaceGoesOn() => Invoke(HideEarlyPlace, EarlyPlaceSeconds);

    private void HideEarlyPlace()
    {
        var race = GameManager.instance;
        if (race is { isGameOver: false, levelFail: false } && race.winPosText is { } label)
        {
            label.gameObject.SetActive(false);
        }
    }

    private static void AnnouncePlace(GameManager race)
    {
        var label = race.winPosText;
        switch (race.playerRank)
        {
            case 1:
                Announce(label, "1st", show: true);
                break;
            case 2:
                Announce(label, "2nd", show: true);
                break;
            case 3:
                Announce(label, "3rd", show: true);
                break;
            case 4:
                Announce(label, "4th", show: false);
                break;
            case 5:
                Announce(label, "5th", show: false);
                break;
        }
    }

    private static void Announce(Text? label, string place, bool show)
    {
        if (label is null)
        {
            return;
        }
        label.text = place;
        if (show)
        {
            label.gameObject.SetActive(true);
        }
    }

    /// <summary>The end of the race on screen: the finish camera and the result camera in place of the chase view.</summary>
    public void ShowResultCameras()
    {
        finishCam?.SetActive(true);
        if (GameManager.instance is not { } race)
        {
            return;
        }
        HideChaseCamera(race);
        if (race.cineCam is null)
        {
            return;
        }
        race.cineCam.SetActive(true);
        var listener = race.cineCam.GetComponent<AudioListener>();
        if (listener is not null)
        {
            listener.enabled = true;
        }
    }

    private static void HideChaseCamera(GameManager race) => race.chaseCamera?.gameObject.SetActive(false);

    /// <summary>Fills the board row of the current place for the car named in <c>cardetails</c>.</summary>
    public void details()
    {
        var race = GameManager.instance;
        if (race is null)
        {
            return;
        }
        int k = race.playerRank;
        if (k is < 1 or > 5 || cardetails is null)
        {
            return;
        }
        GameObject? source = cardetails switch
        {
            "Lamborghini" => Template(race, 0),
            "Maclaren" => Template(race, 1),
            "Mustang" => Template(race, 2),
            "Nissan" => Template(race, 3),
            "Nissan turbo" => Template(race, 4),
            "Player" => race.playerCar_inScene,
            _ => null,
        };
        if (source is null)
        {
            return;
        }
        bool isPlayer = cardetails == "Player";
        var ranking = source.GetComponent<Ranking>()
            ?? throw new InvalidOperationException($"car '{source.name}' has no Ranking for the results board");
        // A second car of a model races under a spare driver's name, so no driver shows twice.
        string? spare = isPlayer || lastCar is null ? null : race.carSpawner?.SpareDriver(lastCar);
        var (driver, carName, time) = Row(k);
        SetText(driver, spare ?? ranking.playername, isPlayer);
        SetText(carName, ranking.carname, isPlayer);
        SetText(time, TimeText(race.phase is RacePhase.SetUp or RacePhase.Racing ? race._t : boardClock), isPlayer);
    }

    /// <summary>
    /// The clock ran out: the rows under the finished cars list every car still out on the track,
    /// in the order the standings have them, the player's among them, each with
    /// <see cref="TimeUpText"/> for its time. The board stays as it is from then on.
    /// </summary>
    public void ShowUnfinished()
    {
        var race = GameManager.instance;
        if (race is null || boardClosed)
        {
            return;
        }
        boardClosed = true;
        var standing = RankManager.instance?.Order() ?? [];
        var cars = race.allCarsInScene.Where(c => c is { destroyed: false })
            .OrderBy(c => standing.IndexOf(c.name) is var i and >= 0 ? i : int.MaxValue)
            .ToList();
        int k = race.playerRank;
        foreach (var car in cars)
        {
            if (k >= 5)
            {
                break;
            }
            if (car.GetComponent<Timer>() is not { timerIsRunning: true } || car.GetComponent<Ranking>() is not { } ranking)
            {
                continue;
            }
            bool isPlayer = car == race.playerCar_inScene;
            string? spare = isPlayer ? null : race.carSpawner?.SpareDriver(car);
            var (driver, carName, time) = Row(++k);
            SetText(driver, spare ?? ranking.playername, isPlayer);
            SetText(carName, ranking.carname, isPlayer);
            SetText(time, TimeUpText, isPlayer);
        }
    }

    /// <summary>A board time as the race clock reads, to the hundredth: "01:01.48".</summary>
    public static string TimeText(float seconds)
    {
        int hundredths = (int)MathF.Round(MathF.Max(0f, seconds) * 100f, MidpointRounding.AwayFromZero);
        int whole = hundredths / 100;
        return RaceClockLabel.Format(whole) + "." + (hundredths % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    private static GameObject? Template(GameManager race, int i) => i < race.car_AI.Length ? race.car_AI[i] : null;

    private (Text? Driver, Text? Car, Text? Time) Row(int k) => k switch
    {
        1 => (p1name, car1name, time1),
        2 => (p2name, car2name, time2),
        3 => (p3name, car3name, time3),
        4 => (p4name, car4name, time4),
        _ => (p5name, car5name, time5),
    };

    private void SetText(Text? label, string? value, bool isPlayer)
    {
        if (label is not null)
        {
            label.text = value ?? "";
            label.color = isPlayer ? playerRowColor : rowColor;
        }
    }
}
