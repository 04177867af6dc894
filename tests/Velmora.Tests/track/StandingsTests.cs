using System.Numerics;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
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
        Assert.Equal(["1 . Player 2", "2 . Player 5", "3 . Player 1", "4 . Player 3", "5 . Player 4", "scene"], Lines(6));

        // A later report replaces the car's entry; ties still keep the first-report order.
        ranks.SetRank(new Players("Player 3", 4, 7f));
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
        race.playerCar_inScene = car;
        world.Step(0.02f);
        ranks.SetRank(new Players("Player 1", 2, 5f));
        ranks.SetRank(new Players("Player 2", 2, 3f));
        ranks.SetRank(new Players("Player 3", 1, 1f));
        Assert.Equal(3, script.position);
        ranks.SetRank(new Players("Player 3", 3, 9f));
        Assert.Equal(1, script.position);
    }

    [Fact]
    public void The_screen_shows_one_line_per_car_when_it_starts()
    {
        GameConstantsFor(3);
        var race = world.CreateObject("Race").AddComponent<GameManager>();
        race.enabled = false;
        world.Step(0.02f);
        Assert.Equal([true, true, true, true, false, false], ranks.txtRanks.Select(t => t.gameObject.activeSelf));
        Assert.Empty(ranks.players);
    }

    private static void GameConstantsFor(int ai) => Velmora.State.GameConstants.TotalAi_Cars = ai;

    [Fact]
    public void A_report_reads_index_then_name()
    {
        Assert.Equal("3__Player 2", new Players("Player 2", 3, 1f).ToString());
    }
}

public class TrackPointTests : GameStateTest
{
    private readonly World world = new();
    private readonly GameObject chain;

    public TrackPointTests()
    {
        world.NewScene();
        chain = world.CreateObject("Waypoints");
        chain.AddComponent<WaypointsManager>();
        world.CreateObject("Ranks").AddComponent<RankManager>();
    }

    private void Waypoints(params Vector3[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            chain.CreateChild("W" + i, points[i]);
        }
    }

    private TrackPoint Car(string name, Vector3 at, int index = 0)
    {
        var car = world.CreateObject(name);
        car.transform.position = at;
        var tp = car.AddComponent<TrackPoint>();
        tp.activeWaypointIndex = index;
        return tp;
    }

    private void Frame() => world.Step(1f / 60f);

    [Theory]
    [InlineData(12f, 3f, 10f, 0f, 1)]
    [InlineData(5f, 4f, 5f, 0f, 0)]
    [InlineData(-4f, 2f, 0f, 0f, 0)]
    public void The_car_is_projected_onto_its_segment_held_within_its_ends(float x, float z, float px, float pz, int indexAfter)
    {
        Waypoints(new(0, 0, 0), new(10, 0, 0), new(10, 0, 20));
        var tp = Car("Player 1", new Vector3(x, 0, z));
        Frame();
        Assert.Equal(new Vector3(px, 0, pz), tp.trackPoint!.transform.position);
        Assert.Equal(indexAfter, tp.activeWaypointIndex);
        Assert.Equal("TrackPoint_Player 1", tp.trackPoint.name);
        var report = RankManager.instance!.players["Player 1"];
        Assert.Equal(indexAfter, report.activeWaypointIndex);
        Assert.Equal(Vector3.Distance(new Vector3(px, 0, pz), new Vector3(10, 0, 0)), report.distanceToWaypoint, 4);
    }

    [Fact]
    public void A_car_driving_backwards_over_its_segments_start_moves_back_one_segment()
    {
        Waypoints(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20), new(0, 0, 30));
        var tp = Car("Player 1", new Vector3(0, 0, 10.05f), index: 1);
        Frame();
        Assert.Equal(0, tp.activeWaypointIndex);
        Assert.Equal(-1f, tp.tempDistanceToEndPoint);
        // On the first waypoint it never steps back.
        tp.transform.position = new Vector3(0, 0, -3);
        Frame();
        Frame();
        Assert.Equal(0, tp.activeWaypointIndex);
    }

    [Fact]
    public void Right_after_an_advance_a_car_still_near_the_waypoint_alternates_until_it_is_clear()
    {
        Waypoints(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        var tp = Car("Player 1", new Vector3(0, 0, 10.05f));
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Frame();
            seen.Add(tp.activeWaypointIndex);
        }
        Assert.Equal([1, 0, 1], seen);
        tp.transform.position = new Vector3(0, 0, 11f);
        Frame();
        Frame();
        Assert.Equal(1, tp.activeWaypointIndex);
    }

    [Fact]
    public void On_the_last_waypoint_the_index_stays_and_the_track_point_sits_on_it()
    {
        Waypoints(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        var tp = Car("Player 1", new Vector3(0, 0, 35f), index: 2);
        Frame();
        Frame();
        Assert.Equal(2, tp.activeWaypointIndex);
        Assert.Equal(new Vector3(0, 0, 20), tp.trackPoint!.transform.position);
    }

    [Fact]
    public void On_a_slope_a_car_past_the_end_advances_only_while_the_height_difference_is_small()
    {
        Waypoints(new(0, 0, 0), new(0, 4, 10), new(0, 4, 20));
        var tp = Car("Player 1", new Vector3(0, 10, 14f));
        Frame();
        Assert.Equal(0, tp.activeWaypointIndex);
        Assert.Equal(0f, tp.trackPoint!.transform.position.X);
        Assert.Equal(10f, tp.trackPoint.transform.position.Z);
        Assert.NotEqual(4f, tp.trackPoint.transform.position.Y);
    }

    [Fact]
    public void The_chain_is_the_active_descendants_depth_first_and_a_hidden_waypoint_drops_out_next_frame()
    {
        Waypoints(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        var nested = chain.transform.GetChild(1).gameObject.CreateChild("W1a", new Vector3(0, 0, 15));
        var manager = WaypointsManager.instance!;
        Frame();
        Assert.Equal(["W0", "W1", "W1a", "W2"], manager.waypoints.Select(w => w.name));
        chain.transform.GetChild(1).gameObject.SetActive(false);
        Assert.Equal(4, manager.waypoints.Count);
        Frame();
        Assert.Equal(["W0", "W2"], manager.waypoints.Select(w => w.name));
        Assert.False(nested.activeInHierarchy);
    }

    [Fact]
    public void Show_line_draws_a_magenta_line_from_the_car_to_its_track_point()
    {
        Waypoints(new(0, 0, 0), new(10, 0, 0));
        var tp = Car("Player 1", new Vector3(5, 0, 4));
        tp.ShowLine = true;
        Frame();
        Assert.Equal(1, world.Gizmos.Count);
        Assert.Equal((new Vector3(5, 0, 4), new Vector3(5, 0, 0), Color.magenta), world.Gizmos[0]);
    }
}
