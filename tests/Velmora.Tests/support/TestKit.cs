using System.Numerics;
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Support;

/// <summary>A world with memory prefs and a memory log, and helpers to drive it.</summary>
internal sealed class TestWorld
{
    public TestWorld(IReadOnlyDictionary<string, int>? prefs = null, IPrefsStorage? storage = null)
    {
        GameStatics.Reset();
        Storage = storage ?? new MemoryPrefsStorage(prefs);
        var log = new DevLog();
        log.AddSink(Log);
        World = new World(new PlayerPrefs(Storage), log);
        Scene = World.NewScene();
    }

    public World World { get; }
    public Scene Scene { get; }
    public IPrefsStorage Storage { get; }

    /// <summary>Writes that reached the storage so far.</summary>
    public int SaveCount => ((MemoryPrefsStorage)Storage).SaveCount;
    public MemoryLogSink Log { get; } = new();
    public PlayerPrefs Prefs => World.Prefs;

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(dt);
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-3f);
        Step(frames, dt);
    }

    /// <summary>Builds objects with wake-up deferred, as a scene builder does.</summary>
    public void Build(Action build) => World.Build(build);

    /// <summary>A press and release of the mouse at the centre of the element (two frames).</summary>
    public void Click(GameObject element)
    {
        var centre = element.GetComponent<RectTransform>()!.WorldRect.Center;
        ClickAt(centre);
    }

    public void ClickAt(Vector2 point)
    {
        World.Input.SetMouse(point, true);
        World.Step(1f / 60f);
        World.Input.SetMouse(point, false);
        World.Step(1f / 60f);
    }

    /// <summary>A press and release of a key, each held two frames.</summary>
    public void Press(Key key)
    {
        World.Input.SetKey(key, true);
        Step(2);
        World.Input.SetKey(key, false);
        Step(2);
    }

    /// <summary>The name of the element holding the keyboard focus.</summary>
    public string? Focused => World.EventSystem.navigation.focused?.gameObject.name;

    /// <summary>The object at a path of names from a root object ("Canvas/MainMenu/Play").</summary>
    public GameObject Path(string path)
    {
        var parts = path.Split('/');
        var root = World.Objects.FirstOrDefault(o => o.transform.parent is null && o.name == parts[0] && !o.destroyed)
            ?? throw new InvalidOperationException($"no root object '{parts[0]}'");
        var t = root.transform;
        foreach (var part in parts.Skip(1))
        {
            t = t.Find(part) ?? throw new InvalidOperationException($"'{t.name}' has no child '{part}' (path {path})");
        }
        return t.gameObject;
    }
}

/// <summary>Small fixtures shared by the front-end tests.</summary>
internal static class TestKit
{
    /// <summary>A short silent clip named after the sound it stands for.</summary>
    public static AudioClip Clip(string name) => new(name, new float[4800], 48000);

    /// <summary>A sound manager with silent clips named like its fields.</summary>
    public static SoundManager AddSoundManager(World world, string objectName = "SoundManager")
    {
        var go = world.CreateObject(objectName);
        var manager = new SoundManager
        {
            audio = go.AddComponent<AudioSource>(),
            bg_audio = go.AddComponent<AudioSource>(),
            mainMenu = Clip("mainMenu"),
            gamePlay = Clip("gamePlay"),
            levelComplete = Clip("levelComplete"),
            levelFail = Clip("levelFail"),
            click = Clip("click"),
            purchased = Clip("purchased"),
            boost = Clip("boost"),
            selectMode = Clip("selectMode"),
            nextCar = Clip("nextCar"),
            ok = Clip("ok"),
            startRace = Clip("startRace"),
            nextLevel = Clip("nextLevel"),
            _3 = Clip("_3"),
            _2 = Clip("_2"),
            _1 = Clip("_1"),
            _G0 = Clip("_G0"),
            _collideCar = Clip("_collideCar"),
        };
        go.Add(manager);
        return manager;
    }

    public static Text Label(World world, string name) => world.CreateObject(name).AddComponent<Text>();

    public static Image Fill(World world, string name)
    {
        var image = world.CreateObject(name).AddComponent<Image>();
        image.type = ImageType.Filled;
        return image;
    }

    public static Button Button(World world, string name) => world.CreateObject(name).AddComponent<Button>();

    /// <summary>Registers stand-in scenes under the game's build order (each holds one marker object).</summary>
    public static void RegisterStubScenes(World world, params string[] names)
    {
        foreach (var name in names)
        {
            world.Scenes.Register(name, s => s.CreateObject(name + "Marker"));
        }
    }
}
