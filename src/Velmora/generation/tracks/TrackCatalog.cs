namespace Velmora.Generation.Tracks;

/// <summary>The twenty circuits in level order, built on first use and kept.</summary>
public static class TrackCatalog
{
    // Time targets are a tidy reference lap (TrackLayout.ReferenceLapSeconds) plus about 12%.
    private static readonly TrackDefinition[] Definitions =
    [
        new("Greenfield Park", TrackShapes.Greenfield, 14f, SceneryTheme.Meadow, TimeOfDay.Noon, 51f),
        new("Pinewood Run", TrackShapes.Pinewood, 13f, SceneryTheme.Forest, TimeOfDay.Morning, 67f),
        new("Dune Sea Speedway", TrackShapes.Dunes, 14f, SceneryTheme.Desert, TimeOfDay.Noon, 59f),
        new("Harbour Lights", TrackShapes.Harbour, 12f, SceneryTheme.City, TimeOfDay.Night, 81f),
        new("Lakeside Loop", TrackShapes.Lakeside, 13f, SceneryTheme.Autumn, TimeOfDay.Afternoon, 59f),
        new("Quarry Sprint", TrackShapes.Quarry, 11f, SceneryTheme.Desert, TimeOfDay.Afternoon, 40f),
        new("Clifftop Coast", TrackShapes.Clifftop, 13f, SceneryTheme.Coast, TimeOfDay.Morning, 64f),
        new("Ridgeway", TrackShapes.Ridgeway, 12f, SceneryTheme.Meadow, TimeOfDay.Overcast, 69f),
        new("Frostpeak Switchbacks", TrackShapes.Switchback, 12f, SceneryTheme.Snow, TimeOfDay.Morning, 59f),
        new("Canyon Knots", TrackShapes.Canyon, 11f, SceneryTheme.Desert, TimeOfDay.Sunset, 52f),
        new("Grand Tour", TrackShapes.GrandTour, 13f, SceneryTheme.Meadow, TimeOfDay.Afternoon, 72f),
        new("Maple Park", TrackShapes.Greenfield.Reversed(), 14f, SceneryTheme.Autumn, TimeOfDay.Sunset, 51f),
        new("Frozen Pines", TrackShapes.Pinewood.Mirrored(), 13f, SceneryTheme.Snow, TimeOfDay.Overcast, 67f),
        new("Dockside Dusk", TrackShapes.Harbour.Mirrored(), 12f, SceneryTheme.City, TimeOfDay.Sunset, 81f),
        new("Palm Bay Oval", TrackShapes.Dunes.Reversed(), 14f, SceneryTheme.Coast, TimeOfDay.Sunset, 59f),
        new("Misty Lake", TrackShapes.Lakeside.Mirrored(), 13f, SceneryTheme.Forest, TimeOfDay.Overcast, 59f),
        new("Harvest Ridge", TrackShapes.Ridgeway.Reversed(), 12f, SceneryTheme.Autumn, TimeOfDay.Sunset, 69f),
        new("Midnight Quarry", TrackShapes.Quarry.Reversed(), 11f, SceneryTheme.City, TimeOfDay.Night, 40f),
        new("Glacier Coast", TrackShapes.Clifftop.Mirrored(), 13f, SceneryTheme.Snow, TimeOfDay.Afternoon, 64f),
        new("Grand Tour by Night", TrackShapes.GrandTour.Reversed(), 13f, SceneryTheme.City, TimeOfDay.Night, 73f),
    ];

    private static readonly Lazy<TrackLayout>[] Layouts =
        [.. Definitions.Select(d => new Lazy<TrackLayout>(() => TrackBuilder.Build(d), LazyThreadSafetyMode.ExecutionAndPublication))];

    public static int Count => Definitions.Length;

    public static TrackDefinition Definition(int index) => Definitions[CheckIndex(index)];

    /// <summary>The built track, made on first request and shared after that.</summary>
    public static TrackLayout Build(int index) => Layouts[CheckIndex(index)].Value;

    private static int CheckIndex(int index) =>
        (uint)index < (uint)Definitions.Length ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"tracks run 0-{Definitions.Length - 1}");
}
