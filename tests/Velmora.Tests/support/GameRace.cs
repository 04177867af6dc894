using System.Numerics;
using Velmora.Content;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Tests.Support;

/// <summary>
/// A race of the real race scene, run in this process the way <c>--race</c> runs it: the game's
/// scenes registered on a fresh world with a seeded generator, a fake analytics service, a
/// captured result line, and <see cref="GameScenes.StartRace"/>. Frames are 1/60 s.
/// </summary>
public sealed class GameRace
{
    public const float Dt = 1f / 60f;

    /// <summary>A seed on which the autopilot in car 7 wins level 0 of Race (the field differs by seed).</summary>
    public const int WonSeed = 4;

    private sealed class Capture : IRaceResultSink
    {
        public List<RaceResult> Results { get; } = [];

        public void Report(RaceResult result) => Results.Add(result);
    }

    private readonly Capture capture = new();

    private GameRace(GameOptions options, FakeAdvertising? ads)
    {
        Options = options;
        World = new World { Random = new SeededRandom(options.Seed) };
        World.Services.Set<Velmora.Platform.Services.IAnalytics>(Analytics);
        World.Services.Set<IRaceResultSink>(capture);
        if (ads is not null)
        {
            World.Services.Set<Velmora.Platform.Services.IAdvertising>(ads);
        }
        GameScenes.Register(World, options);
    }

    public GameOptions Options { get; }
    public World World { get; }
    public FakeAnalytics Analytics { get; } = new();

    /// <summary>Every result line reported (one per race scene that ended).</summary>
    public IReadOnlyList<RaceResult> Results => capture.Results;

    public RaceResult? Result => capture.Results.Count > 0 ? capture.Results[0] : null;

    public GameManager Race => GameManager.instance ?? throw new InvalidOperationException("no race controller");

    /// <summary>Registers the scenes and loads the race (nothing is stepped yet).</summary>
    public static GameRace Start(RaceType mode, int level, int car = 7, int seed = 1, bool autopilot = true, int opponents = 4, FakeAdvertising? ads = null, Action<World>? beforeStart = null)
    {
        var race = new GameRace(new GameOptions { Mode = mode, Level = level, Car = car, Seed = seed, SeedGiven = true, Autopilot = autopilot, Opponents = opponents, Headless = true }, ads);
        beforeStart?.Invoke(race.World);
        GameScenes.StartRace(race.World, race.Options);
        return race;
    }

    /// <summary>Registers the scenes and loads a quick race, as <c>--quick-race</c> does (nothing is stepped yet).</summary>
    public static GameRace StartQuick(Velmora.Race.QuickRaceSettings quick, int seed = 1, bool autopilot = true, Action<World>? beforeStart = null)
    {
        var race = new GameRace(new GameOptions { QuickRace = quick, Car = quick.Car, Seed = seed, SeedGiven = true, Autopilot = autopilot, Headless = true }, null);
        beforeStart?.Invoke(race.World);
        GameScenes.StartQuickRace(race.World, quick);
        return race;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    /// <summary>A press and release of a key, each held two frames.</summary>
    public void Tap(Key key)
    {
        World.Input.SetKey(key, true);
        Step(2);
        World.Input.SetKey(key, false);
        Step(2);
    }

    /// <summary>Steps until the result line is reported; fails the test if it is not within <paramref name="maxSeconds"/>.</summary>
    public RaceResult RunToResult(float maxSeconds = 200f)
    {
        int limit = (int)(maxSeconds / Dt);
        for (int i = 0; i < limit && Result is null; i++)
        {
            World.Step(Dt);
        }
        return Result ?? throw new Xunit.Sdk.XunitException($"no result within {maxSeconds} s of game time ({Options.Mode} level {Options.Level})");
    }

    /// <summary>Moves a car without sweeping it through what lies between (its contact box is lifted off and put back).</summary>
    public static void Teleport(GameObject car, Vector3 position, Quaternion rotation)
    {
        var box = car.GetComponent<BoxCollider>()!;
        box.enabled = false;
        car.transform.SetPositionAndRotation(position, rotation);
        box.enabled = true;
    }

    /// <summary>The level root the race controller shows.</summary>
    public GameObject ShownRoot => Race.levelManager!.level[Race.temp_Level];
}
