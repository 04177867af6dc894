namespace Velmora.Platform.Engine;

/// <summary>
/// Scenes by name and build index. A scene is a builder registered in build order; loading
/// one destroys every object of the current scene (objects marked to survive loads stay) and
/// runs the builder. A load requested during a frame takes effect when the frame ends.
/// An asynchronous load reports progress up to 0.9 over <see cref="AsyncLoadSeconds"/> of
/// unscaled time, then activates at the end of the first frame in which activation is allowed.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Unscaled seconds an asynchronous load takes to reach 0.9.</summary>
    public const float AsyncLoadSeconds = 0.35f;

    private readonly World world;
    private readonly List<(string Name, Action<Scene> Build)> builds = [];
    private readonly List<AsyncOperation> asyncLoads = [];
    private int? pendingLoad;

    internal SceneManager(World world) => this.world = world;

    public int sceneCountInBuildSettings => builds.Count;

    /// <summary>How many scenes this world has loaded from the build list (the one showing included).</summary>
    public int loadedCount => loaded;

    private int loaded;

    /// <summary>Adds a scene at the next build index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (builds.Exists(b => b.Name == name))
        {
            throw new ArgumentException($"a scene named '{name}' is already registered");
        }
        builds.Add((name, build));
        return builds.Count - 1;
    }

    public Scene GetActiveScene() => world.ActiveScene;

    public int IndexOf(string name)
    {
        int i = builds.FindIndex(b => b.Name == name);
        return i >= 0 ? i : throw new ArgumentException($"no scene named '{name}' is registered");
    }

    public string NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < builds.Count ? builds[buildIndex].Name : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build index {buildIndex}");

    /// <summary>True from a <see cref="LoadScene(int)"/> call until the frame's end applies it: the game is between scenes.</summary>
    public bool LoadPending => pendingLoad is not null;

    public void LoadScene(string name) => LoadScene(IndexOf(name));

    public void LoadScene(int buildIndex)
    {
        NameOf(buildIndex);
        pendingLoad = buildIndex;
    }

    public AsyncOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name));

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        NameOf(buildIndex);
        var op = new AsyncOperation(buildIndex);
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame loop (start-up and tests); during a frame it throws.</summary>
    public Scene LoadNow(string name) => LoadNow(IndexOf(name));

    public Scene LoadNow(int buildIndex)
    {
        NameOf(buildIndex);
        pendingLoad = null;
        // Every pending asynchronous load belongs to the scene being replaced.
        asyncLoads.Clear();
        var (name, build) = builds[buildIndex];
        loaded++;
        return world.ReplaceScene(name, buildIndex, build);
    }

    /// <summary>End of frame: advance asynchronous loads, then apply the load that is due.</summary>
    internal void EndOfFrame(float unscaledDelta)
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            op.Elapsed += unscaledDelta;
            op.progress = Math.Min(0.9f, 0.9f * op.Elapsed / AsyncLoadSeconds);
            if (op.progress >= 0.9f && op.allowSceneActivation && pendingLoad is null)
            {
                pendingLoad = op.BuildIndex;
                asyncLoads.RemoveAt(i);
                op.progress = 1f;
                op.isDone = true;
                i--;
            }
        }
        if (pendingLoad is { } index)
        {
            LoadNow(index);
        }
    }
}
