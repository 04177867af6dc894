using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>A line across the track: finish line or checkpoint.</summary>
/// <param name="Forward">Unit horizontal driving direction through the gate.</param>
/// <param name="Width">Span between the barriers, so cars on the run-off still pass.</param>
/// <param name="Distance">Metres from the finish line along the centreline.</param>
public readonly record struct Gate(Vector3 Position, Vector3 Forward, float Width, float Distance)
{
    public Vector3 Right => new(-Forward.Z, 0f, Forward.X);
    public float Yaw => TrackMath.YawOf(Forward);
}

/// <summary>A start slot. <see cref="Yaw"/> turns +Z onto <see cref="Forward"/> about +Y.</summary>
public readonly record struct GridSlot(Vector3 Position, Vector3 Forward, float Yaw, float Distance);

/// <summary>One step of the lap chain a car follows from the grid to the finish.</summary>
public readonly record struct Waypoint(Vector3 Position, Vector3 Forward, float Distance);

/// <summary>A point on an AI racing line with the speed it is worth taking there.</summary>
/// <param name="Offset">Metres right of the centreline (negative is left).</param>
public readonly record struct RoutePoint(Vector3 Position, float SpeedKmh, float Distance, float Offset);

/// <summary>
/// A closed racing line. Point 0 is the first one ahead of the grid; after the last point the
/// line carries on at point 0 again.
/// </summary>
public sealed record AiRoute(IReadOnlyList<RoutePoint> Points)
{
    /// <summary>Seconds a lap takes when every point is passed at its speed.</summary>
    public float LapSeconds
    {
        get
        {
            float t = 0f;
            for (int i = 0; i < Points.Count; i++)
            {
                var a = Points[i];
                var b = Points[(i + 1) % Points.Count];
                float v = (a.SpeedKmh + b.SpeedKmh) / 2f / 3.6f;
                t += Vector3.Distance(a.Position, b.Position) / v;
            }
            return t;
        }
    }
}

/// <summary>A boost pickup lying on the racing line; <see cref="Position"/> is on the road surface.</summary>
public readonly record struct NosPickup(Vector3 Position, float Distance);

/// <summary>A loose stack of <see cref="Count"/> cubes of edge <see cref="BoxSize"/>, bottom at <see cref="Position"/>.</summary>
public readonly record struct BoxStack(Vector3 Position, float Yaw, float BoxSize, int Count);

public enum SceneryKind
{
    Tree,
    Pine,
    SnowPine,
    AutumnTree,
    Palm,
    Cactus,
    Bush,
    Rock,
    Building,
    Lamp,
    TrafficCone,
}

/// <summary>A piece of roadside dressing standing on the ground at <see cref="Position"/>.</summary>
/// <param name="Size">Bounding width, height and depth in metres before turning by <see cref="Yaw"/>.</param>
public readonly record struct SceneryInstance(SceneryKind Kind, Vector3 Position, float Yaw, Vector3 Size)
{
    /// <summary>Radius of the footprint, for keeping things apart.</summary>
    public float Radius => Kind == SceneryKind.Building
        ? MathF.Sqrt(Size.X * Size.X + Size.Z * Size.Z) / 2f
        : MathF.Max(Size.X, Size.Z) / 2f;
}

/// <summary>
/// The stand by the main straight. <see cref="Position"/> is the centre of its footprint on the
/// ground; local +Z (turned by <see cref="Yaw"/>) faces the road. Size is length along the road,
/// height and depth.
/// </summary>
public readonly record struct Grandstand(Vector3 Position, float Yaw, Vector3 Size);

