using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>
/// One corner of the centreline polygon. The road runs straight between corners and rounds
/// each one with an arc of <paramref name="Radius"/> metres, so it passes inside the point
/// rather than through it. <paramref name="Height"/> is the road elevation at the corner.
/// </summary>
public readonly record struct TrackPoint(float X, float Z, float Radius, float Height = 0f);

/// <summary>
/// A closed circuit shape: corner points in driving order. The finish line sits on the
/// straight from point 0 to point 1, <see cref="StartFraction"/> of the way along it.
/// Mirrored and reversed copies keep the <see cref="Id"/> of the layout they come from.
/// </summary>
public sealed record TrackShape(string Id, IReadOnlyList<TrackPoint> Points, float StartFraction = 0.5f)
{
    /// <summary>Same shape flipped left to right, so every corner turns the other way.</summary>
    public TrackShape Mirrored() =>
        this with { Points = Points.Select(p => p with { X = -p.X }).ToArray() };

    /// <summary>Same shape driven the other way round, keeping the main straight.</summary>
    public TrackShape Reversed()
    {
        // Start with point 1 so the first leg is still the main straight, just flipped.
        int n = Points.Count;
        var points = new TrackPoint[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = Points[(1 - i + n) % n];
        }
        return this with { Points = points, StartFraction = 1f - StartFraction };
    }
}

/// <summary>Everything that makes one of the game's circuits: shape, dressing and the lap to beat.</summary>
/// <param name="RoadWidth">Tarmac width in metres.</param>
/// <param name="TimeTarget">Lap time in seconds to beat in the timed mode.</param>
/// <param name="CheckPoints">Checkpoint gates round the lap (at most <see cref="MaxCheckPoints"/>); 0 spaces them by the lap's length.</param>
public sealed record TrackDefinition(
    string Name,
    TrackShape Shape,
    float RoadWidth,
    SceneryTheme Theme,
    TimeOfDay TimeOfDay,
    float TimeTarget,
    int CheckPoints = 0)
{
    /// <summary>Most checkpoint gates a track may have.</summary>
    public const int MaxCheckPoints = 10;
}

public enum SceneryTheme
{
    Meadow,
    Forest,
    Desert,
    Snow,
    City,
    Coast,
    Autumn,
}

/// <summary>Sky and light for a track. <see cref="SunDirection"/> points from the ground towards the sun.</summary>
public sealed record TimeOfDay(
    string Name,
    Color SkyColor,
    Color HorizonColor,
    Vector3 SunDirection,
    Color SunColor,
    Color AmbientColor,
    Color FogColor,
    float FogStart,
    float FogEnd)
{
    public static readonly TimeOfDay Morning = new(
        "Morning", new(0.52f, 0.70f, 0.93f), new(0.93f, 0.86f, 0.76f), Vector3.Normalize(new(0.8f, 0.45f, 0.3f)),
        new(1.00f, 0.92f, 0.80f), new(0.42f, 0.45f, 0.52f), new(0.84f, 0.84f, 0.85f), 250f, 1300f);

    public static readonly TimeOfDay Noon = new(
        "Noon", new(0.38f, 0.62f, 0.95f), new(0.75f, 0.85f, 0.96f), Vector3.Normalize(new(0.25f, 1f, 0.15f)),
        new(1.00f, 0.98f, 0.94f), new(0.46f, 0.50f, 0.56f), new(0.74f, 0.83f, 0.94f), 400f, 1800f);

    public static readonly TimeOfDay Afternoon = new(
        "Afternoon", new(0.42f, 0.63f, 0.90f), new(0.86f, 0.86f, 0.84f), Vector3.Normalize(new(-0.6f, 0.7f, -0.4f)),
        new(1.00f, 0.94f, 0.84f), new(0.45f, 0.46f, 0.50f), new(0.80f, 0.82f, 0.86f), 350f, 1600f);

    public static readonly TimeOfDay Sunset = new(
        "Sunset", new(0.36f, 0.38f, 0.62f), new(0.98f, 0.58f, 0.32f), Vector3.Normalize(new(-0.9f, 0.18f, 0.35f)),
        new(1.00f, 0.66f, 0.40f), new(0.40f, 0.34f, 0.40f), new(0.86f, 0.58f, 0.44f), 200f, 1100f);

    public static readonly TimeOfDay Overcast = new(
        "Overcast", new(0.62f, 0.65f, 0.70f), new(0.74f, 0.75f, 0.77f), Vector3.Normalize(new(0.2f, 1f, -0.3f)),
        new(0.78f, 0.78f, 0.80f), new(0.55f, 0.56f, 0.58f), new(0.70f, 0.71f, 0.73f), 120f, 900f);

    public static readonly TimeOfDay Night = new(
        "Night", new(0.02f, 0.03f, 0.09f), new(0.08f, 0.09f, 0.18f), Vector3.Normalize(new(0.3f, 0.8f, -0.5f)),
        new(0.35f, 0.40f, 0.60f), new(0.16f, 0.17f, 0.24f), new(0.05f, 0.06f, 0.12f), 120f, 800f);
}
