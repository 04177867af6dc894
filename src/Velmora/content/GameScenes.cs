using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.Content;

/// <summary>
/// The game's scenes, in build order, in one place: index 0 the splash (the scene the game
/// starts with), 1 the consent screen (the splash loads it by index), then "Menu" and
/// "GamePlay" (loaded by name). Each builder fills a fresh scene from the parsed options.
/// </summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Consent = "Consent";
    public const string Menu = "Menu";
    public const string GamePlay = "GamePlay";

    // Build order and builders. Replace a placeholder with the scene's real builder here.
    private static readonly (string Name, Action<Scene, GameOptions> Build)[] scenes =
    [
        (Splash, static (scene, _) => Startup.SplashScene.Build(scene)),
        (Consent, static (scene, _) => Startup.ConsentScene.Build(scene)),
        (Menu, static (scene, _) => Menus.MenuScene.Build(scene)),
        (GamePlay, static (scene, _) => PlaceholderScene.Build(scene)),
    ];

    /// <summary>Scene names by build index.</summary>
    public static IReadOnlyList<string> BuildOrder { get; } = [.. scenes.Select(s => s.Name)];

    /// <summary>Registers every scene with the world, in build order; each builder sees <paramref name="options"/>.</summary>
    public static void Register(World world, GameOptions options)
    {
        foreach (var (name, build) in scenes)
        {
            world.Scenes.Register(name, scene => build(scene, options));
        }
    }

    /// <summary>Loads the first scene: the race with <c>--race</c>, else the splash.</summary>
    public static void Start(World world, GameOptions options)
    {
        UI.NoticeLayer.Create(world);
        if (options.HasRace)
        {
            StartRace(world, options);
        }
        else
        {
            world.Scenes.LoadNow(0);
        }
    }

    /// <summary>
    /// Straight into the race scene with the race selection the menu would have left: the
    /// mode card (mode, mode digit, opponents), the level button (level) and the garage (car).
    /// The race start-up step extends this hook (first-run set-up, autopilot); it stays the
    /// one entry point for <c>--race</c>.
    /// </summary>
    public static void StartRace(World world, GameOptions options)
    {
        var mode = options.Mode ?? throw new ArgumentException("StartRace needs a race mode", nameof(options));
        GameConstants.raceType = mode;
        if (mode != RaceType.ChampionLeague)
        {
            // No mode card sets the ChampionLeague digit; its level buttons leave the digit as it was.
            GameConstants.currentMode = (int)mode;
        }
        GameConstants.currentLevel = options.Level;
        GameConstants.currentCar = options.Car ?? world.Prefs.GetInt(PrefKeys.SelectedCar);
        GameConstants.TotalAi_Cars = options.Opponents;
        world.Scenes.LoadNow(GamePlay);
    }
}
