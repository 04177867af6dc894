using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velmora.Platform.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop visits only those.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }
    public Type[] Interfaces { get; private init; } = [];

    // Component asks the trimmer to keep these members of every component type, so the
    // look-ups below also work in an ahead-of-time compiled build.
    public static HookTable For([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        cache.TryGetValue(type, out var table) ? table : cache.GetOrAdd(type, Build(type));

    private static HookTable Build([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t) => new()
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        Interfaces = t.GetInterfaces(),
    };

    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
