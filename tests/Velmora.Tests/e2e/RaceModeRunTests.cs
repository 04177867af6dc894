/*
 * Runs whole races through GameRace, which starts the race scene and advances it step by step
 * without a window. A test calls Start, then Step, StepSeconds or RunToResult, and reads the
 * outcome from the race's GameManager, the results, the analytics and the prefs. Part of the
 * game's state is static, so a test that starts several races calls GameStatics.Reset before each
 * of them. Seeds fix the course of a race, and some tests depend on the place that a seed, a car
 * and the handling give.
 */
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Velmora.Track;
using TrackPoint = Velmora.Track.TrackPoint;

namespace Velmora.Tests.E2e;

/// <summary>Whole races of the real race scene, headless in this process, from the start line to the result line.</summary>
public class RaceModeRunTests : GameStateTest
{
    /// <summary>
    /// In the first three modes the level and the level root have the same number. ChampionLeague
    /// races one of two fixed roots instead: level 0 the even one, level 1 the odd one.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Race, 0, 0)]
    [InlineData(RaceType.Race, 3, 3)]
    [InlineData(RaceType.Time, 1, 1)]
    [InlineData(RaceType.Time, 6, 6)]
    [InlineData(RaceType.CheckPoint, 2, 2)]
    [InlineData(RaceType.CheckPoint, 5, 5)]
    [InlineData(RaceType.ChampionLeague, 0, GameManager.ChampionLeagueEvenRoot)]
    [InlineData(RaceType.ChampionLeague, 1, GameManager.ChampionLeagueOddRoot)]
    public void Every_mode_runs_to_a_result_on_the_level_root_it_races(RaceType mode, int level, int root)
    {
        var r = GameRace.Start(mode, level, seed: level + 11);
        var result = r.RunToResult();
        var race = r.Race;

        Assert.Single(r.Results);
        Assert.Equal(mode, result.Mode);
        Assert.Equal(level, result.Level);
        Assert.Equal(root, race.temp_Level);
        Assert.InRange(result.Place, 1, 5);
        // Third place or better completes the level, and exactly one of the two end panels must be
        // showing.
        Assert.Equal(result.Place <= 3, result.Complete);
        Assert.Equal(result.Complete, race.levelComplete_UI!.activeSelf);
        Assert.Equal(!result.Complete, race.levelFail_UI!.activeSelf);
        Assert.True(result.RaceTime > 20f, $"a lap in {result.RaceTime} s");
        bool timed = mode is RaceType.Time or RaceType.ChampionLeague;
        Assert.Equal(timed, race.timerText!.gameObject.activeSelf);
        if (mode is RaceType.CheckPoint or RaceType.ChampionLeague)
        {
            Assert.True(race.checkPointsCollected, "the result came before every checkpoint was collected");
            Assert.True(race.checkPointsContainer!.gameObject.activeInHierarchy);
            // Counted on the root rather than the level, since the two differ in ChampionLeague.
            Assert.Equal(TrackCatalog.Build(root).Checkpoints.Count, race.totalCheckPoints);
        }
        // The analytics speak of the mode card chosen: CheckPoint's for ChampionLeague.
        int digit = mode == RaceType.ChampionLeague ? 2 : (int)mode;
        var events = r.Analytics.Events.Select(e => e.Parameters.Single()).ToList();
        // Each event has a single parameter, with the event's name as key and the level as value;
        // Single throws if there are more.
        Assert.Equal(("M" + digit + "_LevelStart", (object)level), (events[0].Key, events[0].Value));
        Assert.Equal("M" + digit + (result.Complete ? "_LevelComplete" : "_LevelFailed"), events[1].Key);
    }

