/*
 * Turns a track definition into a finished, drivable layout: centreline, driving surface, start
 * grid, waypoints, AI lines, checkpoints, pickups, crates, grandstand, scenery, meshes and
 * obstacles. Build drives it all. It samples the shape into a centreline, and the private helpers
 * then place things by distance along that line plus a sideways offset, positive to the right.
 * Later steps feed on earlier ones, so the order matters: the grid fixes where the waypoint chain
 * starts, kerbs and pickups decide where crates may stand, and the stand is placed before the
 * crowd zones and scenery. The helpers keep no state of their own and wrap sample indices round
 * the closed lap.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>Turns a <see cref="TrackDefinition"/> into everything a race on it needs.</summary>
public static class TrackBuilder
{
    public const float MinCornerRadius = 18f;
    /// <summary>
    /// Both width limits are inclusive: Build accepts exactly 10 and exactly 14 and throws outside
    /// them. The grid's sideways spacing also leans on the lower limit.
    /// </summary>
    public const float MinRoadWidth = 10f;
    public const float MaxRoadWidth = 14f;

    /// <summary>Grass or sand between the road edge and the barrier.</summary>
    public const float RunOffWidth = 6f;
    public const float KerbWidth = 1.5f;

    /// <summary>Kerbs go where the road bends tighter than this.</summary>
    public const float KerbRadius = 110f;

    /// <summary>The back slot of the grid sits this far past the finish line.</summary>
    public const float GridStart = 8f;
    public const float GridRowGap = 6f;
    /// <summary>
    /// TrackLayout.PlayerSlot is 6, the last index of a grid this size. Change the two together, or
    /// the player no longer starts from the back slot.
    /// </summary>
    public const int GridSlotCount = 7;
    /// <summary>
    /// A target, not the exact gap: Waypoints stretches or shrinks it a little so that the last
    /// point lands on the finish.
    /// </summary>
    public const float WaypointSpacing = 10f;

    public static TrackLayout Build(TrackDefinition definition)
    {
        if (definition.RoadWidth is < MinRoadWidth or > MaxRoadWidth)
        {
            throw new ArgumentException($"track '{definition.Name}': road width must be {MinRoadWidth}-{MaxRoadWidth} m");
        }
        // Equal names give equal seeds, so renaming a track reseeds its dressing. The generator is
        // handed on in a fixed order: crates, scenery placement, ground mesh, grandstand, scenery
        // meshes. An extra draw in one step can shift the results of those after it.
        var random = new SeededRandom(Seed(definition.Name));
        var palette = ThemePalette.For(definition.Theme);
        var centerline = CenterlineBuilder.Build(definition.Shape);
        float half = definition.RoadWidth / 2f;
        float barrier = half + RunOffWidth;
        var kerbs = KerbFlags(centerline);
        var surface = new TrackSurface(centerline, definition.RoadWidth, RunOffWidth, KerbWidth, kerbs, palette);

        // Starting from the opposite extremes lets the first sample replace both corners. The Y of
        // these vectors holds world Z.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in centerline)
        {
            min = Vector2.Min(min, new Vector2(s.Position.X, s.Position.Z));
            max = Vector2.Max(max, new Vector2(s.Position.X, s.Position.Z));
        }
        // The samples lie on the centreline while the barriers stand to either side, so the box
        // grows by the barrier offset and 1 m more. A 14 m road has its barrier at 7 + 6 = 13 m
        // and grows by 14 m.
        min -= new Vector2(barrier + 1f);
        max += new Vector2(barrier + 1f);

        var finish = GateAt(centerline, 0f, 2f * barrier);
        var grid = Grid(centerline, half);
        // Slot 0 is the front of the grid, at 8 + 6 * 6 = 44 m, so the chain starts at 54 m, ahead
        // of every car. Waypoints, AI routes and pickups are all measured from here.
        float chainStart = grid[0].Distance + WaypointSpacing;
        var waypoints = Waypoints(centerline, chainStart);

        var line0 = RacingLine.Offsets(centerline, half, -0.9f, 1.5f);
        var line1 = RacingLine.Offsets(centerline, half, 0.9f, 0.8f);
        var routes = new[] { Route(centerline, line0, chainStart), Route(centerline, line1, chainStart) };
        // The reference lap uses the same line as route 0 but a different driving style. The
        // speeds and steps come from one call and go to LapSeconds as a pair.
        var reference = RacingLine.Speeds(centerline, line0, DrivingStyle.Reference, out var steps);
        float referenceLap = RacingLine.LapSeconds(reference, steps);

        var checkpoints = Checkpoints(centerline, 2f * barrier, definition.CheckPoints);
        var pickups = Pickups(centerline, line0, chainStart);
        var stand = PlaceGrandstand(centerline, barrier, surface);
        var crowd = CrowdZones(centerline, barrier, stand);
        var boxes = Boxes(centerline, barrier, kerbs, pickups, random);

        var ground = new GroundField(surface, centerline, min, max, palette);
        var placer = new SceneryPlacer(centerline, surface, ground, palette, random, min, max);
        // Keep-out areas are registered before Place runs. Here it is half the stand's footprint
        // plus 4 m, 34 by 11 for a 60 by 14 stand, turned with the stand.
        placer.KeepOut(stand.Grandstand.Position, new Vector2(stand.Grandstand.Size.X / 2f + 4f, stand.Grandstand.Size.Z / 2f + 4f), stand.Grandstand.Yaw);
        placer.KeepOut(finish.Position, new Vector2(barrier + 4f, 3f), finish.Yaw);
        placer.Place();

        // The start line is passed as a function and made when first asked for. It takes no random
        // numbers, so the moment of its making cannot disturb the seeded sequence; the meshes that
        // do draw are built right here, in argument order.
        var meshes = new TrackMeshes(
            TrackMeshBuilder.Chunks(centerline, definition.RoadWidth, barrier, kerbs, palette, line0),
            ground.ToMesh(palette, random),
            () => TrackMeshBuilder.StartFinish(centerline, definition.RoadWidth, grid),
            TrackMeshBuilder.Grandstand(stand.Grandstand, random),
            new SceneryMesher(palette, random, definition.TimeOfDay == TimeOfDay.Night).Build(placer.Instances),
            TrackMeshBuilder.Crate());

        return new TrackLayout
        {
            Definition = definition,
            Length = centerline.Length,
            BarrierOffset = barrier,
            Centerline = centerline,
            FinishLine = finish,
            Grid = grid,
            Waypoints = waypoints,
            AiRoutes = routes,
            ReferenceLapSeconds = referenceLap,
            Checkpoints = checkpoints,
            NosPickups = pickups,
            Boxes = boxes,
            Scenery = placer.Instances,
            Grandstand = stand.Grandstand,
            CrowdZones = crowd,
            Meshes = meshes,
            Surface = surface,
            Obstacles = SceneryColliders.Build(placer.Instances, stand.Grandstand, boxes, finish, barrier),
            BoundsMin = min,
            BoundsMax = max,
        };
    }

    private static int Seed(string name)
    {
        // Stable across runs, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in name)
        {
            // Relies on unsigned multiplication wrapping round on overflow; a checked context
            // would throw instead.
            h = (h ^ c) * 16777619;
        }
        // Clearing the top bit keeps the seed from turning negative in the cast.
        return (int)(h & 0x7fffffff);
    }

    private static bool[] KerbFlags(Centerline centerline)
    {
        int n = centerline.Count;
        // The distance of sample 1 serves as the spacing of the whole line, so samples must be
        // evenly spaced and start at 0. With 2 m steps, the 8 m run-up becomes 4 samples.
        float step = centerline[1].Distance;
        int lead = (int)MathF.Ceiling(8f / step);
        var kerbs = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (MathF.Abs(centerline[i].Curvature) < 1f / KerbRadius)
            {
                continue;
            }
            // Run the kerb a little either side of the bend.
            for (int k = -lead; k <= lead; k++)
            {
                // Adding n before the remainder keeps the index from going negative, so a bend
                // just after the finish line also gets kerbs before it: with n = 500, i = 1 and k
                // = -4 give 497.
                kerbs[(i + k + n) % n] = true;
            }
        }
        return kerbs;
    }

    private static Gate GateAt(Centerline centerline, float distance, float width)
    {
        var s = centerline.At(distance);
        return new Gate(s.Position, TrackMath.Horizontal(s.Tangent), width, s.Distance);
    }

    private static GridSlot[] Grid(Centerline centerline, float half)
    {
        var slots = new GridSlot[GridSlotCount];
        // Keeps slots at least 2 m from the road edge. For permitted widths, half is 5 to 7 m, so
        // the result is 3 m.
        float lateral = MathF.Min(3f, half - 2f);
        for (int i = 0; i < slots.Length; i++)
        {
            // Staggered two-wide, front slot 0 furthest up the road, the player's last at the back.
            float d = GridStart + (slots.Length - 1 - i) * GridRowGap;
            var s = centerline.At(d);
            var forward = TrackMath.Horizontal(s.Tangent);
            float side = i % 2 == 0 ? -lateral : lateral;
            // At on the centreline takes a distance along the lap; At on a sample takes a sideways
            // offset.
            slots[i] = new GridSlot(s.At(side), forward, TrackMath.YawOf(forward), d);
        }
        return slots;
    }

    private static Waypoint[] Waypoints(Centerline centerline, float start)
    {
        // Rounds to whole steps, at least one so the division below is defined. For a 1000 m lap
        // starting at 54 m, 946 / 10 rounds to 95 steps of about 9.96 m, giving 96 points with
        // both ends included.
        int count = Math.Max(1, (int)MathF.Round((centerline.Length - start) / WaypointSpacing));
        float spacing = (centerline.Length - start) / count;
        var points = new Waypoint[count + 1];
        for (int k = 0; k <= count; k++)
        {
            float d = start + k * spacing;
            var s = centerline.At(d);
            points[k] = new Waypoint(s.Position, TrackMath.Horizontal(s.Tangent), d);
        }
        return points;
    }

    private static AiRoute Route(Centerline centerline, float[] offsets, float start)
    {
        var speeds = RacingLine.Speeds(centerline, offsets, DrivingStyle.Ai, out _);
        int n = centerline.Count;
        int count = (int)MathF.Round(centerline.Length / RacingLine.RouteSpacing);
        float spacing = centerline.Length / count;
        // No closing point, unlike Waypoints: the route is a loop, and a point at index count
        // would repeat point 0.
        var points = new RoutePoint[count];
        for (int k = 0; k < count; k++)
        {
            // Points past the finish wrap to small distances, so distance along the route drops
            // once per lap instead of rising throughout.
            float d = (start + k * spacing) % centerline.Length;
            float f = d / centerline.Length * n;
            // Rounding can bring f up to n, which would index past the end; the cap holds it on
            // the last sample, which blends towards sample 0.
            int i = Math.Min((int)f, n - 1);
            int j = (i + 1) % n;
            float t = f - i;
            float offset = offsets[i] + (offsets[j] - offsets[i]) * t;
            // Square speed runs linearly under steady braking, so blend that.
            float v = MathF.Sqrt(speeds[i] * speeds[i] + (speeds[j] * speeds[j] - speeds[i] * speeds[i]) * t);
            // Speeds are worked out in m/s and stored in km/h. Halfway between samples of 10 and
            // 20 m/s the blend gives the root of 250, about 15.8 m/s or 56.9 km/h.
            points[k] = new RoutePoint(centerline.At(d).At(offset), v * 3.6f, d, offset);
        }
        return new AiRoute(points);
    }

    /// <summary>Checkpoints keep this far from the finish line, along the road and as the crow flies.</summary>
    public const float CheckpointFinishClearance = 60f;

    private static Gate[] Checkpoints(Centerline centerline, float width, int wanted)
    {
        // A positive request is capped at the maximum; otherwise length decides. A 1700 m lap
        // gives 5.67, rounded to 6 gates.
        int count = wanted > 0 ? Math.Min(wanted, TrackDefinition.MaxCheckPoints) : Math.Clamp((int)MathF.Round(centerline.Length / 300f), 4, 8);
        // One more gap than gates keeps the finish line itself free: 6 gates on 1700 m stand about
        // 243 m apart.
        float gap = centerline.Length / (count + 1);
        var finish = centerline[0].Position;
        var gates = new Gate[count];
        for (int k = 0; k < count; k++)
        {
            // Evenly spaced, unless that lands next to the finish straight on a track that
            // doubles back past it; then slide along a little.
            float ideal = gap * (k + 1);
            // Stays in force when no shifted position is clear. The search tries the smallest
            // shifts first, forward before back, and stops at 0.4 of a gap, so two neighbours
            // moving towards each other still keep their order.
            float chosen = ideal;
            for (float shift = 0f; shift <= 0.4f * gap; shift += CenterlineBuilder.Spacing)
            {
                if (Clear(ideal + shift))
                {
                    chosen = ideal + shift;
                    break;
                }
                if (Clear(ideal - shift))
                {
                    chosen = ideal - shift;
                    break;
                }
            }
            gates[k] = GateAt(centerline, chosen, width);
        }
        return gates;

        // The along-the-road test runs first and rules out distances off either end of the lap.
        // The straight-line test catches road that is far along the lap yet passes close to the
        // finish.
        bool Clear(float d) =>
            d >= CheckpointFinishClearance && d <= centerline.Length - CheckpointFinishClearance &&
            Vector3.Distance(centerline.At(d).Position, finish) >= CheckpointFinishClearance;
    }

    private static NosPickup[] Pickups(Centerline centerline, float[] racingLine, float chainStart)
    {
        int count = Math.Clamp((int)MathF.Round(centerline.Length / 450f), 3, 6);
        int n = centerline.Count;
        float step = centerline.Length / n;
        // The usable stretch is cut into equal shares and each pickup aims for the middle of one.
        // On a 1700 m lap with the chain starting at 54 m, 4 pickups share 114 to 1640 m and the
        // first aims for about 305 m.
        float from = chainStart + 60f, to = centerline.Length - 60f;
        var pickups = new NosPickup[count];
        for (int k = 0; k < count; k++)
        {
            // Nudge each one to the straightest bit nearby: boosting mid-corner is no fun.
            float d0 = from + (to - from) * (k + 0.5f) / count;
            int best = (int)(d0 / step);
            for (int i = (int)((d0 - 40f) / step); i <= (int)((d0 + 40f) / step); i++)
            {
                int w = (i % n + n) % n;
                // The small margin means a sample must be clearly straighter to win, so a pickup
                // already on a straight stays put instead of drifting on rounding noise.
                if (MathF.Abs(centerline[w].Curvature) < MathF.Abs(centerline[best % n].Curvature) - 1e-4f)
                {
                    best = w;
                }
            }
            best %= n;
            pickups[k] = new NosPickup(centerline[best].At(racingLine[best]), centerline[best].Distance);
        }
        return pickups;
    }

    /// <summary>
    /// Carries the distance along the lap beside the stand, which has no such field, because
    /// CrowdZones needs it.
    /// </summary>
    private readonly record struct StandPlacement(Grandstand Grandstand, float Distance);

    private static StandPlacement PlaceGrandstand(Centerline centerline, float barrier, TrackSurface surface)
    {
        var size = new Vector3(60f, 11f, 14f);
        // Negative, so 20 m before the finish; relies on the centreline wrapping distances.
        const float Distance = -20f;
        var s = centerline.At(Distance);
        var along = TrackMath.Horizontal(s.Tangent);

        // Outside the loop if it fits there: the side the circuit does not turn towards.
        float turning = 0f;
        // The signs of the summed curvature show which way the lap turns overall. A positive sum
        // puts the stand at a negative offset, on the left.
        foreach (var q in centerline)
        {
            turning += q.Curvature;
        }
        float preferred = turning > 0f ? -1f : 1f;
        var stand = StandOn(preferred);
        return Clear(stand.Grandstand) ? stand : StandOn(-preferred);

        StandPlacement StandOn(float side)
        {
            // Leaves 3 m between the barrier and the stand's front. With the barrier at 13 m the
            // centre lies 13 + 3 + 7 = 23 m out.
            var centre = s.At(side * (barrier + 3f + size.Z / 2f));
            return new StandPlacement(new Grandstand(centre, TrackMath.YawOf(s.Right * -side), size), Distance);
        }

        bool Clear(Grandstand g)
        {
            // Undoes YawOf, turning the yaw back into the direction the stand faces.
            var toRoad = new Vector3(MathF.Sin(g.Yaw), 0f, MathF.Cos(g.Yaw));
            for (int x = -1; x <= 1; x++)
            {
                for (int z = -1; z <= 1; z++)
                {
                    var corner = g.Position + along * (x * size.X / 2f) + toRoad * (z * size.Z / 2f);
                    // Tests nine points: corners, edge middles and centre. The 2 m limit is below
                    // the 3 m gap the stand is placed with, so a straight road in front does not
                    // reject it, while another part of the lap running close by does.
                    if (surface.DistanceToCentreline(corner) < barrier + 2f)
                    {
                        return false;
                    }
                }
            }
            return true;
        }
    }

    private static CrowdZone[] CrowdZones(Centerline centerline, float barrier, StandPlacement stand)
    {
        float half = stand.Grandstand.Size.X / 2f;
        var zones = new CrowdZone[2];
        for (int k = 0; k < 2; k++)
        {
            // Two zones, each half the stand's length, meet end to end: for a 60 m stand at -20
            // they centre on -35 and -5 and together cover -50 to 10.
            var s = centerline.At(stand.Distance - half / 2f + k * half);
            // Raising the centre by 4 m, half the 8 m height, rests the box on the road.
            zones[k] = new CrowdZone(s.Position + Vector3.UnitY * 4f, new Vector3(2f * barrier, 8f, half), TrackMath.YawOf(s.Tangent));
        }
        return zones;
    }

    private static BoxStack[] Boxes(Centerline centerline, float barrier, bool[] kerbs, NosPickup[] pickups, SeededRandom random)
    {
        int n = centerline.Count;
        float step = centerline.Length / n;
        // Truncates where the pickups round: 1700 / 350 gives 4. The stretch from 120 m to 100 m
        // before the finish is then split into that many sections.
        int count = Math.Clamp((int)(centerline.Length / 350f), 3, 6);
        var stacks = new List<BoxStack>();
        for (int k = 0; k < count; k++)
        {
            float d0 = 120f + (centerline.Length - 220f) * k / count;
            float d1 = 120f + (centerline.Length - 220f) * (k + 1) / count;
            // Walk forward to a straight stretch without kerbs.
            for (float d = d0; d < d1; d += step)
            {
                int i = (int)(d / step) % n;
                // A spot needs no kerb, a bend no tighter than 400 m radius and no pickup within
                // 25 m. A section with no such spot gets no stack, so fewer than count may come
                // back.
                if (kerbs[i] || MathF.Abs(centerline[i].Curvature) > 1f / 400f || pickups.Any(p => MathF.Abs(p.Distance - d) < 25f))
                {
                    continue;
                }
                float side = k % 2 == 0 ? 1f : -1f;
                var s = centerline[i];
                // Random numbers are drawn after a spot is found, so how many are used depends on
                // how many stacks are placed.
                float yaw = TrackMath.YawOf(s.Tangent) + (random.NextSingle() - 0.5f) * 0.6f;
                // Against the barrier: the gap behind a turned stack (under half a metre) is far
                // narrower than a car, so no car is caught between the crates and the barrier.
                const float Size = 1f;
                stacks.Add(new BoxStack(s.At(side * (barrier - Size - 0.05f)), yaw, Size, 2 + random.Next(2)));
                break;
            }
        }
        return [.. stacks];
    }
}
