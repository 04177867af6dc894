using System.Globalization;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Track;

namespace Velmora.Race;

/// <summary>
/// The rules of a quick race, beside the race controller: every car's laps are counted from its
/// distance along the track (<see cref="LapCounter"/>), the standings order the cars by laps and
/// distance (finished cars by their finishing place), a car finishes when it completes the last
/// lap, and the player's finish ends the race: no reward and no progress, the records offered,
/// the result panel shown and the result line reported. The finish line's own counting stands
/// aside in a quick race (<see cref="In"/>). The race clock here counts physics steps from
/// the start, so lap times are the same on every machine.
/// </summary>
public sealed class QuickRaceRules : Component
{
    /// <summary>The quick race under way in the loaded scene, or null in a race of the game's modes.</summary>
    public static QuickRaceRules? Active { get; private set; }

    /// <summary><see cref="Active"/> when it is alive and of <paramref name="world"/>; null otherwise.</summary>
    public static QuickRaceRules? In(World world) => Active is { IsAlive: true } q && q.World == world ? q : null;

    /// <summary>Forgets the quick race of an earlier world (tests run many worlds in one process).</summary>
    internal static void ResetForTests() => Active = null;

    public QuickRaceSettings? settings { get; set; }
    public TrackLocator? locator { get; set; }

    /// <summary>The HUD's "LAP 2/3" label.</summary>
    public Text? lapLabel { get; set; }

    /// <summary>Where the records are kept (none in tests that do not ask for it).</summary>
    public RecordsStore? records { get; set; }

    /// <summary>The panel the player's finish brings up.</summary>
    public QuickResultBoard? board { get; set; }

    /// <summary>Seconds between two samples of the player's place for the result chart.</summary>
    public const float PlaceSampleSeconds = 0.5f;

    private readonly List<QuickRaceEntry> entries = [];
    private readonly List<byte> placeTrace = [];
    private string[] lapTexts = [];
    private int shownLap = -1;
    private int finished;
    private int steps;
    private bool over;

    /// <summary>Race time in seconds: physics steps since the start.</summary>
    public float Clock => steps * Time.FixedDeltaTime;

    public IReadOnlyList<QuickRaceEntry> Entries => entries;

    /// <summary>The player's place every <see cref="PlaceSampleSeconds"/> of the race, from the start.</summary>
    public IReadOnlyList<byte> PlaceTrace => placeTrace;

    public QuickRaceEntry? Player => entries.Find(e => e.IsPlayer);

    protected override void Awake() => Active = this;

    protected override void OnDestroy()
    {
        if (Active == this)
        {
            Active = null;
        }
        // Left for a reload of the race scene (restart), this race is the one to run again;
        // a "race again" or a new choice already pending wins.
        if (World.Services.Get<QuickRaceSelection>() is { } selection && settings is not null)
        {
            selection.Pending ??= settings;
        }
    }

    protected override void FixedUpdate()
    {
        var race = GameManager.instance;
        if (race is null || settings is null || locator is null)
        {
            return;
        }
        if (entries.Count == 0)
        {
            Enter(race);
        }
        if (!race.isGameStarted)
        {
            return;
        }
        float now = Clock;
        foreach (var e in entries)
        {
            if (e.Place > 0 || !e.Car.activeInHierarchy)
            {
                continue;
            }
            float d = locator.Locate(e.Car.transform.position, ref e.Hint);
            if (e.Laps.Sample(d, now) > 0 && e.Laps.Laps >= settings.Laps)
            {
                Finish(race, e);
            }
        }
        if (!over && steps % (int)MathF.Round(PlaceSampleSeconds / Time.FixedDeltaTime) == 0)
        {
            placeTrace.Add((byte)Math.Clamp(PlaceOf(Player), 0, 255));
        }
        steps++;
    }

