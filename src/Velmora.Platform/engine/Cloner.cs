using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Platform.Engine;

/// <summary>
/// Deep copies of object trees. Components are copied field by field; fields that point into
/// the original tree (objects, transforms, components, and arrays or lists of them, and
/// delegates bound to them) are remapped to the copies. Other arrays and lists are copied so a
/// copy never shares mutable state with its template; other references are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    private const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    // For a lambda's closure, which is no component.
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject original, World world, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(original, null, world, scene, map, pairs);
        foreach (var (_, copy) in pairs)
        {
            Remap(copy, map);
        }
        // Register after remapping so every copy is whole before anything wakes.
        foreach (var (_, copy) in pairs)
        {
            world.RegisterClonedComponent(copy);
        }
        return root;
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, World world, Scene scene, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var go = parent is null ? world.CreateObjectInternal(src.name, scene) : parent.CreateChild(src.name);
        go.tag = src.tag;
        go.layer = src.layer;
        go.isStatic = src.isStatic;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.Components)
        {
            if (c.destroyed)
            {
                continue;
            }
            var copy = c.ShallowCopy();
            copy.awoken = copy.started = copy.enableCalled = copy.destroyed = copy.destroyQueued = false;
            go.InsertClonedComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.Children)
        {
            CopyTree(child.gameObject, go, world, scene, map, pairs);
        }
        // Set last so children are created under an object whose flag is final.
        go.SetActive(src.activeSelf);
        return go;
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Fields)] Type type) =>
        fieldCache.TryGetValue(type, out var fields) ? fields : fieldCache.GetOrAdd(type, ReferenceFields(type));

    private static FieldInfo[] ReferenceFields([DynamicallyAccessedMembers(Fields)] Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component); x = BaseComponentType(x))
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType)
                {
                    list.Add(f);
                }
            }
        }
        return [.. list];
    }

    // The trimmer carries only a type's public members over to its base type; every type on this
    // walk is a component, whose annotation keeps its private fields too.
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Each base type walked is a Component subclass, annotated to keep its fields.")]
    [return: DynamicallyAccessedMembers(Fields)]
    private static Type? BaseComponentType([DynamicallyAccessedMembers(Fields)] Type t) => t.BaseType;

    private static void Remap(Component target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null)
            {
                continue;
            }
            var mapped = MapValue(value, map, depth: 0);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(target, mapped);
            }
        }
    }

    // A list or dictionary is made again as the same generic type; the dependencies keep the
    // constructors of those two generic types, for every element type, in a trimmed build.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Dictionary<,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<T> and Dictionary<TKey, TValue> are constructed here, and their constructors are kept by the dependencies above.")]
    private static object MapValue(object value, Dictionary<object, object> map, int depth)
    {
        if (map.TryGetValue(value, out var m))
        {
            return m;
        }
        switch (value)
        {
            case string:
                return value;
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    if (!array.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e is not null)
                            {
                                copy.SetValue(MapValue(e, map, depth + 1), i);
                            }
                        }
                    }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list)
                    {
                        copy.Add(e is null ? null : MapValue(e, map, depth + 1));
                    }
                    return copy;
                }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                {
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    foreach (DictionaryEntry e in dict)
                    {
                        copy[MapValue(e.Key, map, depth + 1)] = e.Value is null ? null : MapValue(e.Value, map, depth + 1);
                    }
                    return copy;
                }
            case Delegate d:
                return MapDelegate(d, map, depth);
            default:
                return value;
        }
    }

    // A closure class is the compiler's, made from a lambda in the engine or the game: the
    // ahead-of-time build roots those assemblies whole, so its fields are there to read.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Closure classes come from assemblies the published build roots whole.")]
    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map, int depth)
    {
        var invocations = d.GetInvocationList();
        if (invocations.Length > 1)
        {
            Delegate? combined = null;
            foreach (var inv in invocations)
            {
                combined = Delegate.Combine(combined, MapDelegate(inv, map, depth));
            }
            return combined!;
        }
        var target = d.Target;
        if (target is null || d.Method.IsStatic)
        {
            return d;
        }
        object? newTarget = null;
        if (map.TryGetValue(target, out var mapped))
        {
            newTarget = mapped;
        }
        else if (depth < 4 && target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            // A lambda's closure: copy it and remap what it captured.
            var closure = memberwiseClone.Invoke(target, null)!;
            bool changed = false;
            foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var v = f.GetValue(closure);
                if (v is null)
                {
                    continue;
                }
                var mv = MapValue(v, map, depth + 1);
                if (!ReferenceEquals(mv, v))
                {
                    f.SetValue(closure, mv);
                    changed = true;
                }
            }
            newTarget = changed ? closure : null;
        }
        return newTarget is null ? d : Delegate.CreateDelegate(d.GetType(), newTarget, d.Method);
    }
}
