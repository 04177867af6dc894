/*
 * Checks the race data laid over a built track: grid, waypoints, gates, pickups, boxes, AI routes,
 * grandstand and scenery. Each test runs once per catalog index, builds that track and projects
 * the placed positions onto the centreline with Project. The resulting lap distance and sideways
 * offset are then held against the road width, the barrier offset and the lap length. Lap
 * distances restart at the finish line, so the tests use Ahead where a gap may cross it and plain
 * subtraction where it must not.
 */
using System.Numerics;
using Velmora.Generation.Tracks;
using static Velmora.Tests.Generation.Tracks.TrackProbe;

namespace Velmora.Tests.Generation.Tracks;

public class TrackRaceDataTests
{
    public static TheoryData<int> Tracks => AllTracks;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Grid_has_seven_slots_on_the_road_just_past_the_line_with_the_player_behind_the_ai(int index)
    {
        var track = TrackCatalog.Build(index);
        var grid = track.Grid;
        Assert.Equal(7, grid.Count);
        var along = new float[grid.Count];
        for (int i = 0; i < grid.Count; i++)
        {
            var at = Project(track, grid[i].Position);
            // Kept for the check after the loop, which needs the lap distances of the whole grid.
            along[i] = at.Along;
            // A car is about two metres wide, so the slot centre stays a metre and a half inside.
            if (at.Off > track.RoadWidth / 2f - 1.5f)
            {
                Assert.Fail($"slot {i} is {at.Off:F1} m off centre");
            }
            // Along is wrapped to the lap, so a slot 3 m behind the line on a 1000 m track would
            // read 997 and fail here.
            Assert.InRange(at.Along, 5f, 60f);
            // Yaw 0 faces +Z and a quarter turn faces +X, hence sine for X and cosine for Z.
            Assert.Equal(grid[i].Forward.X, MathF.Sin(grid[i].Yaw), 1e-3f);
            Assert.Equal(grid[i].Forward.Z, MathF.Cos(grid[i].Yaw), 1e-3f);
            var road = track.At(at.Along);
            // For unit vectors a dot product of 0.99 is about 8 degrees, the largest angle a slot
            // may stand off the road's direction.
            if (Vector3.Dot(grid[i].Forward, road.Tangent) <= 0.99f)
            {
                Assert.Fail($"slot {i} does not face down the road");
            }
            for (int j = 0; j < i; j++)
            {
                if (Vector2.Distance(Flat(grid[i].Position), Flat(grid[j].Position)) < 5f)
                {
                    Assert.Fail($"slots {i} and {j} overlap");
                }
            }
        }
        // The AI cars take slots 0 up to AiSlotCount, and the player must have a smaller lap
        // distance than each of them.
        for (int ai = 0; ai < TrackLayout.AiSlotCount; ai++)
        {
            Assert.True(along[TrackLayout.PlayerSlot] < along[ai], $"player is not behind AI slot {ai}");
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Waypoints_lead_from_ahead_of_the_grid_round_to_the_finish(int index)
    {
        var track = TrackCatalog.Build(index);
        var wp = track.Waypoints;
        // The largest Along is the foremost slot only because the whole grid lies just past the
        // line and does not straddle it.
        float front = track.Grid.Max(s => Project(track, s.Position).Along);
        float first = Project(track, wp[0].Position).Along;
        Assert.InRange(first - front, 0.5f, 15f);

        float travelled = 0f;
        float last = first;
        for (int i = 1; i < wp.Count; i++)
        {
            float spacing = Vector3.Distance(wp[i - 1].Position, wp[i].Position);
            Assert.InRange(spacing, 8f, 15f);
            // Each one is a little further round the lap than the one before.
            float along = Project(track, wp[i].Position).Along;
            // Going backwards shows up as almost a full lap: 1 m back on a 1000 m track gives 999,
            // far outside the range.
            float step = Ahead(track, last, along);
            Assert.InRange(step, 7f, 16f);
            travelled += step;
            last = along;
        }
        // The chain ends at (or just short of) the finish line, having gone round once.
        Assert.True(Ahead(track, last, 0f) < 15f || Ahead(track, 0f, last) < 0.5f, "chain stops short of the finish");
        // The steps must add up to one lap less the stretch before the first waypoint. With a 1000
        // m lap and the first at 50 m, the sum must lie between 935 and 950.5, so a chain that
        // went round twice would fail.
        Assert.InRange(travelled, track.Length - first - 15f, track.Length - first + 0.5f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Finish_and_checkpoints_are_gates_across_the_road_in_lap_order(int index)
    {
        var track = TrackCatalog.Build(index);
        Assert.True(Project(track, track.FinishLine.Position).Off < 0.1f);
        Assert.True(Ahead(track, 0f, Project(track, track.FinishLine.Position).Along) is < 0.5f or > 2499f);
        Assert.True(track.FinishLine.Width >= track.RoadWidth);

        var gates = track.Checkpoints;
        Assert.InRange(gates.Count, 4, TrackDefinition.MaxCheckPoints);
        // A number of gates cuts the lap into one more stretch than there are gates. Four gates on
        // 1000 m give 200 m, and the gaps tested below may then run from 100 to 300 m.
        float even = track.Length / (gates.Count + 1);
        float previous = 0f;
        foreach (var gate in gates)
        {
            var at = Project(track, gate.Position);
            Assert.True(at.Off < 0.1f);
            Assert.True(gate.Width >= track.RoadWidth);
            Assert.InRange(at.Along, 60f, track.Length - 60f);
            Assert.True(Vector3.Distance(gate.Position, track.FinishLine.Position) >= 60f, "checkpoint next to the finish line");
            // Plain subtraction also enforces lap order, because a gate listed too early in the
            // lap gives a negative gap. The first gap is measured from the line, at 0.
            Assert.InRange(at.Along - previous, 0.5f * even, 1.5f * even);
            var road = track.At(at.Along);
            Assert.True(Vector3.Dot(gate.Forward, TrackMath.Horizontal(road.Tangent)) > 0.99f);
            previous = at.Along;
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Pickups_lie_on_the_road_away_from_the_grid_and_boxes_sit_in_the_run_off(int index)
    {
        var track = TrackCatalog.Build(index);
        Assert.InRange(track.NosPickups.Count, 3, 6);
        foreach (var pickup in track.NosPickups)
        {
            Assert.True(Project(track, pickup.Position).Off <= track.RoadWidth / 2f - 1f);
            Assert.All(track.Grid, slot => Assert.True(Vector3.Distance(slot.Position, pickup.Position) >= 30f));
        }
        Assert.NotEmpty(track.Boxes);
        foreach (var box in track.Boxes)
        {
            float off = Project(track, box.Position).Off;
            // BoxSize is taken off for the side nearest the road and added for the far side, so
            // the box must clear the kerb and still end before the barrier.
            Assert.InRange(off - box.BoxSize, track.RoadWidth / 2f + TrackBuilder.KerbWidth, track.BarrierOffset);
            Assert.InRange(off + box.BoxSize, track.RoadWidth / 2f, track.BarrierOffset);
            Assert.True(box.Count >= 1);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Ai_routes_stay_on_the_road_lean_their_own_way_and_brake_before_corners(int index)
    {
        var track = TrackCatalog.Build(index);
        Assert.Equal(2, track.AiRoutes.Count);
        var meanOffset = new float[2];
        for (int r = 0; r < 2; r++)
        {
            var points = track.AiRoutes[r].Points;
            float front = track.Grid.Max(s => Project(track, s.Position).Along);
            Assert.True(Ahead(track, front, Project(track, points[0].Position).Along) < 20f, "route does not start just ahead of the grid");
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                // Wraps to the first point, so braking over the finish line is checked as well.
                var next = points[(i + 1) % points.Count];
                var at = Project(track, p.Position);
                if (at.Off > 2.5f + 0.05f)
                {
                    Assert.Fail($"route {r} is {at.Off:F2} m off centre");
                }
                Assert.InRange(p.SpeedKmh, 30f, 260f);
                // No cliff edges in the speeds: slowing down always fits within a hard stop.
                float ds = Vector3.Distance(p.Position, next.Position);
                float v = p.SpeedKmh / 3.6f, vNext = next.SpeedKmh / 3.6f;
                // Braking from v to vNext over ds needs (v² - vNext²) / (2 · ds) of deceleration,
                // limited here to 10 m/s² with 1 m²/s² of slack. From 108 to 72 km/h is 30 to 20
                // m/s, a difference of 500, which needs just under 25 m.
                if (v * v - vNext * vNext > 2f * 10f * ds + 1f)
                {
                    Assert.Fail($"route {r} brakes too late at {p.Distance:F0} m");
                }
                // Tight corners are taken slowly.
                var road = track.At(at.Along);
                // Curvature is one over the radius, so this picks bends tighter than 30 m, to
                // either side.
                if (MathF.Abs(road.Curvature) > 1f / 30f)
                {
                    if (p.SpeedKmh >= 110f)
                    {
                        Assert.Fail($"route {r} takes a tight corner at {p.SpeedKmh:F0} km/h");
                    }
                }
                // Adds this point's share of the mean, so the total is the average offset once the
                // loop ends.
                meanOffset[r] += at.Lateral / points.Count;
            }
            Assert.InRange(track.AiRoutes[r].LapSeconds, 20f, 120f);
        }
        // Lateral is positive along the road's Right vector, so a negative mean is a lean to the
        // left.
        Assert.True(meanOffset[0] < -0.3f && meanOffset[1] > 0.3f, "route 0 should lean left and route 1 right");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Grandstand_stands_off_the_road_by_the_finish_with_crowd_zones_on_the_road_beside_it(int index)
    {
        var track = TrackCatalog.Build(index);
        var stand = track.Grandstand;
        var toRoad = new Vector3(MathF.Sin(stand.Yaw), 0f, MathF.Cos(stand.Yaw));
        // A quarter turn of toRoad on the ground plane, giving the direction of the stand's length
        // (Size.X), while toRoad carries its depth (Size.Z).
        var along = new Vector3(toRoad.Z, 0f, -toRoad.X);
        // Steps of -1, 0 and 1 on both axes test the corners, the middles of the sides and the
        // centre.
        for (int x = -1; x <= 1; x++)
        {
            for (int z = -1; z <= 1; z++)
            {
                var corner = stand.Position + along * (x * stand.Size.X / 2f) + toRoad * (z * stand.Size.Z / 2f);
                Assert.True(Project(track, corner).Off >= track.BarrierOffset, "grandstand stands in the run-off");
            }
        }
        // It looks at the road, and is close to the line.
        var foot = Project(track, stand.Position);
        // A stand on the right has a positive Lateral and must face along -Right; one on the left
        // must face along +Right.
        Assert.True(Vector3.Dot(toRoad, track.At(foot.Along).Right * -MathF.Sign(foot.Lateral)) > 0.99f);
        Assert.True(Vector3.Distance(stand.Position, track.FinishLine.Position) < 80f);

        Assert.InRange(track.CrowdZones.Count, 1, 2);
        foreach (var zone in track.CrowdZones)
        {
            Assert.True(Project(track, zone.Center).Off < 1f, "crowd zone is off the road");
            Assert.True(Vector2.Distance(Flat(zone.Center), Flat(stand.Position)) < stand.Size.X / 2f + track.BarrierOffset + stand.Size.Z);
            Assert.True(zone.Size.X >= track.RoadWidth && zone.Size.Y > 0f && zone.Size.Z > 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Scenery_keeps_clear_of_every_part_of_the_road(int index)
    {
        var track = TrackCatalog.Build(index);
        Assert.NotEmpty(track.Scenery);
        foreach (var item in track.Scenery)
        {
            // Project searches the whole lap, so an item set beside one stretch is also caught
            // when it lands too near another.
            float off = Project(track, item.Position).Off;
            if (off - item.Radius < track.RoadWidth / 2f + 4f)
            {
                Assert.Fail($"{item.Kind} at {item.Position} is {off:F1} m from the centreline");
            }
        }
    }
}
