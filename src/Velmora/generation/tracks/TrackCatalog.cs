namespace Velmora.Generation.Tracks;

/// <summary>The twenty circuits in level order, built on first use and kept.</summary>
public static class TrackCatalog
{
    // Time targets are the autopilot's lap plus about five seconds: a clean lap makes it, a loose
    // one does not. Levels 7 and 19 are the ChampionLeague's: their clock starts at 20 s and each
    // checkpoint adds 5, so their checkpoint counts are set to leave the same margin.
    private static readonly TrackDefinition[] Definitions =
    [
        new("Greenfield Park", TrackShapes.Greenfield, 14f, SceneryTheme.Meadow, TimeOfDay.Noon, 56f),
        new("Pinewood Run", TrackShapes.Pinewood, 13f, SceneryTheme.Forest, TimeOfDay.Morning, 71f),
        new("Dune Sea Speedway", TrackShapes.Dunes, 14f, SceneryTheme.Desert, TimeOfDay.Noon, 64f),
        new("Harbour Lights", TrackShapes.Harbour, 12f, SceneryTheme.City, TimeOfDay.Night, 83f),
        new("Lakeside Loop", TrackShapes.Lakeside, 13f, SceneryTheme.Autumn, TimeOfDay.Afternoon, 63f),
        new("Quarry Sprint", TrackShapes.Quarry, 11f, SceneryTheme.Desert, TimeOfDay.Afternoon, 44f),
        new("Clifftop Coast", TrackShapes.Clifftop, 13f, SceneryTheme.Coast, TimeOfDay.Morning, 68f),
        new("Frozen Pines", TrackShapes.Pinewood.Mirrored(), 13f, SceneryTheme.Snow, TimeOfDay.Overcast, 70f, CheckPoints: 10),
        new("Frostpeak Switchbacks", TrackShapes.Switchback, 12f, SceneryTheme.Snow, TimeOfDay.Morning, 62f),
        new("Canyon Knots", TrackShapes.Canyon, 11f, SceneryTheme.Desert, TimeOfDay.Sunset, 56f),
        new("Grand Tour", TrackShapes.GrandTour, 13f, SceneryTheme.Meadow, TimeOfDay.Afternoon, 76f),
        new("Grand Tour by Night", TrackShapes.GrandTour.Reversed(), 13f, SceneryTheme.City, TimeOfDay.Night, 76f),
        new("Ridgeway", TrackShapes.Ridgeway, 12f, SceneryTheme.Meadow, TimeOfDay.Overcast, 72f),
        new("Dockside Dusk", TrackShapes.Harbour.Mirrored(), 12f, SceneryTheme.City, TimeOfDay.Sunset, 82f),
        new("Palm Bay Oval", TrackShapes.Dunes.Reversed(), 14f, SceneryTheme.Coast, TimeOfDay.Sunset, 63f),
        new("Misty Lake", TrackShapes.Lakeside.Mirrored(), 13f, SceneryTheme.Forest, TimeOfDay.Overcast, 63f),
        new("Harvest Ridge", TrackShapes.Ridgeway.Reversed(), 12f, SceneryTheme.Autumn, TimeOfDay.Sunset, 71f),
        new("Midnight Quarry", TrackShapes.Quarry.Reversed(), 11f, SceneryTheme.City, TimeOfDay.Night, 44f),
        new("Glacier Coast", TrackShapes.Clifftop.Mirrored(), 13f, SceneryTheme.Snow, TimeOfDay.Afternoon, 68f),
        new("Maple Park", TrackShapes.Greenfield.Reversed(), 14f, SceneryTheme.Autumn, TimeOfDay.Sunset, 55f, CheckPoints: 7),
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
