/*
 * Holds one fixed palette per scenery theme and hands it out through For. TrackBuilder looks the
 * palette up once per track and passes it to the surface, ground, scenery and mesh code, so one
 * entry sets both looks and driving feel. SceneryPlacer reads Mix, Density and StreetLamps to
 * decide what to scatter and how thickly. The palettes are shared static instances built by
 * positional arguments, so the argument order must follow the record's parameters.
 */
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>One kind of roadside dressing and how often it turns up relative to the others.</summary>
public readonly record struct SceneryMix(SceneryKind Kind, float Weight);

/// <summary>Colours, run-off behaviour and dressing for a scenery theme.</summary>
/// <param name="Density">Roadside items per 100 m of track, both sides together.</param>
/// <param name="WaterBeyond">When set, ground further than this from the road is sea.</param>
public sealed record ThemePalette(
    Color Ground,
    Color RunOff,
    Color Asphalt,
    Color Paint,
    Color KerbA,
    Color KerbB,
    Color Wall,
    Color WallTop,
    float RunOffGrip,
    float RunOffDrag,
    IReadOnlyList<SceneryMix> Mix,
    float Density,
    bool StreetLamps,
    float? WaterBeyond = null)
{
    /// <summary>
    /// One sea colour for all themes, so it is not a constructor parameter.
    /// </summary>
    public static readonly Color Water = new(0.12f, 0.36f, 0.52f);

    /// <summary>Rocks and boulders.</summary>
    public Color Rock { get; init; } = new(0.50f, 0.50f, 0.52f);

    /// <summary>Bushes and shrubs, unless <see cref="FallShrubs"/>.</summary>
    public Color Shrub { get; init; } = new(0.22f, 0.50f, 0.18f);

    /// <summary>Bushes take a random autumn colour each, like the autumn trees.</summary>
    public bool FallShrubs { get; init; }

    /// <summary>
    /// Red and White must stay above the palettes: static initialisers run in textual order, and a
    /// palette built earlier would copy their default values.
    /// </summary>
    private static readonly Color Red = new(0.80f, 0.12f, 0.10f);
    private static readonly Color White = new(0.93f, 0.93f, 0.93f);

    /// <summary>
    /// The weights add up to 10, so a tree is picked half the time; many adjacent arguments are
    /// colours, so swapping two would still compile.
    /// </summary>
    private static readonly ThemePalette Meadow = new(
        new(0.36f, 0.56f, 0.24f), new(0.31f, 0.52f, 0.21f), new(0.22f, 0.22f, 0.24f), White, Red, White,
        new(0.86f, 0.86f, 0.84f), new(0.75f, 0.15f, 0.12f), 0.6f, 0.6f,
        [new(SceneryKind.Tree, 5), new(SceneryKind.Bush, 3), new(SceneryKind.Rock, 1), new(SceneryKind.Pine, 1)], 9f, false);

    /// <summary>
    /// The densest theme: 14 items per 100 m means a roadside attempt about every 7 m and 168
    /// backdrop attempts.
    /// </summary>
    private static readonly ThemePalette Forest = new(
        new(0.22f, 0.38f, 0.16f), new(0.27f, 0.44f, 0.19f), new(0.20f, 0.20f, 0.22f), White, Red, White,
        new(0.55f, 0.42f, 0.28f), new(0.40f, 0.30f, 0.20f), 0.6f, 0.6f,
        [new(SceneryKind.Pine, 7), new(SceneryKind.Tree, 2), new(SceneryKind.Rock, 1), new(SceneryKind.Bush, 1)], 14f, false);

    /// <summary>
    /// The initialiser block runs after the constructor and replaces the default grey rocks and
    /// green shrubs with sandy tones. Its run-off drag of 0.8 is the highest of the themes.
    /// </summary>
    private static readonly ThemePalette Desert = new(
        new(0.84f, 0.70f, 0.48f), new(0.80f, 0.64f, 0.42f), new(0.30f, 0.28f, 0.27f), new(0.95f, 0.85f, 0.30f), Red, White,
        new(0.78f, 0.60f, 0.40f), new(0.62f, 0.42f, 0.28f), 0.6f, 0.8f,
        [new(SceneryKind.Cactus, 4), new(SceneryKind.Rock, 5), new(SceneryKind.Bush, 1)], 6f, false)
    {
        Rock = new(0.62f, 0.40f, 0.28f),
        Shrub = new(0.55f, 0.50f, 0.28f),
    };

    /// <summary>
    /// Has the lowest run-off grip (0.55) and drag (0.5) of the themes.
    /// </summary>
    private static readonly ThemePalette Snow = new(
        new(0.90f, 0.92f, 0.96f), new(0.86f, 0.89f, 0.94f), new(0.24f, 0.25f, 0.28f), new(0.95f, 0.75f, 0.20f), Red, White,
        new(0.30f, 0.36f, 0.50f), new(0.85f, 0.20f, 0.15f), 0.55f, 0.5f,
        [new(SceneryKind.SnowPine, 7), new(SceneryKind.Rock, 2), new(SceneryKind.Pine, 1)], 11f, false);

    /// <summary>
    /// The only theme with StreetLamps set, so the only one for which the placer runs its lamp
    /// pass. Buildings hold 6 of 9 weight shares, and their wide footprints make rejected spots
    /// likelier.
    /// </summary>
    private static readonly ThemePalette City = new(
        new(0.30f, 0.31f, 0.33f), new(0.25f, 0.36f, 0.22f), new(0.17f, 0.17f, 0.19f), White, new(0.15f, 0.30f, 0.75f), White,
        new(0.62f, 0.63f, 0.66f), new(0.95f, 0.70f, 0.10f), 0.6f, 0.6f,
        [new(SceneryKind.Building, 6), new(SceneryKind.Tree, 2), new(SceneryKind.Bush, 1)], 7f, true);

    /// <summary>
    /// The only theme with sea, starting 170 m from the road. The placer drops candidates that land
    /// on water, so backdrop attempts out there yield nothing.
    /// </summary>
    private static readonly ThemePalette Coast = new(
        new(0.88f, 0.80f, 0.60f), new(0.84f, 0.76f, 0.54f), new(0.24f, 0.24f, 0.26f), White, Red, White,
        new(0.90f, 0.90f, 0.88f), new(0.15f, 0.45f, 0.70f), 0.6f, 0.7f,
        [new(SceneryKind.Palm, 6), new(SceneryKind.Rock, 3), new(SceneryKind.Bush, 2)], 8f, false, 170f);

    /// <summary>
    /// FallShrubs makes bushes ignore Shrub, so that colour is left at its default here.
    /// </summary>
    private static readonly ThemePalette Autumn = new(
        new(0.46f, 0.44f, 0.22f), new(0.42f, 0.46f, 0.24f), new(0.22f, 0.21f, 0.22f), White, Red, White,
        new(0.60f, 0.45f, 0.30f), new(0.42f, 0.28f, 0.18f), 0.6f, 0.6f,
        [new(SceneryKind.AutumnTree, 7), new(SceneryKind.Pine, 2), new(SceneryKind.Bush, 1), new(SceneryKind.Rock, 1)], 12f, false)
    {
        FallShrubs = true,
    };

    /// <summary>
    /// Returns the shared instance, not a fresh one. A new theme needs a case here, otherwise
    /// building a track with it throws.
    /// </summary>
    public static ThemePalette For(SceneryTheme theme) => theme switch
    {
        SceneryTheme.Meadow => Meadow,
        SceneryTheme.Forest => Forest,
        SceneryTheme.Desert => Desert,
        SceneryTheme.Snow => Snow,
        SceneryTheme.City => City,
        SceneryTheme.Coast => Coast,
        SceneryTheme.Autumn => Autumn,
        _ => throw new ArgumentOutOfRangeException(nameof(theme)),
    };
}
