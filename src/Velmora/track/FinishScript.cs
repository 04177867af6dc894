using System.Globalization;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Track;

/// <summary>
/// The finish line's trigger. Every counted crossing raises the race controller's
/// <c>playerRank</c> (the crossing car's finishing place), stops the car's timer and fills that
/// row of the five-row board. The player's crossing announces the place and ends the race: 4th
/// or worse fails the level, 1st to 3rd completes it (in the checkpoint modes only once every
/// checkpoint is collected; until then the race goes on). Once the level has failed,
/// computer-driven cars are no longer counted.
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

    // The race clock stops when the player finishes; cars that cross later are timed by this
    // copy of it, which runs on, so their rows do not all repeat the player's time.
    private float boardClock;

    /// <summary>Model name of the car that crossed last (the first child of its root), or null.</summary>
    public string? LastCarDetails => cardetails;

    protected override void Update()
    {
        var race = GameManager.instance;
        if (race is null)
        {
            return;
        }
        if (!race.isGameOver)
        {
            boardClock = race._t;
        }
        else if (race.isGameStarted)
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
        if (tag == "Player" || (tag == "AICar" && !race.levelFail))
        {
            race.playerRank++;
            var car = other.gameObject;
            cardetails = car.transform.GetChild(0).name;
            var timer = car.GetComponent<Timer>()
                ?? throw new InvalidOperationException($"car '{car.name}' crossed the finish line without a Timer");
            timer.timerIsRunning = false;
            details();
        }
        if (tag != "Player" || race.levelFail)
        {
            return;
        }
        AnnouncePlace(race);
        if (race.playerRank > 3)
        {
            finishCam?.SetActive(true);
            HideChaseCamera(race);
            ShowCineCam(race);
            race.LevelFail();
            return;
        }
        switch (race.raceType)
        {
            case RaceType.Race:
                finishCam?.SetActive(true);
                Log("Race Mode");
                Complete(race);
                break;
            case RaceType.Time:
                Log("Time Mode Level complete");
                finishCam?.SetActive(true);
                Complete(race);
                break;
            case RaceType.CheckPoint:
                if (!race.checkPointsCollected)
                {
                    RaceGoesOn();
                    return;
                }
                Log("checkPoints");
                CompleteAfterCheckPoints(race);
                break;
            case RaceType.ChampionLeague:
                if (!race.checkPointsCollected)
                {
                    RaceGoesOn();
                    return;
                }
                CompleteAfterCheckPoints(race);
                break;
        }
    }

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

    private static void Complete(GameManager race)
    {
        ShowCineCam(race);
        HideChaseCamera(race);
        race.isGameOver = true;
        race.LevelComplete();
    }

    private void CompleteAfterCheckPoints(GameManager race)
    {
        finishCam?.SetActive(true);
        HideChaseCamera(race);
        ShowCineCam(race);
        race.isGameOver = true;
        race.LevelComplete();
    }

    private static void ShowCineCam(GameManager race)
    {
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
        var ranking = source.GetComponent<Ranking>()
            ?? throw new InvalidOperationException($"car '{source.name}' has no Ranking for the results board");
        var (driver, carName, time) = Row(k);
        SetText(driver, ranking.playername);
        SetText(carName, ranking.carname);
        SetText(time, (race.isGameOver ? boardClock : race._t).ToString(CultureInfo.InvariantCulture));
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

    private static void SetText(Text? label, string? value)
    {
        if (label is not null)
        {
            label.text = value ?? "";
        }
    }
}