/// <summary>A box on the road by the grandstand where the crowd is heard; local +Z follows the road.</summary>
public readonly record struct CrowdZone(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>
/// One stretch of road, cut so the renderer can skip what is out of view. Its meshes are made
/// on first use and kept: a run that draws nothing (headless) never makes them.
/// </summary>
public sealed class TrackChunk(float startDistance, float endDistance, Func<Mesh> road, Func<Mesh>? kerbs, Func<Mesh> barriers)
{
    private readonly Lazy<Mesh> road = new(road);
    private readonly Lazy<Mesh>? kerbs = kerbs is null ? null : new(kerbs);
    private readonly Lazy<Mesh> barriers = new(barriers);

    public float StartDistance { get; } = startDistance;
    public float EndDistance { get; } = endDistance;
    public Mesh Road => road.Value;

    /// <summary>Null on a stretch without kerbs (known without making the meshes).</summary>
    public Mesh? Kerbs => kerbs?.Value;
    public bool HasKerbs => kerbs is not null;
    public Mesh Barriers => barriers.Value;
}

/// <summary>
/// All geometry of a track, in world space, built once. The road chunks and the start line,
/// which nothing but drawing reads, are made when first asked for.
/// </summary>
public sealed class TrackMeshes(
    IReadOnlyList<TrackChunk> chunks,
    Mesh ground,
    Func<Mesh> startFinish,
    Mesh grandstand,
    IReadOnlyList<Mesh> scenery,
    Mesh crate)
{
    private readonly Lazy<Mesh> startFinish = new(startFinish);

    public IReadOnlyList<TrackChunk> Chunks { get; } = chunks;
    public Mesh Ground { get; } = ground;
    public Mesh StartFinish => startFinish.Value;
    public Mesh Grandstand { get; } = grandstand;
    public IReadOnlyList<Mesh> Scenery { get; } = scenery;
    public Mesh Crate { get; } = crate;

    /// <summary>Every world-space mesh (the crate is in its own local space and left out).</summary>
    public IEnumerable<Mesh> World
    {
        get
        {
            foreach (var chunk in Chunks)
            {
                yield return chunk.Road;
                if (chunk.Kerbs is { } kerbs)
                {
                    yield return kerbs;
                }
                yield return chunk.Barriers;
            }
            yield return Ground;
            yield return StartFinish;
            yield return Grandstand;
            foreach (var mesh in Scenery)
            {
                yield return mesh;
            }
        }
    }
}

/// <summary>A built track: everything a race needs, in world space (metres, +Y up).</summary>
public sealed class TrackLayout
{
    /// <summary>The player's start slot, at the back of the grid.</summary>
    public const int PlayerSlot = 6;

    /// <summary>Slots the AI cars take in a normal race: 0 up to this count.</summary>
    public const int AiSlotCount = 4;

    public required TrackDefinition Definition { get; init; }
    public required float Length { get; init; }
    public float RoadWidth => Definition.RoadWidth;

    /// <summary>Distance from the centreline to the barrier face.</summary>
    public required float BarrierOffset { get; init; }

    public required Centerline Centerline { get; init; }
    public required Gate FinishLine { get; init; }
    public required IReadOnlyList<GridSlot> Grid { get; init; }
    public required IReadOnlyList<Waypoint> Waypoints { get; init; }
    public required IReadOnlyList<AiRoute> AiRoutes { get; init; }

    /// <summary>Lap time on route 0 braking and accelerating like a tidy driver; the basis of the time target.</summary>
    public required float ReferenceLapSeconds { get; init; }
    public required IReadOnlyList<Gate> Checkpoints { get; init; }
    public required IReadOnlyList<NosPickup> NosPickups { get; init; }
    public required IReadOnlyList<BoxStack> Boxes { get; init; }
    public required IReadOnlyList<SceneryInstance> Scenery { get; init; }
    public required Grandstand Grandstand { get; init; }
    public required IReadOnlyList<CrowdZone> CrowdZones { get; init; }
    public required TrackMeshes Meshes { get; init; }
    public required TrackSurface Surface { get; init; }

    /// <summary>What of the dressing stops cars and cameras (checkpoint gates not included: they stand only where shown).</summary>
    public required Velmora.Platform.Vehicle.TrackObstacles Obstacles { get; init; }

    /// <summary>Horizontal extent of the track including barriers.</summary>
    public required Vector2 BoundsMin { get; init; }
    public required Vector2 BoundsMax { get; init; }

    public ThemePalette Palette => ThemePalette.For(Definition.Theme);

    /// <summary>Centreline at any distance from the finish line; wraps round the lap.</summary>
    public CenterlineSample At(float distance) => Centerline.At(distance);
}

public static class TrackMath
{
    /// <summary>Yaw about +Y that turns +Z onto the horizontal part of <paramref name="forward"/>.</summary>
    public static float YawOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    public static Vector3 Horizontal(Vector3 v)
    {
        var h = new Vector3(v.X, 0f, v.Z);
        float len = h.Length();
        return len > 1e-6f ? h / len : Vector3.UnitZ;
    }
}
