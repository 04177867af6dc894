using System.Numerics;

namespace Velmora.Generation.Tracks;

/// <summary>Turns a <see cref="TrackDefinition"/> into everything a race on it needs.</summary>
public static class TrackBuilder
{
    public const float MinCornerRadius = 18f;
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
    public const int GridSlotCount = 7;
    public const float WaypointSpacing = 10f;

    public static TrackLayout Build(TrackDefinition definition)
    {
        if (definition.RoadWidth is < MinRoadWidth or > MaxRoadWidth)
        {
            throw new ArgumentException($"track '{definition.Name}': road width must be {MinRoadWidth}-{MaxRoadWidth} m");
        }
        var random = new Random(Seed(definition.Name));
        var palette = ThemePalette.For(definition.Theme);
        var samples = Centerline.Build(definition.Shape, out float length);
        float half = definition.RoadWidth / 2f;
        float barrier = half + RunOffWidth;
        var kerbs = KerbFlags(samples);
        var surface = new TrackSurface(samples, length, definition.RoadWidth, RunOffWidth, KerbWidth, kerbs, palette);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in samples)
        {
            min = Vector2.Min(min, new Vector2(s.Position.X, s.Position.Z));
            max = Vector2.Max(max, new Vector2(s.Position.X, s.Position.Z));
        }
        min -= new Vector2(barrier + 1f);
        max += new Vector2(barrier + 1f);

        var finish = GateAt(samples, length, 0f, 2f * barrier);
        var grid = Grid(samples, length, half);
        float chainStart = grid[0].Distance + WaypointSpacing;
        var waypoints = Waypoints(samples, length, chainStart);

        var line0 = RacingLine.Offsets(samples, half, -0.9f, 1.5f);
        var line1 = RacingLine.Offsets(samples, half, 0.9f, 0.8f);
        var routes = new[] { Route(samples, length, line0, chainStart), Route(samples, length, line1, chainStart) };
        var reference = RacingLine.Speeds(samples, line0, DrivingStyle.Reference, out var steps);
        float referenceLap = RacingLine.LapSeconds(reference, steps);

        var checkpoints = Checkpoints(samples, length, 2f * barrier);
        var pickups = Pickups(samples, length, line0, chainStart);
        var stand = PlaceGrandstand(samples, length, barrier, surface);
        var crowd = CrowdZones(samples, length, barrier, stand);
        var boxes = Boxes(samples, length, half, kerbs, pickups, random);

        var ground = new GroundField(surface, samples, min, max, palette);
        var placer = new SceneryPlacer(samples, length, surface, ground, palette, random, min, max, definition.TimeOfDay == TimeOfDay.Night);
        placer.KeepOut(stand.Grandstand.Position, new Vector2(stand.Grandstand.Size.X / 2f + 4f, stand.Grandstand.Size.Z / 2f + 4f), stand.Grandstand.Yaw);
        placer.KeepOut(finish.Position, new Vector2(barrier + 4f, 3f), finish.Yaw);
        placer.Place();

        var meshes = new TrackMeshes(
            TrackMeshBuilder.Chunks(samples, length, definition.RoadWidth, barrier, kerbs, palette),
            ground.ToMesh(palette, random),
            TrackMeshBuilder.StartFinish(samples, length, definition.RoadWidth, grid),
            TrackMeshBuilder.Grandstand(stand.Grandstand, random),
            placer.BuildMeshes(finish),
            TrackMeshBuilder.Crate());

