using System.Globalization;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;

namespace Velmora.Track;

/// <summary>
/// The live standings: keeps the latest report of every car, orders them (segment index
/// highest first, then distance to the segment's end smallest first, then the order in which
/// the cars first reported) and writes one line per car plus the player's place. The player's
/// own line is marked "YOU" and drawn in <see cref="playerColor"/>. Display only; the race
/// result is counted at the finish line.
/// </summary>
public class RankManager : Component
{
    public static RankManager? instance;

    /// <summary>The standings lines, top to bottom; at least one per car.</summary>
    public Text[] txtRanks = [];

    /// <summary>Latest report of every car, in order of first report.</summary>
    public OrderedDictionary<string, Players> players = new(StringComparer.Ordinal);

    public Dictionary<string, Players>? sortedPlayers;

    /// <summary>Colour of the other cars' lines.</summary>
    public Color lineColor = Color.white;

    /// <summary>Colour of the player's own line.</summary>
    public Color playerColor = new(1f, 0.82f, 0.22f);

    /// <summary>Put after the player's name on its line.</summary>
    public const string YouMark = "  YOU";

    /// <summary>
    /// Lines name each car's driver (its <see cref="Ranking"/>) instead of the car, and the
    /// player's line reads "YOU" alone: the quick race's standings, where a full field would
    /// otherwise be a column of car numbers.
    /// </summary>
    public bool driverNames;

    private readonly Dictionary<string, string> drivers = new(StringComparer.Ordinal);

    // Reused between reports so ranking allocates nothing once every car has reported.
    private Players[] order = [];
    private string?[] shownNames = [];
    private GameObject? playerCar;
    private PlayerScript? playerScript;
    private readonly Dictionary<(int, string), string> lineTexts = [];
    private int linesMadeFor;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        players = new OrderedDictionary<string, Players>(StringComparer.Ordinal);
        int shown = (GameManager.instance?.totalAiCars ?? 0) + 1;
        for (int i = 0; i < shown && i < txtRanks.Length; i++)
        {
            txtRanks[i]?.gameObject.SetActive(true);
        }
    }

    public void SetRank(Players player)
    {
        players[player.name] = player;
        int n = players.Count;
        if (order.Length < n)
        {
            order = new Players[Math.Max(n, 8)];
        }
        for (int i = 0; i < n; i++)
        {
            order[i] = players.GetAt(i).Value;
        }
        SortStable(order, n);

        var car = GameManager.instance?.playerCar_inScene;
        if (car != playerCar)
        {
            playerCar = car;
            playerScript = car?.GetComponent<PlayerScript>();
            // The lines made so far marked another car (or none) as the player's.
            lineTexts.Clear();
            Array.Clear(shownNames);
            linesMadeFor = 0;
        }
        if (shownNames.Length < txtRanks.Length)
        {
            shownNames = new string?[txtRanks.Length];
        }
        if (n != linesMadeFor)
        {
            MakeLines(n);
        }
        for (int k = 1; k <= n; k++)
        {
            var entry = order[k - 1];
            bool isPlayer = playerCar is not null && entry.name == playerCar.name;
            if (k - 1 < txtRanks.Length && txtRanks[k - 1] is { } label && shownNames[k - 1] != entry.name)
            {
                label.text = LineText(k, entry.name, isPlayer);
                label.color = isPlayer ? playerColor : lineColor;
                shownNames[k - 1] = entry.name;
            }
            if (isPlayer && playerScript is not null)
            {
                playerScript.position = k;
            }
        }
    }

    // Cars swap places often in a close race: every car's line at every place is made when a
    // car first reports, so a change of places later allocates nothing.
    private void MakeLines(int n)
    {
        linesMadeFor = n;
        int places = Math.Min(n, txtRanks.Length);
        for (int i = 0; i < n; i++)
        {
            var name = order[i].name;
            bool isPlayer = playerCar is not null && name == playerCar.name;
            for (int k = 1; k <= places; k++)
            {
                LineText(k, name, isPlayer);
            }
        }
    }

    private string LineText(int k, string name, bool isPlayer)
    {
        if (!lineTexts.TryGetValue((k, name), out var text))
        {
            string shown = !driverNames ? name + (isPlayer ? YouMark : "") : isPlayer ? YouMark.Trim() : DriverOf(name);
            text = k.ToString(CultureInfo.InvariantCulture) + " . " + shown;
            lineTexts[(k, name)] = text;
        }
        return text;
    }

    private string DriverOf(string car)
    {
        if (drivers.TryGetValue(car, out var driver))
        {
            return driver;
        }
        driver = car;
        if (GameManager.instance is { IsAlive: true } race)
        {
            foreach (var c in race.allCarsInScene)
            {
                if (c.name == car && c.GetComponent<Ranking>() is { playername.Length: > 0 } ranking)
                {
                    driver = ranking.playername;
                    break;
                }
            }
        }
        drivers[car] = driver;
        return driver;
    }

    /// <summary>The names of the cars that have reported, in the order the standings show them.</summary>
    public List<string> Order()
    {
        var names = new List<string>(players.Count);
        for (int i = 0; i < players.Count && i < order.Length; i++)
        {
            names.Add(order[i].name);
        }
        return names;
    }

    // Insertion sort: stable, so ties keep the order of first report.
    private static void SortStable(Players[] a, int n)
    {
        for (int i = 1; i < n; i++)
        {
            var p = a[i];
            int j = i - 1;
            while (j >= 0 && Before(p, a[j]))
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = p;
        }
    }

    private static bool Before(Players x, Players y) =>
        x.activeWaypointIndex > y.activeWaypointIndex
        || (x.activeWaypointIndex == y.activeWaypointIndex && x.distanceToWaypoint < y.distanceToWaypoint);
}
