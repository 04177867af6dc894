using System.Collections.Concurrent;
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

    public static HookTable For(Type type) => cache.GetOrAdd(type, static t => new HookTable
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        Interfaces = t.GetInterfaces(),
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
