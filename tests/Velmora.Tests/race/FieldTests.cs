/*
 * Races whole fields from fixed seeds and judges them by what FieldWatch records: finish times,
 * spread, time stuck, cars that left the world and the player's place. Field turns an entry of
 * Reachable into a finished watch, and both the checks and the printed table are built on it.
 * Tuning looks at the other end, at how the seed sets up the opponents, and runs a race for only
 * two steps. Both reset the game's static state first, since a test may start many races in one
 * process.
 */
using System.Globalization;
using System.Text;
using Velmora.Generation.Tracks;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Xunit.Abstractions;

namespace Velmora.Tests.Race;

/// <summary>
/// Whole fields raced to the line with the player's car on autopilot. A few seeds run in the
/// suite; <c>VELMORA_FIELD_SEEDS=6 dotnet test --filter Field_table</c> races that many seeds on
/// every reachable track (with the car in <c>VELMORA_FIELD_CAR</c>, else car 7) and prints the table (also to the file in <c>VELMORA_FIELD_TABLE</c>).
/// </summary>
public class FieldTests(ITestOutputHelper output) : GameStateTest
{
    /// <summary>The level roots a player can reach, with a mode and level that race them.</summary>
    public static readonly (RaceType Mode, int Level, int Root)[] Reachable =
    [
        (RaceType.Race, 0, 0), (RaceType.Race, 1, 1), (RaceType.Race, 2, 2), (RaceType.Race, 3, 3),
        (RaceType.Race, 4, 4), (RaceType.Race, 5, 5), (RaceType.Time, 6, 6),
        (RaceType.ChampionLeague, 1, GameManager.ChampionLeagueOddRoot), (RaceType.ChampionLeague, 0, GameManager.ChampionLeagueEvenRoot),
    ];

    public const int Car = 7;

