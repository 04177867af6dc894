using System.Numerics;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Engine;

/// <summary>
/// The component runtime: every live scene object and component, their lifecycle, and the
/// one main loop. A host (window or headless) calls <see cref="Step"/> once per frame:
/// <list type="number">
/// <item>the clock advances (clamped, scaled by the time scale);</item>
/// <item>pending starts run; pointer events go to the UI;</item>
/// <item>fixed 50 Hz physics steps catch up from an accumulator, at most <see cref="MaxStepsPerFrame"/>:
/// each step runs FixedUpdate, moves the rigid bodies and reports swept trigger contacts;</item>
/// <item>pending starts run again, then Update on every active, enabled, started component;</item>
/// <item>due delayed calls, then timed routines;</item>
/// <item>LateUpdate;</item>
/// <item>audio sources advance;</item>
/// <item>end of frame: queued destroys, asynchronous loads, then a pending scene load;</item>
/// <item>the frame's preference writes are committed as one save, then <see cref="FrameEnded"/>.</item>
/// </list>
/// A frame cut short by an exception commits nothing of its own.
/// Between objects the order is creation order, stable for the life of the scene.
/// </summary>
public sealed class World
{
    /// <summary>Physics steps allowed in one frame before the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private readonly List<GameObject> objects = [];
    private readonly List<Component> updaters = [];
    private readonly List<Component> lateUpdaters = [];
    private readonly List<Component> fixedUpdaters = [];
    private readonly List<Component> pendingStarts = [];
    private readonly List<Component> pendingAwake = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly Dictionary<Type, List<Component>> byType = [];
    private int creationCounter;
    private int buildDepth;
    private float accumulator;
    private bool inFrame;

