/*
 * Drives TrackPoint, WaypointsManager and RankManager together through whole frames. The
 * constructor makes an empty chain and a rank manager; each test then adds waypoints and, where
 * needed, cars, and calls Frame. In a frame the manager refreshes its waypoint list, and each car
 * projects itself onto its current segment, may move its index and reports to the rank manager.
 * The tests reach both managers through their static instance, so the constructor must have
 * created them first.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Tests.Support;
using Velmora.Track;

namespace Velmora.Tests.Track;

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

    /// <summary>
    /// Adds the points in driving order as children W0, W1 and so on: sibling order under the chain
    /// decides the order of the waypoints.
    /// </summary>
    private void Waypoints(params Vector3[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            chain.CreateChild("W" + i, points[i]);
        }
    }

    /// <summary>
    /// The index is set before the first frame, so a test can start a car on any segment without
    /// driving it there.
    /// </summary>
    private TrackPoint Car(string name, Vector3 at, int index = 0)
    {
        var car = world.CreateObject(name);
        car.transform.position = at;
        var tp = car.AddComponent<TrackPoint>();
        tp.activeWaypointIndex = index;
        return tp;
    }

    private void Frame() => world.Step(1f / 60f);

    /// <summary>
    /// On the first segment, from (0,0,0) to (10,0,0), x = 12 is held at 10 and advances the index
    /// to 1, x = 5 stays at 5, and x = -4 is held at 0 without stepping back.
    /// </summary>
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
        // The distance runs to the end of the segment the car was projected onto, even when the
        // index has just advanced. In the first case the report therefore pairs index 1 with
        // distance 0, not with the 20 left on the next segment.
        Assert.Equal(Vector3.Distance(new Vector3(px, 0, pz), new Vector3(10, 0, 0)), report.distanceToWaypoint, 4);
    }

    [Fact]
    public void A_car_driving_backwards_over_its_segments_start_moves_back_one_segment()
    {
        Waypoints(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20), new(0, 0, 30));
        // Segment 1 starts at z = 10, so the car is only 0.05 past its start, close enough to
        // count as crossing it backwards.
        var tp = Car("Player 1", new Vector3(0, 0, 10.05f), index: 1);
        Frame();
        Assert.Equal(0, tp.activeWaypointIndex);
        // Stepping back also leaves the end distance at -1 instead of a measured length.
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
        // At z = 10.05 the first frame holds the car at the end of segment 0 and advances it. The
        // second finds it 0.05 into segment 1 and steps back, and the third advances again.
        Assert.Equal([1, 0, 1], seen);
        // One unit past the waypoint the car is clear of the step-back range, so two more frames
        // leave the index at 1.
        tp.transform.position = new Vector3(0, 0, 11f);
        Frame();
        Frame();
        Assert.Equal(1, tp.activeWaypointIndex);
    }

    [Fact]
    public void On_the_last_waypoint_the_index_stays_and_the_track_point_sits_on_it()
    {
        Waypoints(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        // Index 2 is the last of three waypoints and has no segment after it, so there is nothing
        // to project onto: the point sits at z = 20 although the car is at 35.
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
        // In X and Z the car is past the segment's end at z = 10, but at height 10 it is 6 above
        // that waypoint's 4, so the index must hold at 0.
        var tp = Car("Player 1", new Vector3(0, 10, 14f));
        Frame();
        Assert.Equal(0, tp.activeWaypointIndex);
        Assert.Equal(0f, tp.trackPoint!.transform.position.X);
        Assert.Equal(10f, tp.trackPoint.transform.position.Z);
        // The point has reached the end in X and Z but not in height, which sets this case apart
        // from a plain arrival at the waypoint.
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
        // Hiding W1 does not touch the list at once; the four entries stand until the next frame
        // rebuilds it.
        Assert.Equal(4, manager.waypoints.Count);
        Frame();
        Assert.Equal(["W0", "W2"], manager.waypoints.Select(w => w.name));
        // W1a was never switched off itself. It drops out because its parent W1 is hidden.
        Assert.False(nested.activeInHierarchy);
    }

    // The chain is kept between frames while the hierarchy stands still; any change to it
    // (a waypoint added, moved to another parent, shown again, destroyed) shows next frame.
    [Fact]
    public void The_chain_follows_waypoints_added_moved_shown_and_destroyed()
    {
        Waypoints(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        var manager = WaypointsManager.instance!;
        Frame();
        var w3 = chain.CreateChild("W3", new Vector3(0, 0, 30));
        Frame();
        Assert.Equal(["W0", "W1", "W2", "W3"], manager.waypoints.Select(w => w.name));
        // Under W0, W3 comes right after its new parent in the depth-first order and so ahead of
        // W1.
        w3.transform.SetParent(chain.transform.GetChild(0), false);
        Frame();
        Assert.Equal(["W0", "W3", "W1", "W2"], manager.waypoints.Select(w => w.name));
        chain.transform.GetChild(1).gameObject.SetActive(false);
        Frame();
        chain.transform.GetChild(1).gameObject.SetActive(true);
        Frame();
        Assert.Equal(["W0", "W3", "W1", "W2"], manager.waypoints.Select(w => w.name));
        // W3 now hangs under W0, so child 2 of the chain is W2.
        world.Destroy(chain.transform.GetChild(2).gameObject);
        Frame();
        Frame();
        Assert.Equal(["W0", "W3", "W1"], manager.waypoints.Select(w => w.name));
    }

    [Fact]
    public void Show_line_draws_a_magenta_line_from_the_car_to_its_track_point()
    {
        Waypoints(new(0, 0, 0), new(10, 0, 0));
        var tp = Car("Player 1", new Vector3(5, 0, 4));
        tp.ShowLine = true;
        Frame();
        Assert.Equal(1, world.Gizmos.Count);
        // The car stands 4 to the side of the segment, so its projection keeps x = 5 and drops to
        // z = 0.
        Assert.Equal((new Vector3(5, 0, 4), new Vector3(5, 0, 0), Color.magenta), world.Gizmos[0]);
    }

    [Fact]
    public void Reports_follow_the_cars_every_frame_without_a_new_object_per_frame()
    {
        Waypoints(new(0, 0, 0), new(0, 0, 100), new(0, 0, 200));
        var a = Car("Player 1", new Vector3(0, 0, 10));
        var b = Car("Player 2", new Vector3(0, 0, 20));
        // Warm-up: first-frame work such as creating the track points and rank entries allocates,
        // and must be over before counting starts.
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        // The counter covers this thread only, and nothing but moving a car and stepping the world
        // may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            a.transform.position = new Vector3(0, 0, 11 + i);
            Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var ranks = RankManager.instance!;
        // The last pass puts Player 1 at z = 11 + 59 = 70, 30 short of the waypoint at 100. Player
        // 2 never left z = 20, hence 80.
        Assert.Equal(30f, ranks.players["Player 1"].distanceToWaypoint, 3);
        Assert.Equal(80f, ranks.players["Player 2"].distanceToWaypoint, 3);
        // A car that takes another name reports under the new one; the old entry stays as it was.
        b.gameObject.name = "Player 9";
        b.transform.position = new Vector3(0, 0, 50);
        Frame();
        Assert.Equal(50f, ranks.players["Player 9"].distanceToWaypoint, 3);
        Assert.Equal(80f, ranks.players["Player 2"].distanceToWaypoint, 3);
    }
}
