using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, transform and components. An object made
/// with <c>new GameObject(..)</c> is a template, outside any scene: its components get no
/// lifecycle calls until a copy of it is instantiated into a running engine.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool m_activeSelf = true;

    /// <summary>A template object, kept outside any scene.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
    }

    internal GameObject(string name, World world, Scene scene)
        : this(name)
    {
        this.world = world;
        this.scene = scene;
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }

    /// <summary>
    /// Never moves, shows or hides while its scene runs (a track's road, ground, scenery and
    /// lamps): the window may work out its light and shadows once instead of every frame.
    /// </summary>
    public bool isStatic { get; set; }

    /// <summary>The world running this object; null for templates.</summary>
    public World? world { get; internal set; }

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? scene { get; internal set; }

    public bool isTemplate => world is null;
    public bool destroyed { get; internal set; }
    internal bool destroyQueued { get; set; }
    internal int creationOrder { get; set; }

    public ListView<Component> Components => new(components);

    public bool activeSelf => m_activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // Whether this object and all above it are shown only changes with the world's
            // hierarchy, so it is kept until the hierarchy version moves on.
            var w = world;
            if (w is not null && activeAt == w.hierarchyVersion)
            {
                return activeChain && !destroyed;
            }
            bool chain = true;
            bool sameWorld = w is not null;
            for (var t = transform; t is not null; t = t.parent)
            {
                var go = t.gameObject;
                chain &= go.m_activeSelf;
                sameWorld &= ReferenceEquals(go.world, w);
            }
            if (sameWorld)
            {
                activeChain = chain;
                activeAt = w!.hierarchyVersion;
            }
            return chain && !destroyed;
        }
    }

    private bool activeChain;
    private int activeAt = -1;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Shows or hides the object and its subtree; enable and disable hooks run at once.</summary>
    public void SetActive(bool value)
    {
        if (m_activeSelf == value)
        {
            return;
        }
        bool was = activeInHierarchy;
        m_activeSelf = value;
        world?.HierarchyChanged();
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (world is null || wasActive == now)
        {
            return;
        }
        world.OnActivityChanged(this, now);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches an already constructed component (used by builders that set fields first).</summary>
    public T Add<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.gameObject is not null)
        {
            throw new InvalidOperationException($"component {c.GetType().Name} is already attached to '{c.gameObject.name}'");
        }
        c.gameObject = this;
        components.Add(c);
        world?.OnComponentAdded(c);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void InsertClonedComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }
        return [.. list];
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelf)
            {
                continue;
            }
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in transform.Children)
        {
            child.gameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Adds a new child object (a template child when this is a template).</summary>
    public GameObject CreateChild(string childName, Vector3? localPosition = null)
    {
        var child = world is null ? new GameObject(childName) : world.CreateObjectInternal(childName, scene!);
        child.transform.SetParent(transform, false);
        if (localPosition is { } p)
        {
            child.transform.localPosition = p;
        }
        return child;
    }

    public override string ToString() => name;
}