        return new TrackLayout
        {
            Definition = definition,
            Length = length,
            BarrierOffset = barrier,
            Centerline = samples,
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
            Obstacles = SceneryColliders.Build(placer.Instances, stand.Grandstand, boxes, finish, barrier, definition.RoadWidth),
            BoundsMin = min,
            BoundsMax = max,
        };
    }

    /// <summary>Centreline interpolated at any distance round the lap (wraps).</summary>
    public static CenterlineSample At(IReadOnlyList<CenterlineSample> samples, float length, float distance)
    {
        int n = samples.Count;
        float d = ((distance % length) + length) % length;
        float f = d / length * n;
        int i = Math.Min((int)f, n - 1);
        float t = f - i;
        var a = samples[i];
        var b = samples[(i + 1) % n];
        return new CenterlineSample(
            Vector3.Lerp(a.Position, b.Position, t),
            Vector3.Normalize(Vector3.Lerp(a.Tangent, b.Tangent, t)),
            Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, t)),
            d,
            a.Curvature + (b.Curvature - a.Curvature) * t);
    }

    private static int Seed(string name)
    {
        // Stable across runs, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }
        return (int)(h & 0x7fffffff);
    }

    private static bool[] KerbFlags(IReadOnlyList<CenterlineSample> samples)
    {
        int n = samples.Count;
        float step = samples[1].Distance;
        int lead = (int)MathF.Ceiling(8f / step);
        var kerbs = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (MathF.Abs(samples[i].Curvature) < 1f / KerbRadius)
            {
                continue;
            }
            // Run the kerb a little either side of the bend.
            for (int k = -lead; k <= lead; k++)
            {
                kerbs[(i + k + n) % n] = true;
            }
        }
        return kerbs;
    }

    private static Gate GateAt(IReadOnlyList<CenterlineSample> samples, float length, float distance, float width)
    {
        var s = At(samples, length, distance);
        return new Gate(s.Position, TrackMath.Horizontal(s.Tangent), width, s.Distance);
    }

    private static GridSlot[] Grid(IReadOnlyList<CenterlineSample> samples, float length, float half)
    {
        var slots = new GridSlot[GridSlotCount];
        float lateral = MathF.Min(3f, half - 2f);
        for (int i = 0; i < slots.Length; i++)
        {
            // Staggered two-wide, front slot 0 furthest up the road, the player's last at the back.
            float d = GridStart + (slots.Length - 1 - i) * GridRowGap;
            var s = At(samples, length, d);
            var forward = TrackMath.Horizontal(s.Tangent);
            float side = i % 2 == 0 ? -lateral : lateral;
            slots[i] = new GridSlot(s.At(side), forward, TrackMath.YawOf(forward), d);
        }
        return slots;
    }

    private static Waypoint[] Waypoints(IReadOnlyList<CenterlineSample> samples, float length, float start)
    {
        int count = Math.Max(1, (int)MathF.Round((length - start) / WaypointSpacing));
        float spacing = (length - start) / count;
        var points = new Waypoint[count + 1];
        for (int k = 0; k <= count; k++)
        {
            float d = start + k * spacing;
            var s = At(samples, length, d);
            points[k] = new Waypoint(s.Position, TrackMath.Horizontal(s.Tangent), d);
        }
        return points;
    }

    private static AiRoute Route(IReadOnlyList<CenterlineSample> samples, float length, float[] offsets, float start)
    {
        var speeds = RacingLine.Speeds(samples, offsets, DrivingStyle.Ai, out _);
        int n = samples.Count;
        int count = (int)MathF.Round(length / RacingLine.RouteSpacing);
        float spacing = length / count;
        var points = new RoutePoint[count];
        for (int k = 0; k < count; k++)
        {
            float d = (start + k * spacing) % length;
            float f = d / length * n;
            int i = Math.Min((int)f, n - 1);
            int j = (i + 1) % n;
            float t = f - i;
            float offset = offsets[i] + (offsets[j] - offsets[i]) * t;
            // Square speed runs linearly under steady braking, so blend that.
            float v = MathF.Sqrt(speeds[i] * speeds[i] + (speeds[j] * speeds[j] - speeds[i] * speeds[i]) * t);
            points[k] = new RoutePoint(At(samples, length, d).At(offset), v * 3.6f, d, offset);
        }
        return new AiRoute(points);
    }

    /// <summary>Checkpoints keep this far from the finish line, along the road and as the crow flies.</summary>
    public const float CheckpointFinishClearance = 60f;

    private static Gate[] Checkpoints(IReadOnlyList<CenterlineSample> samples, float length, float width)
    {
        int count = Math.Clamp((int)MathF.Round(length / 300f), 4, 8);
        float gap = length / (count + 1);
        var finish = samples[0].Position;
        var gates = new Gate[count];
        for (int k = 0; k < count; k++)
        {
            // Evenly spaced, unless that lands next to the finish straight on a track that
            // doubles back past it; then slide along a little.
            float ideal = gap * (k + 1);
            float chosen = ideal;
            for (float shift = 0f; shift <= 0.4f * gap; shift += Centerline.Spacing)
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
            gates[k] = GateAt(samples, length, chosen, width);
        }
        return gates;

        bool Clear(float d) =>
            d >= CheckpointFinishClearance && d <= length - CheckpointFinishClearance &&
            Vector3.Distance(At(samples, length, d).Position, finish) >= CheckpointFinishClearance;
    }

    private static NosPickup[] Pickups(IReadOnlyList<CenterlineSample> samples, float length, float[] line, float chainStart)
    {
        int count = Math.Clamp((int)MathF.Round(length / 450f), 3, 6);
        int n = samples.Count;
        float step = length / n;
        float from = chainStart + 60f, to = length - 60f;
        var pickups = new NosPickup[count];
        for (int k = 0; k < count; k++)
        {
            // Nudge each one to the straightest bit nearby: boosting mid-corner is no fun.
            float d0 = from + (to - from) * (k + 0.5f) / count;
            int best = (int)(d0 / step);
            for (int i = (int)((d0 - 40f) / step); i <= (int)((d0 + 40f) / step); i++)
            {
                int w = (i % n + n) % n;
                if (MathF.Abs(samples[w].Curvature) < MathF.Abs(samples[best % n].Curvature) - 1e-4f)
                {
                    best = w;
                }
            }
            best %= n;
            pickups[k] = new NosPickup(samples[best].At(line[best]), samples[best].Distance);
        }
        return pickups;
    }

    private readonly record struct StandPlacement(Grandstand Grandstand, float Distance);

    private static StandPlacement PlaceGrandstand(IReadOnlyList<CenterlineSample> samples, float length, float barrier, TrackSurface surface)
    {
        var size = new Vector3(60f, 11f, 14f);
        const float Distance = -20f;
        var s = At(samples, length, Distance);
        var along = TrackMath.Horizontal(s.Tangent);

        // Outside the loop if it fits there: the side the circuit does not turn towards.
        float turning = 0f;
        foreach (var q in samples)
        {
            turning += q.Curvature;
        }
        float preferred = turning > 0f ? -1f : 1f;
        var stand = StandOn(preferred);
        return Clear(stand.Grandstand) ? stand : StandOn(-preferred);

        StandPlacement StandOn(float side)
        {
            var centre = s.At(side * (barrier + 3f + size.Z / 2f));
            return new StandPlacement(new Grandstand(centre, TrackMath.YawOf(s.Right * -side), size), Distance);
        }

        bool Clear(Grandstand g)
        {
            var toRoad = new Vector3(MathF.Sin(g.Yaw), 0f, MathF.Cos(g.Yaw));
            for (int x = -1; x <= 1; x++)
            {
                for (int z = -1; z <= 1; z++)
                {
                    var corner = g.Position + along * (x * size.X / 2f) + toRoad * (z * size.Z / 2f);
                    if (surface.DistanceToCentreline(corner) < barrier + 2f)
                    {
                        return false;
                    }
                }
            }
            return true;
        }
    }

    private static CrowdZone[] CrowdZones(IReadOnlyList<CenterlineSample> samples, float length, float barrier, StandPlacement stand)
    {
        float half = stand.Grandstand.Size.X / 2f;
        var zones = new CrowdZone[2];
        for (int k = 0; k < 2; k++)
        {
            var s = At(samples, length, stand.Distance - half / 2f + k * half);
            zones[k] = new CrowdZone(s.Position + Vector3.UnitY * 4f, new Vector3(2f * barrier, 8f, half), TrackMath.YawOf(s.Tangent));
        }
        return zones;
    }

    private static BoxStack[] Boxes(IReadOnlyList<CenterlineSample> samples, float length, float half, bool[] kerbs, NosPickup[] pickups, Random random)
    {
        int n = samples.Count;
        float step = length / n;
        int count = Math.Clamp((int)(length / 350f), 3, 6);
        var stacks = new List<BoxStack>();
        for (int k = 0; k < count; k++)
        {
            float d0 = 120f + (length - 220f) * k / count;
            float d1 = 120f + (length - 220f) * (k + 1) / count;
            // Walk forward to a straight stretch without kerbs.
            for (float d = d0; d < d1; d += step)
            {
                int i = (int)(d / step) % n;
                if (kerbs[i] || MathF.Abs(samples[i].Curvature) > 1f / 400f || pickups.Any(p => MathF.Abs(p.Distance - d) < 25f))
                {
                    continue;
                }
                float side = k % 2 == 0 ? 1f : -1f;
                var s = samples[i];
                float yaw = TrackMath.YawOf(s.Tangent) + (random.NextSingle() - 0.5f) * 0.6f;
                stacks.Add(new BoxStack(s.At(side * (half + 3.2f)), yaw, 1f, 2 + random.Next(2)));
                break;
            }
        }
        return [.. stacks];
    }
}
