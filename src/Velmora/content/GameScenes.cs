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
        (GamePlay, static (scene, options) => Race.GamePlayScene.Build(scene, options)),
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

    /// <summary>
    /// Loads the first scene: the race with <c>--race</c>, else the splash. Where sound can be
    /// heard, every clip is synthesised on the thread pool meanwhile (a clip played before
    /// its turn is made at once); a headless or muted run synthesises none.
    /// </summary>
    public static void Start(World world, GameOptions options)
    {
        if (!options.Headless && !options.Mute)
        {
            Generation.Sounds.SoundLibrary.PreloadInBackground();
        }
        UI.NoticeLayer.Create(world);
        if (options.QuickRace is { } quick)
        {
            StartQuickRace(world, quick.Car >= 0 ? quick : quick with { Car = Velmora.Cars.SavedCar.Read(world.Prefs) });
        }
        else if (options.HasRace)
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
    /// first-run set-up the splash makes on a fresh install, the mode card (mode, mode digit,
    /// opponents), the level button (mode, level) and the garage's car. ChampionLeague has no
    /// card of its own; its level buttons sit behind the CheckPoint card, so it races with that
    /// card's digit (2) and opponents. The one entry point for <c>--race</c>.
    /// </summary>
    public static void StartRace(World world, GameOptions options)
    {
        var mode = options.Mode ?? throw new ArgumentException("StartRace needs a race mode", nameof(options));
        FirstRunSetUp(world.Prefs);
        // The mode card.
        var card = mode == RaceType.ChampionLeague ? RaceType.CheckPoint : mode;
        GameConstants.raceType = card;
        GameConstants.currentMode = (int)card;
        GameConstants.TotalAi_Cars = options.Opponents;
        // The level button.
        GameConstants.raceType = mode;
        GameConstants.currentLevel = options.Level;
        GameConstants.currentCar = options.Car ?? Velmora.Cars.SavedCar.Read(world.Prefs);
        world.Scenes.LoadNow(GamePlay);
    }

    /// <summary>
    /// Straight into a quick race: the track as the level (any of the twenty), the opponents and
    /// car chosen, and no mode card, so the race reports none of the modes' analytics events.
    /// Nothing is written to the saved progress. The one entry point for a quick race (command
    /// line, menu, "race again").
    /// </summary>
    public static void StartQuickRace(World world, Velmora.Race.QuickRaceSettings quick, bool now = true)
    {
        GameConstants.raceType = RaceType.Race;
        GameConstants.currentMode = NoModeCard;
        GameConstants.currentLevel = quick.Track;
        GameConstants.TotalAi_Cars = quick.Opponents;
        GameConstants.currentCar = quick.Car;
        var selection = world.Services.Get<Velmora.Race.QuickRaceSelection>();
        if (selection is null)
        {
            selection = new Velmora.Race.QuickRaceSelection(world, GamePlay);
            world.Services.Set(selection);
        }
        selection.Pending = quick;
        if (now)
        {
            world.Scenes.LoadNow(GamePlay);
        }
        else
        {
            world.Scenes.LoadScene(GamePlay);
        }
    }

    /// <summary>The mode digit of a quick race: none of the cards, so no mode's analytics key.</summary>
    public const int NoModeCard = -1;

    /// <summary>Starting cash, car and level, written once per install as the splash does on a first launch.</summary>
    public const int StartingCash = 300;

    private static void FirstRunSetUp(PlayerPrefs prefs)
    {
        if (prefs.GetInt(PrefKeys.FirstPlay) != 0)
        {
            return;
        }
        // One commit, as the splash makes it: all four or none survive a kill.
        prefs.Batch(() =>
        {
            prefs.SetInt(PrefKeys.FirstPlay, 1);
            prefs.SetInt(PrefKeys.Level(RaceType.Race, 0), 1);
            prefs.SetInt(PrefKeys.Car(0), 1);
            prefs.SetInt(PrefKeys.Cash, StartingCash);
        });
    }
}