    protected override void Update()
    {
        if (entries.Count == 0)
        {
            return;
        }
        var ranks = RankManager.instance;
        foreach (var e in entries)
        {
            // Finished cars head the standings in finishing order; the rest by laps and distance.
            // (whole metres run as the index, what is left to the next metre as the distance).
            float metres = MathF.Floor(e.Laps.Progress);
            e.Report.activeWaypointIndex = e.Place > 0 ? int.MaxValue - e.Place : (int)metres;
            e.Report.distanceToWaypoint = e.Place > 0 ? 0f : metres + 1f - e.Laps.Progress;
            ranks?.SetRank(e.Report);
        }
        ShowLap();
    }

    /// <summary>The place a car holds now: its finishing place, or its place by laps and distance among those still racing.</summary>
    public int PlaceOf(QuickRaceEntry? car)
    {
        if (car is null)
        {
            return 0;
        }
        if (car.Place > 0)
        {
            return car.Place;
        }
        int place = finished + 1;
        foreach (var e in entries)
        {
            if (e != car && e.Place == 0 && e.Laps.Progress > car.Laps.Progress)
            {
                place++;
            }
        }
        return place;
    }

    private void Enter(GameManager race)
    {
        // The opponents' skill on top of the drivers the field was given at the start.
        var profile = SkillProfile.For(settings!.Skill);
        foreach (var ai in race.ai_CarsIn_Scene)
        {
            if (ai.GetComponent<Platform.Vehicle.AIDriver>() is { } driver)
            {
                profile.ApplyTo(driver);
            }
        }
        float start = 0f;
        foreach (var car in race.allCarsInScene)
        {
            var counter = new LapCounter(locator!.Length);
            var entry = new QuickRaceEntry(car, counter, car == race.playerCar_inScene);
            counter.Sample(locator.Locate(car.transform.position, ref entry.Hint), start);
            // The waypoint chain covers one lap only: the laps here order the standings instead.
            if (car.GetComponent<TrackPoint>() is { } point)
            {
                point.enabled = false;
            }
            entries.Add(entry);
        }
        lapTexts = new string[settings!.Laps + 1];
        for (int i = 1; i <= settings.Laps; i++)
        {
            lapTexts[i] = string.Create(CultureInfo.InvariantCulture, $"LAP {i}/{settings.Laps}");
        }
    }

    private void ShowLap()
    {
        if (lapLabel is null || Player is not { } p)
        {
            return;
        }
        int lap = Math.Clamp(p.Laps.Laps + 1, 1, settings!.Laps);
        if (lap != shownLap)
        {
            shownLap = lap;
            lapLabel.text = lapTexts[lap];
        }
    }

    private void Finish(GameManager race, QuickRaceEntry e)
    {
        e.Place = ++finished;
        e.FinishTime = e.Laps.Crossings[settings!.Laps - 1];
        if (e.Car.GetComponent<Track.Timer>() is { } timer)
        {
            timer.timerIsRunning = false;
        }
        if (e.IsPlayer && !over)
        {
            EndRace(race, e);
        }
    }

    private void EndRace(GameManager race, QuickRaceEntry player)
    {
        over = true;
        placeTrace.Add((byte)player.Place);
        race.isGameOver = true;
        race.playerRank = player.Place;
        race.gamePlay_UI?.SetActive(false);
        race.chaseCamera?.gameObject.SetActive(false);
        if (race.cineCam is { } cine)
        {
            cine.SetActive(true);
            if (cine.GetComponent<AudioListener>() is { } listener)
            {
                listener.enabled = true;
            }
        }
        var lapTimes = player.Laps.LapTimes();
        float raceTime = player.FinishTime;
        var car = GameConstants.currentCar;
        var (newLap, newRace) = records?.Offer(settings!.Track, car, settings.Laps, lapTimes.Min(), raceTime) ?? (false, false);
        board?.Show(this, lapTimes, newLap, newRace);
        Log("Quick race finished: place " + player.Place.ToString(CultureInfo.InvariantCulture));
        World.Services.Get<IRaceResultSink>()?.Report(new RaceResult(
            RaceType.Race,
            settings!.Track,
            player.Place,
            true,
            raceTime,
            0,
            PlayerPrefs.GetInt(PrefKeys.Cash),
            Time.frameCount)
        {
            Quick = new QuickRaceLaps(settings.Track, settings.Laps, lapTimes),
        });
    }
}