    /// <summary>Counts the distinct cars that cross the finish line, whatever the race makes of them.</summary>
    private sealed class CrossingCounter : Component
    {
        /// <summary>
        /// A set of names, so a car that crosses twice counts once. This relies on the cars in a
        /// race having different names.
        /// </summary>
        public HashSet<string> Crossed { get; } = [];

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.tag is "Player" or "AICar")
            {
                Crossed.Add(other.gameObject.name);
            }
        }
    }

    /// <summary>
    /// Failures are gathered over the whole loop, so one run names each root with a stuck car
    /// instead of stopping at the first.
    /// </summary>
    [Fact]
    public void On_every_one_of_the_twenty_level_roots_every_car_of_a_full_grid_finishes_the_lap()
    {
        var stuck = new List<string>();
        for (int root = 0; root < TrackCatalog.Count; root++)
        {
            GameStatics.Reset();
            var r = GameRace.Start(RaceType.Race, root, seed: root);
            r.Step();
            // The counter sits on the same object as FinishScript and so receives the same trigger
            // events. It counts a crossing even where the race itself ignores it.
            var counter = r.ShownRoot.GetComponentInChildren<FinishScript>()!.gameObject.AddComponent<CrossingCounter>();
            // Allows two and a half times the track's target time, turned into steps: a 60 s
            // target with steps of 1/60 s would give about 9000. The loop stops early once five
            // cars have crossed.
            var limit = (int)(2.5f * TrackCatalog.Definition(root).TimeTarget / GameRace.Dt);
            for (int f = 0; f < limit && counter.Crossed.Count < 5; f++)
            {
                r.Step();
            }
            if (counter.Crossed.Count < 5)
            {
                // The waypoint index shows how far round the track each missing car came.
                var missing = r.Race.allCarsInScene.Where(c => !counter.Crossed.Contains(c.name))
                    .Select(c => $"{c.name} at waypoint {c.GetComponent<TrackPoint>()!.activeWaypointIndex}");
                stuck.Add($"level root {root}: {string.Join(", ", missing)}");
            }
        }
        Assert.True(stuck.Count == 0, "cars did not finish: " + string.Join("; ", stuck));
    }

    /// <summary>
    /// Without the autopilot the test moves the car itself, from gate to gate and over the line, so
    /// the order of crossings is exact.
    /// </summary>
    [Theory]
    [InlineData(RaceType.CheckPoint, 2)]
    [InlineData(RaceType.ChampionLeague, 3)]
    public void In_the_checkpoint_modes_a_crossing_before_the_last_checkpoint_does_not_end_the_race(RaceType mode, int level)
    {
        var r = GameRace.Start(mode, level, autopilot: false);
        // Long enough for the 5.5 s intro to be over before the first gate is passed.
        r.StepSeconds(6f);
        var race = r.Race;
        var car = race.playerCar_inScene!;
        var gates = race.checkPointsContainer!.c_Points;
        var line = r.ShownRoot.GetComponentInChildren<FinishScript>()!.transform;
        // Stops one short: with eight gates it passes 0 to 6 and leaves the last for later.
        for (int i = 0; i < gates.Count - 1; i++)
        {
            Pass(r, car, gates[i].transform);
        }
        Assert.False(race.checkPointsCollected);

        // The early crossing is given a rank and its text, yet the race goes on and no result is
        // recorded.
        Pass(r, car, line);
        Assert.Equal(1, race.playerRank);
        Assert.Equal("1st", race.winPosText!.text);
        Assert.False(race.isGameOver);
        Assert.False(race.levelComplete_UI!.activeSelf || race.levelFail_UI!.activeSelf);
        Assert.Null(r.Result);

        Pass(r, car, gates[^1].transform);
        Assert.True(race.checkPointsCollected);
        Pass(r, car, line);
        var result = Assert.Single(r.Results);
        // The early crossing already used up first place, so the one that counts comes second.
        Assert.Equal(2, result.Place);
        Assert.True(result.Complete);
        Assert.Equal("2nd", race.winPosText.text);
    }

    // Through a gate along its direction: set down 4 m before it, then moved 4 m past it.
    private static void Pass(GameRace r, GameObject car, Transform gate)
    {
        // The gate's forward axis must point along the driving direction. The steps after each
        // placement let the physics see the car on one side and then on the other; the finish line
        // is passed in the same way.
        GameRace.Teleport(car, gate.position - gate.forward * 4f, gate.rotation);
        r.Step(2);
        car.transform.position = gate.position + gate.forward * 4f;
        r.Step(2);
    }

    [Fact]
    public void After_a_win_the_players_car_is_halted_past_the_line_and_never_finishes_again()
    {
        // On autopilot the car would drive on and cross again a lap later, as last.
        var r = GameRace.Start(RaceType.Race, 0, car: 7, seed: GameRace.WonSeed);
        var result = r.RunToResult();
        Assert.True(result.Complete);
        // One and a half target times is enough for another lap, so a car still driving would
        // reach the line again.
        r.StepSeconds(TrackCatalog.Definition(0).TimeTarget * 1.5f);

        var race = r.Race;
        var line = r.ShownRoot.GetComponentInChildren<FinishScript>()!.transform;
        Assert.False(race.levelFail);
        Assert.True(race.levelComplete_UI!.activeSelf);
        Assert.False(race.levelFail_UI!.activeSelf);
        // The start and the completion; a second finish would have added a third.
        Assert.Equal(2, r.Analytics.Events.Count);
        Assert.InRange(System.Numerics.Vector3.Distance(race.playerCar_inScene!.transform.position, line.position), 0f, 30f);
        Assert.False(race.playerCar_inScene.GetComponent<Velmora.Platform.Vehicle.CarController>()!.enabled);
    }

    /// <summary>
    /// The line rounds the race time to one decimal but gives the frame count in full, so runs that
    /// differ by a single frame are told apart.
    /// </summary>
    [Fact]
    public void The_same_seed_and_options_give_the_same_result_line()
    {
        string Run()
        {
            // The first race leaves static state behind; without the reset the second would not
            // start from the same point.
            GameStatics.Reset();
            var r = GameRace.Start(RaceType.Time, 4, car: 5, seed: 77);
            return r.RunToResult().ToJson();
        }
        var first = Run();
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// The win comes from car 7 with WonSeed. If a change in handling loses it, the first assertion
    /// fails and names the place, and the seed has to be chosen again.
    /// </summary>
    [Fact]
    public void A_win_in_the_first_three_pays_opens_the_next_level_and_reports_it()
    {
        var r = GameRace.Start(RaceType.Race, 0, car: 7, seed: GameRace.WonSeed);
        var result = r.RunToResult();
        var prefs = r.World.Prefs;

        Assert.True(result.Complete && result.Place <= 3, $"place {result.Place}");
        Assert.Equal(GameManagerReward(result.Place), result.Score);
        Assert.Equal(300 + result.Score, result.Cash);
        Assert.Equal(result.Cash, prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Level(0, 1)));
        Assert.Equal(1, prefs.GetInt(PrefKeys.LevelCompleted(0, 0)));
        // Winning moves the selection on to level 1, while both events below still carry level 0,
        // the one that was raced.
        Assert.Equal(1, GameConstants.currentLevel);
        Assert.Equal(["M0_LevelStart", "M0_LevelComplete"], r.Analytics.Events.Select(e => e.Parameters.Keys.Single()));
        Assert.All(r.Analytics.Events, e => Assert.Equal(0, e.Parameters.Values.Single()));
    }

    [Fact]
    public void Fourth_or_worse_leaves_nothing_but_the_failure_event()
    {
        var r = GameRace.Start(RaceType.Race, 0, car: 0, seed: 1);
        var before = new Dictionary<string, int>();
        r.Step();
        // A slow autopilot makes sure of the place, whatever the handling's tuning.
        Velmora.Race.GameManager.instance!.playerCar_inScene!.GetComponent<Velmora.Platform.Vehicle.AIDriver>()!.pace = 0.5f;
        // Copied after the race has started, so the 300 starting cash is already included and any
        // later difference was written by the lost race itself.
        foreach (var (k, v) in r.World.Prefs.Entries)
        {
            before[k] = v;
        }
        var result = r.RunToResult();

        Assert.False(result.Complete);
        Assert.True(result.Place >= 4, $"place {result.Place}");
        Assert.Equal(0, result.Score);
        Assert.Equal(300, result.Cash);
        Assert.Equal(before, r.World.Prefs.Entries.ToDictionary(e => e.Key, e => e.Value));
        Assert.Equal(0, GameConstants.currentLevel);
        Assert.Equal(["M0_LevelStart", "M0_LevelFailed"], r.Analytics.Events.Select(e => e.Parameters.Keys.Single()));
    }

    /// <summary>
    /// The expected pay is written out here, apart from the game's own sum, so a change to the
    /// rewards has to be made in both places.
    /// </summary>
    private static int GameManagerReward(int place) => place switch { 1 => 500, 2 => 400, 3 => 300, _ => 0 };
}