    public World(PlayerPrefs? prefs = null, DevLog? log = null)
    {
        Time = new Time();
        Input = new Input();
        Prefs = prefs ?? new PlayerPrefs(new MemoryPrefsStorage());
        Log = log ?? new DevLog();
        Scheduler = new Scheduler(Time);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Physics2D = new Physics2DWorld(this);
        EventSystem = new EventSystem(this);
        Audio = new AudioSystem(this);
        Gizmos = new Gizmos();
        PersistentScene = new Scene(this, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(this, "Untitled", -1);
    }

    public Time Time { get; }
    public Input Input { get; }
    public PlayerPrefs Prefs { get; }
    public DevLog Log { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public Physics2DWorld Physics2D { get; }
    public EventSystem EventSystem { get; }
    public AudioSystem Audio { get; }
    public Gizmos Gizmos { get; }

    /// <summary>The one source of random draws for the game (seeded by the host, so a run repeats).</summary>
    public SeededRandom Random { get; set; } = new(0);

    /// <summary>Process-wide services (advertising, analytics, links…), filled by the host.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>
    /// Goes up whenever an object of this world is shown or hidden, or moved in the hierarchy:
    /// what is worked out from the hierarchy can be kept until it changes.
    /// </summary>
    public int hierarchyVersion { get; private set; }

    internal void HierarchyChanged() => hierarchyVersion++;

    /// <summary>
    /// False when nothing draws this world (the headless host): components that only move
    /// what is seen (spinning wheels, map icons, lights, smoke and sparks, the chase camera)
    /// may then leave it be. Nothing the race reads may depend on it.
    /// </summary>
    public bool IsDrawn { get; set; } = true;

    /// <summary>Size of every canvas in canvas units: 720 high, as wide as the window's aspect allows.</summary>
    public Vector2 CanvasSize { get; set; } = new(UI.Canvas.ReferenceWidth, UI.Canvas.ReferenceHeight);

    /// <summary>Size of the window in pixels (the headless host keeps 1280×720).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Every live object in creation order.</summary>
    public ListView<GameObject> Objects => new(objects);

    /// <summary>True while a scene builder or an instantiation is being assembled.</summary>
    public bool IsBuilding => buildDepth > 0;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised at the very end of each frame, once its preference writes are committed.</summary>
    public event Action? FrameEnded;

    // ---- objects -------------------------------------------------------------------------

    /// <summary>Creates an empty object in the active scene (outside a builder its components wake at once).</summary>
    public GameObject CreateObject(string name) => CreateObjectInternal(name, ActiveScene);

    internal GameObject CreateObjectInternal(string name, Scene scene)
    {
        var go = new GameObject(name, this, scene) { creationOrder = creationCounter++ };
        objects.Add(go);
        return go;
    }

    /// <summary>Runs <paramref name="build"/> with wake-up deferred until it returns, as a scene load does.</summary>
    public void Build(Action build)
    {
        buildDepth++;
        try
        {
            build();
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0)
        {
            FlushAwake();
        }
    }

    public GameObject? Find(string name)
    {
        foreach (var go in objects)
        {
            if (!go.destroyQueued && go.name == name && go.activeInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>The first component of the type whose object is active, in creation order.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        if (byType.TryGetValue(typeof(T), out var list))
        {
            foreach (var c in list)
            {
                if (!c.destroyed && c.gameObject.activeInHierarchy)
                {
                    return c as T;
                }
            }
        }
        return null;
    }

    /// <summary>Every live component of the type (active or not), in creation order. Do not keep the view.</summary>
    public ListView<Component> ComponentsOf<T>()
        where T : class => byType.TryGetValue(typeof(T), out var list) ? new(list) : default;

    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        SetSceneRecursive(root, PersistentScene);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.Children)
        {
            SetSceneRecursive(c.gameObject, scene);
        }
    }

    public void Destroy(GameObject obj)
    {
        if (obj.isTemplate || obj.destroyQueued)
        {
            return;
        }
        MarkDestroyQueued(obj);
        destroyQueue.Add(obj);
    }

    private static void MarkDestroyQueued(GameObject obj)
    {
        obj.destroyQueued = true;
        foreach (var c in obj.transform.Children)
        {
            MarkDestroyQueued(c.gameObject);
        }
    }

    public void Destroy(Component component)
    {
        if (component.gameObject.isTemplate || component.destroyQueued)
        {
            return;
        }
        component.destroyQueued = true;
        componentDestroyQueue.Add(component);
    }

    // ---- templates -----------------------------------------------------------------------

    public GameObject Instantiate(GameObject original) =>
        Instantiate(original, original.transform.position, original.transform.rotation, null);

    /// <summary>
    /// Deep-copies an object tree into the active scene. References inside the copy to objects,
    /// transforms and components of the original tree are remapped to their copies.
    /// </summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject clone = null!;
        Build(() =>
        {
            clone = Cloner.Clone(original, this, ActiveScene);
            if (parent is not null)
            {
                clone.transform.SetParent(parent, false);
            }
            clone.transform.SetPositionAndRotation(position, rotation);
        });
        return clone;
    }

    internal void RegisterClonedComponent(Component c) => OnComponentAdded(c);

    // ---- lifecycle -----------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        c.creationOrder = creationCounter++;
        var type = c.GetType();
        var hooks = HookTable.For(type);
        if (hooks.Update)
        {
            updaters.Add(c);
        }
        if (hooks.LateUpdate)
        {
            lateUpdaters.Add(c);
        }
        if (hooks.FixedUpdate)
        {
            fixedUpdaters.Add(c);
        }
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list))
            {
                byType[t] = list = [];
            }
            list.Add(c);
        }
        foreach (var i in hooks.Interfaces)
        {
            if (!byType.TryGetValue(i, out var list))
            {
                byType[i] = list = [];
            }
            list.Add(c);
        }
        if (buildDepth > 0)
        {
            pendingAwake.Add(c);
        }
        else
        {
            Wake(c);
        }
    }

    private void FlushAwake()
    {
        // Wake in creation order; components added while waking join the end of the list.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            Wake(pendingAwake[i]);
        }
        pendingAwake.Clear();
    }

    private void Wake(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy)
        {
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            c.CallAwake();
        }
        if (c.enabled && !c.enableCalled && !c.destroyed && c.gameObject.activeInHierarchy)
        {
            EnableNow(c);
        }
    }

    private void EnableNow(Component c)
    {
        c.enableCalled = true;
        c.CallOnEnable();
        if (!c.started)
        {
            pendingStarts.Add(c);
        }
    }

    private void DisableNow(Component c)
    {
        c.enableCalled = false;
        c.CallOnDisable();
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.awoken && buildDepth > 0)
        {
            return;
        }
        if (c.enabled)
        {
            if (c.gameObject.activeInHierarchy && !c.destroyed)
            {
                if (!c.awoken)
                {
                    c.awoken = true;
                    c.CallAwake();
                }
                if (!c.enableCalled)
                {
                    EnableNow(c);
                }
            }
        }
        else if (c.enableCalled)
        {
            DisableNow(c);
        }
    }

    internal void OnActivityChanged(GameObject root, bool nowActive)
    {
        if (buildDepth > 0)
        {
            // Builders wake everything once they are done.
            if (!nowActive)
            {
                DisableTree(root);
            }
            return;
        }
        if (nowActive)
        {
            EnableTree(root);
        }
        else
        {
            DisableTree(root);
        }
    }

    private void EnableTree(GameObject go)
    {
        if (!go.activeSelf)
        {
            return;
        }
        // By index: waking a component may add another to the same object.
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Wake(list[i]);
        }
        for (int i = 0; i < go.transform.childCount; i++)
        {
            EnableTree(go.transform.GetChild(i).gameObject);
        }
    }

    private void DisableTree(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].enableCalled)
            {
                DisableNow(list[i]);
            }
        }
        Scheduler.StopAllOn(go);
        Physics.ForgetContacts(go);
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            if (child.activeSelf)
            {
                DisableTree(child);
            }
        }
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (!c.started && c.isActiveAndEnabled)
            {
                c.started = true;
                c.CallStart();
            }
        }
        pendingStarts.Clear();
    }

    // ---- the loop ------------------------------------------------------------------------

    /// <summary>
    /// When set, sees each frame's host seconds before the frame runs and returns the seconds the
    /// frame takes instead: a recorder notes them, a replay gives back the recorded ones.
    /// </summary>
    public Func<float, float>? FrameClock { get; set; }

    /// <summary>Runs one frame of <paramref name="hostSeconds"/> real seconds.</summary>
    public void Step(float hostSeconds)
    {
        if (FrameClock is { } clock)
        {
            hostSeconds = clock(hostSeconds);
        }
        Prefs.BeginBatch();
        bool done = false;
        try
        {
            inFrame = true;
            try
            {
                RunFrame(hostSeconds);
            }
            finally
            {
                inFrame = false;
            }
            EndOfFrame();
            done = true;
        }
        finally
        {
            Prefs.EndBatch(done);
        }
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    private void RunFrame(float hostSeconds)
    {
        Time.BeginFrame(hostSeconds);
        Gizmos.BeginFrame();
        RunPendingStarts();
        EventSystem.Process();

        bool held = Time.held;
        accumulator += Time.deltaTime;
        int steps = 0;
        while (!held && accumulator >= Time.FixedDeltaTime - 1e-6f && steps < MaxStepsPerFrame)
        {
            accumulator -= Time.FixedDeltaTime;
            steps++;
            FixedStep();
        }
        if (steps == MaxStepsPerFrame && accumulator > Time.FixedDeltaTime)
        {
            accumulator = 0f;
        }

        RunPendingStarts();
        RunHook(updaters, static c => c.CallUpdate());
        if (!held)
        {
            Scheduler.Run();
        }
        RunPendingStarts();
        RunHook(lateUpdaters, static c => c.CallLateUpdate());
        Audio.Advance(Time.unscaledDeltaTime);
    }

    private void FixedStep()
    {
        Time.BeginFixedStep();
        RunHook(fixedUpdaters, static c => c.CallFixedUpdate());
        Physics.Simulate(Time.FixedDeltaTime);
        Time.EndFixedStep();
    }

    private static void RunHook(List<Component> list, Action<Component> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.started && !c.destroyed && c.enabled && c.gameObject.activeInHierarchy)
            {
                call(c);
            }
        }
    }

    private void EndOfFrame()
    {
        ProcessDestroys();
        Scenes.EndOfFrame(Time.unscaledDeltaTime);
    }

    private void ProcessDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue)
            {
                DestroyComponentNow(c);
            }
            componentDestroyQueue.Clear();
        }
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                DestroyTreeNow(destroyQueue[i], detach: true);
            }
            destroyQueue.Clear();
            CompactRegistries();
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (c.enableCalled)
        {
            DisableNow(c);
        }
        if (c.awoken)
        {
            c.CallOnDestroy();
        }
        c.destroyed = true;
        Scheduler.Forget(c);
        c.gameObject.RemoveComponentEntry(c);
        RemoveFromRegistries(c);
    }

    private void DestroyTreeNow(GameObject go, bool detach)
    {
        if (go.destroyed)
        {
            return;
        }
        bool active = go.activeInHierarchy;
        foreach (var c in go.Components)
        {
            if (active && c.enableCalled)
            {
                DisableNow(c);
            }
        }
        foreach (var c in go.Components)
        {
            if (c.awoken)
            {
                c.CallOnDestroy();
            }
            c.destroyed = true;
            Scheduler.Forget(c);
        }
        Physics.ForgetContacts(go);
        for (int i = go.transform.childCount - 1; i >= 0; i--)
        {
            DestroyTreeNow(go.transform.GetChild(i).gameObject, detach: false);
        }
        go.destroyed = true;
        go.destroyQueued = true;
        if (detach && go.transform.parent is not null && !go.transform.parent.gameObject.destroyQueued)
        {
            go.transform.SetParent(null, true);
        }
    }

    private void RemoveFromRegistries(Component c)
    {
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        fixedUpdaters.Remove(c);
        foreach (var list in byType.Values)
        {
            list.Remove(c);
        }
    }

    private void CompactRegistries()
    {
        objects.RemoveAll(static o => o.destroyed);
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        pendingStarts.RemoveAll(static c => c.destroyed);
        foreach (var list in byType.Values)
        {
            list.RemoveAll(static c => c.destroyed);
        }
    }

    // ---- scenes --------------------------------------------------------------------------

    internal Scene ReplaceScene(string name, int buildIndex, Action<Scene> build)
    {
        if (inFrame)
        {
            // Tearing the scene down under the running update loops would skip or repeat components.
            throw new InvalidOperationException($"scene '{name}' cannot be loaded at once during a frame; use LoadScene, which loads it when the frame ends");
        }
        var old = ActiveScene;
        foreach (var go in objects)
        {
            if (go.scene == old && go.transform.parent is null && !go.destroyed)
            {
                MarkDestroyQueued(go);
                destroyQueue.Add(go);
            }
        }
        ProcessDestroys();
        old.isLoaded = false;
        accumulator = 0f;
        var scene = new Scene(this, name, buildIndex);
        ActiveScene = scene;
        Build(() => build(scene));
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Starts an empty scene (tests build their content into it).</summary>
    public Scene NewScene(string name = "Test")
    {
        return ReplaceScene(name, -1, _ => { });
    }
}
