using System.Globalization;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.State;
using Timer = Velmora.Track.Timer;

namespace Velmora.Race;

/// <summary>
/// Fills the start grid of the shown level root (its child "Transforms"): one computer-driven
/// car per opponent on positions 0, 1, …, each a random pick among the AI templates, then the
/// player's chosen car on the grid's last position. Cars are named "Player 1", "Player 2", …
/// in spawn order, the player's last; that name is each car's identity in the standings. Two
/// opponents from the same template would share a driver: the second takes the first unused
/// name of <see cref="spareDriverNames"/>, so no driver appears twice in one race. An opponent
/// painted close to the player's colour is repainted from <see cref="sparePaints"/>, so the
/// player's car stands out at a glance.
/// </summary>
public class CarSpawner : Component
{
    /// <summary>Name of a level root's start grid.</summary>
    public const string GridName = "Transforms";

    private Transform[] ai_Pos = [];
    private Transform? playerPos;
    private Transform? temp;
    private int x = 1;

    /// <summary>Driver names for opponents whose template's driver is already in the race.</summary>
    public string[] spareDriverNames = [];

    private readonly Dictionary<GameObject, string> spareDrivers = [];

    /// <summary>Colours for an opponent whose own is too close to the player's.</summary>
    public Color[] sparePaints = [];

    /// <summary>How far apart (red, green, blue distance) an opponent's colour keeps from the player's.</summary>
    public const float PaintDistance = 0.35f;

    /// <summary>The spare driver name <paramref name="car"/> races under, or null when it keeps its template's.</summary>
    public string? SpareDriver(GameObject car) => spareDrivers.GetValueOrDefault(car);

    public void Go()
    {
        var race = GameManager.instance ?? throw new InvalidOperationException("no race controller to spawn cars for");
        var levels = race.levelManager?.level ?? throw new InvalidOperationException("the race controller has no level manager");
        var root = levels[race.temp_Level];
        temp = root.transform.Find(GridName)
            ?? throw new InvalidOperationException($"level root '{root.name}' has no start grid named \"{GridName}\"");

        ai_Pos = new Transform[race.totalAiCars];
        playerPos = temp.GetChild(temp.childCount - 1);
        race.ai_CarsIn_Scene = new GameObject[ai_Pos.Length];
        var drivers = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < race.totalAiCars; i++)
        {
            ai_Pos[i] = temp.GetChild(i);
            var template = race.car_AI[World.Random.Next(0, race.car_AI.Length)];
            var car = Instantiate(template, ai_Pos[i].position, ai_Pos[i].rotation);
            var timer = car.GetComponent<Timer>()
                ?? throw new InvalidOperationException($"AI car template '{template.name}' has no Timer");
            timer.carindex = x - 1;
            car.name = CarName(x);
            KeepDriverUnique(car, drivers);
            race.ai_CarsIn_Scene[i] = car;
            race.allCarsInScene.Add(car);
            x++;
        }

        var player = Instantiate(race.playerCars[GameConstants.currentCar], playerPos.position, playerPos.rotation);
        race.playerCar_inScene = player;
        player.name = CarName(x);
        if (race._3dText is not null)
        {
            Instantiate(race._3dText, playerPos.position, playerPos.rotation);
        }
        KeepPaintApart(race, player);
        race.miniMap?.Follow(player.transform);
        race.allCarsInScene.Add(player);
        ConnectToKit(race, player);
    }

    private void KeepPaintApart(GameManager race, GameObject player)
    {
        if (player.GetComponent<CarPaint>() is not { } own)
        {
            return;
        }
        foreach (var car in race.ai_CarsIn_Scene)
        {
            if (car.GetComponent<CarPaint>() is not { } paint || CarPaint.Distance(paint.paint, own.paint) >= PaintDistance)
            {
                continue;
            }
            foreach (var spare in sparePaints)
            {
                if (CarPaint.Distance(spare, own.paint) >= PaintDistance && !TakenByAnother(race, car, spare))
                {
                    paint.Repaint(spare);
                    break;
                }
            }
        }
    }

    private static bool TakenByAnother(GameManager race, GameObject car, Color colour)
    {
        foreach (var other in race.ai_CarsIn_Scene)
        {
            if (other != car && other.GetComponent<CarPaint>() is { } p && CarPaint.Distance(p.paint, colour) < 0.05f)
            {
                return true;
            }
        }
        return false;
    }

    private void KeepDriverUnique(GameObject car, HashSet<string> drivers)
    {
        if (car.GetComponent<Track.Ranking>() is not { } ranking)
        {
            return;
        }
        if (drivers.Contains(ranking.playername))
        {
            foreach (var spare in spareDriverNames)
            {
                if (!drivers.Contains(spare))
                {
                    ranking.playername = spare;
                    spareDrivers[car] = spare;
                    break;
                }
            }
        }
        drivers.Add(ranking.playername);
    }

    /// <summary>"Player " and the car's number.</summary>
    public static string CarName(int number) => "Player " + number.ToString(CultureInfo.InvariantCulture);

    // The kit needs the player's car told about the race screen's boost control and followed
    // by the chase camera; neither is set on the template, which is shared by every race.
    private static void ConnectToKit(GameManager race, GameObject player)
    {
        var controller = player.GetComponent<CarController>();
        if (controller is not null)
        {
            controller.boostButton = race.nosButton;
        }
        var chase = race.chaseCamera?.GetComponent<ChaseCamera>();
        if (chase is not null)
        {
            chase.target = player.transform;
        }
    }
}
