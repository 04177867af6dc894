/*
 * Feeds position reports to a RankManager and reads the order back from its text labels and from
 * the player's PlayerScript. Most tests build a bare screen, step once so it has started, and then
 * call SetRank by hand with a name, a segment index and a distance. The last test runs a whole
 * GameRace instead, notes the order in which the cars' timers stop, and expects the final
 * standings to match it.
 */
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Velmora.Track;

namespace Velmora.Tests.Track;

public class StandingsTests : GameStateTest
{
    private readonly World world = new();
    private readonly RankManager ranks;

    public StandingsTests()
    {
        world.NewScene();
        var screen = world.CreateObject("Ranks");
        ranks = screen.AddComponent<RankManager>();
        // Six labels for at most five cars leave one over, whose "scene" text shows that unused
        // lines are not written.
        ranks.txtRanks = [.. Enumerable.Range(0, 6).Select(i => screen.CreateChild("Rank " + i).AddComponent<Text>())];
        foreach (var label in ranks.txtRanks)
        {
            label.text = "scene";
            label.gameObject.SetActive(false);
        }
    }

    private string[] Lines(int n) => [.. ranks.txtRanks.Take(n).Select(t => t.text)];

    [Fact]
    public void Cars_are_ordered_by_segment_then_distance_to_its_end_then_order_of_first_report()
    {
        world.Step(0.02f);
        ranks.SetRank(new Players("Player 1", 4, 1f));
        ranks.SetRank(new Players("Player 2", 5, 40f));
        ranks.SetRank(new Players("Player 3", 4, 7f));
        ranks.SetRank(new Players("Player 4", 4, 7f));
        ranks.SetRank(new Players("Player 5", 4, 0.5f));
        // Player 2 leads on segment 5 although it has 40 to go. The rest share segment 4 and sort
        // by 0.5, 1, 7 and 7; in the tie Player 3 stays ahead because it reported first.
        Assert.Equal(["1 . Player 2", "2 . Player 5", "3 . Player 1", "4 . Player 3", "5 . Player 4", "scene"], Lines(6));

        // A later report replaces the car's entry; ties still keep the first-report order.
        ranks.SetRank(new Players("Player 3", 4, 7f));
        // Dropping to segment 3 puts Player 2 behind the four cars on segment 4, whatever its
        // distance.
        ranks.SetRank(new Players("Player 2", 3, 2f));
        Assert.Equal(["1 . Player 5", "2 . Player 1", "3 . Player 3", "4 . Player 4", "5 . Player 2"], Lines(5));
        Assert.Equal(["Player 1", "Player 2", "Player 3", "Player 4", "Player 5"], ranks.players.Keys);
    }

    [Fact]
    public void The_players_place_is_written_into_its_car_component()
    {
        var race = world.CreateObject("Race").AddComponent<GameManager>();
        race.enabled = false;
        var car = world.CreateObject("Player 3");
        var script = car.AddComponent<PlayerScript>();
        script.enabled = false;
        // The car object bears the name used in the reports below, and the manager's reference
        // marks it as the player's.
        race.playerCar_inScene = car;
        world.Step(0.02f);
        ranks.SetRank(new Players("Player 1", 2, 5f));
        ranks.SetRank(new Players("Player 2", 2, 3f));
        ranks.SetRank(new Players("Player 3", 1, 1f));
        Assert.Equal(3, script.position);
        // Segment 3 beats the others' segment 2, so the place goes from 3 to 1 even with the
        // longest distance left.
        ranks.SetRank(new Players("Player 3", 3, 9f));
        Assert.Equal(1, script.position);
    }

    [Fact]
    public void The_screen_shows_one_line_per_car_when_it_starts()
    {
        // Has to be set before the step that starts the screen. Three computer cars and the player
        // make four visible lines.
        Velmora.State.GameConstants.TotalAi_Cars = 3;
        var race = world.CreateObject("Race").AddComponent<GameManager>();
        race.enabled = false;
        world.Step(0.02f);
        Assert.Equal([true, true, true, true, false, false], ranks.txtRanks.Select(t => t.gameObject.activeSelf));
        Assert.Empty(ranks.players);
    }

    [Fact]
    public void A_report_reads_index_then_name()
    {
        Assert.Equal("3__Player 2", new Players("Player 2", 3, 1f).ToString());
    }

    [Theory]
    [InlineData(RaceType.Race, 0, 1)]
    [InlineData(RaceType.CheckPoint, 1, 3)]
    public void After_the_finish_the_standings_rank_finished_cars_by_crossing_order(RaceType mode, int level, int seed)
    {
        var r = GameRace.Start(mode, level, car: 0, seed: seed);
        var crossed = new List<string>();
        // Adds each car once, in the step where its timer is first seen stopped. The pattern also
        // passes over a car without a Timer. Cars stopping in the same step are added in list
        // order.
        void Watch()
        {
            foreach (var car in r.Race.allCarsInScene)
            {
                if (!crossed.Contains(car.name) && car.GetComponent<Velmora.Track.Timer>() is { timerIsRunning: false })
                {
                    crossed.Add(car.name);
                }
            }
        }
        // Watching begins only after the start, since a timer that is not running yet would look
        // just like a finished one.
        r.StepSeconds(8f);
        Assert.True(r.Race.isGameStarted);
        int field = r.Race.allCarsInScene.Count;
        // The step limit of 14400 ends the loop if a car never finishes; the count check below
        // then fails.
        for (int i = 0; i < 60 * 240 && crossed.Count < field; i++)
        {
            r.Step();
            Watch();
        }
        Assert.Equal(5, field);
        Assert.Equal(field, crossed.Count);
        // Gives the standings two more steps to take in the last crossing before they are read.
        r.Step(2);
        // Cuts the place number and the player's mark, so "2 . Player 5" becomes "Player 5" and
        // compares with a car name.
        var lines = RankManager.instance!.txtRanks.Take(crossed.Count)
            .Select(t => t.text[(t.text.IndexOf(" . ", StringComparison.Ordinal) + 3)..].Replace(RankManager.YouMark, "", StringComparison.Ordinal));
        Assert.Equal(crossed, lines);
        Assert.Equal(crossed.IndexOf(r.Race.playerCar_inScene!.name) + 1, r.Race.playerCar_inScene.GetComponent<PlayerScript>()!.position);
    }
}