    /// <summary>
    /// The entry is an index into Reachable and not a level root: entry 7 races champion league
    /// level 1 on the odd root.
    /// </summary>
    private static FieldWatch Field(int entry, int seed, int car = Car)
    {
        GameStatics.Reset();
        var (mode, level, root) = Reachable[entry];
        var race = GameRace.Start(mode, level, car: car, seed: seed);
        return FieldWatch.Run(race, root);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 8)]
    [InlineData(5, 2)]
    [InlineData(7, 5)]
    public void Every_car_reaches_the_line_in_a_close_but_spread_field_without_sticking_or_leaving_the_world(int entry, int seed)
    {
        var w = Field(entry, seed);
        Assert.True(w.AllFinished, $"finish times {string.Join(", ", w.Finish)}");
        // The lower bound rejects a field that crosses the line almost together, and the upper one
        // a field strung out too far.
        Assert.InRange(w.Spread, 2f, 15f);
        for (int i = 0; i < w.Finish.Count; i++)
        {
            // Finish, LongestStuck and LeftWorld share one index per car, so a failure names the
            // same car in each.
            Assert.True(w.LongestStuck[i] <= 5f, $"car {i} stood still for {w.LongestStuck[i]:F1} s");
            Assert.False(w.LeftWorld[i], $"car {i} left the world");
        }
    }

    /// <summary>
    /// Gives one text row per opponent. The order of the numbers is a contract with the seed test,
    /// which reads column 0 as top speed, 2 as pace and 3 as skill. The invariant culture keeps the
    /// decimal point parseable on any machine.
    /// </summary>
    private static string Tuning(int seed, int car)
    {
        GameStatics.Reset();
        var race = GameRace.Start(RaceType.Race, 2, car: car, seed: seed);
        race.Step(2);
        return string.Join(" | ", race.Race.ai_CarsIn_Scene.Select(o =>
        {
            var c = o.GetComponent<Velmora.Platform.Vehicle.CarController>()!;
            var ai = o.GetComponent<Velmora.Platform.Vehicle.AIDriver>()!;
            return string.Create(CultureInfo.InvariantCulture, $"{c.maxSpeed:F1} {c.lateralGrip:F2} {ai.pace:F3} {ai.skill:F2} {ai.lineOffset:F2} {ai.mistakeSeed}");
        }));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void The_field_is_drawn_from_the_seed_round_the_players_own_car_with_drivers_that_differ(int car)
    {
        // The same seed must give identical text on a second run, and a neighbouring seed must
        // not.
        Assert.Equal(Tuning(4, car), Tuning(4, car));
        Assert.NotEqual(Tuning(4, car), Tuning(5, car));
        float own = Velmora.Content.Cars.CarCatalog.Cars[car].Speed;
        for (int seed = 1; seed <= 4; seed++)
        {
            var rows = Tuning(seed, car).Split(" | ").Select(r => r.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
            Assert.Equal(4, rows.Length);
            // The opponents' top speed stays within a quarter of the player's own: a car with
            // speed 200 would allow 150 to 250.
            Assert.All(rows, r => Assert.InRange(r[0], own * 0.75f, own * 1.25f));
            // Every race has quick and slow drivers, not four of a kind.
            Assert.True(rows.Max(r => r[2]) - rows.Min(r => r[2]) > 0.04f, $"paces {string.Join(", ", rows.Select(r => r[2]))}");
            // Skill was printed with two decimals, so two drivers who differ only in the third
            // would count as equal here.
            Assert.True(rows.Select(r => r[3]).Distinct().Count() == 4);
        }
    }

    [Fact]
    public void The_autopilot_player_does_not_finish_in_the_same_place_every_race()
    {
        // Six full races on the same track, with seeds 40 to 45, must give at least three
        // different places.
        var places = Enumerable.Range(0, 6).Select(k => Field(5, 40 + k).PlayerPlace).ToArray();
        Assert.True(places.Distinct().Count() >= 3, $"places {string.Join(", ", places)}");
    }

    /// <summary>
    /// Gives each track its own block of seeds: entry 3 with k = 2 gives 303. Blocks stay apart as
    /// long as k is below 100.
    /// </summary>
    private static int SeedOf(int entry, int k) => 1 + 100 * entry + k;

    [FieldTableFact]
    public void Field_table()
    {
        int seeds = FieldTableFactAttribute.Seeds;
        // An unset or unreadable variable falls back to the default car.
        int car = int.TryParse(Environment.GetEnvironmentVariable("VELMORA_FIELD_CAR"), out int c) ? c : Car;
        var text = new StringBuilder();
        // Indexed by the place itself, hence six slots for places 1 to 5.
        var places = new int[6];
        text.AppendLine(CultureInfo.InvariantCulture, $"car {car}, {seeds} seeds per track (track e: seeds 1 + 100 e + k)");
        text.AppendLine("root track                   places 1 2 3 4 5   spread min/median/max s   stuck max s   left  unfinished");
        for (int e = 0; e < Reachable.Length; e++)
        {
            var track = TrackCatalog.Definition(Reachable[e].Root).Name;
            var p = new int[6];
            var spreads = new List<float>();
            float stuck = 0f;
            int left = 0, unfinished = 0;
            for (int k = 0; k < seeds; k++)
            {
                var w = Field(e, SeedOf(e, k), car);
                // A place beyond 5 is counted in the last slot, so it cannot run off the array.
                p[Math.Min(5, w.PlayerPlace)]++;
                places[Math.Min(5, w.PlayerPlace)]++;
                spreads.Add(w.Spread);
                stuck = MathF.Max(stuck, w.LongestStuck.Max());
                left += w.LeftWorld.Count(x => x);
                // A car that never reached the line has a finish time that is not finite.
                unfinished += w.Finish.Count(t => !float.IsFinite(t));
            }
            // Sorting puts the minimum first and the maximum last. The middle index gives the
            // median, or the upper of the two middle values for an even count: index 3 of 6. The
            // list is not empty, because the attribute skips the test unless at least one seed is
            // asked for.
            spreads.Sort();
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{Reachable[e].Root,4} {track,-24} {p[1],8} {p[2]} {p[3]} {p[4]} {p[5]}   {spreads[0],6:F1} {spreads[spreads.Count / 2],6:F1} {spreads[^1],6:F1}         {stuck,6:F1}   {left,5}  {unfinished,5}");
        }
        int total = places.Sum();
        text.AppendLine(CultureInfo.InvariantCulture, $"all {total} races: places 1-5 {places[1]} {places[2]} {places[3]} {places[4]} {places[5]}");
        output.WriteLine(text.ToString());
        if (Environment.GetEnvironmentVariable("VELMORA_FIELD_TABLE") is { Length: > 0 } path)
        {
            File.WriteAllText(path, text.ToString());
        }
    }
}
