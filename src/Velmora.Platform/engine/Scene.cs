using System.Runtime.CompilerServices;

namespace Velmora.Platform.Engine;

/// <summary>
/// A loaded scene: its name, build index and the services its content registers (the
/// shown track's surface, say). Objects belong to the scene that was active when they were
/// made, or to the persistent scene once marked to survive loads.
/// </summary>
public sealed class Scene
{
    private object?[] services = [];

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public World World { get; }
    public string name { get; }

    /// <summary>Index in the build order; −1 for the persistent scene and for ad-hoc test scenes.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    /// <summary>Creates an empty object at the root of this scene.</summary>
    public GameObject CreateObject(string objectName) => World.CreateObjectInternal(objectName, this);

    public void SetService<T>(T service)
        where T : class
    {
        int slot = ServiceSlots.Of<T>.Index;
        if (slot >= services.Length)
        {
            Array.Resize(ref services, Math.Max(slot + 1, services.Length * 2));
        }
        services[slot] = service;
    }

    public T? GetService<T>()
        where T : class
    {
        int slot = ServiceSlots.Of<T>.Index;
        // Only a T is ever stored in T's slot.
        return slot < services.Length ? Unsafe.As<T?>(services[slot]) : null;
    }

    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>An asynchronous scene load: progress rises to 0.9 while loading; activation completes it.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex) => BuildIndex = buildIndex;

    internal int BuildIndex { get; }
    internal float Elapsed;

    /// <summary>0 to 0.9 while loading; 1 once activated.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false the load waits at 0.9 without replacing the current scene.</summary>
    public bool allowSceneActivation { get; set; } = true;
}
