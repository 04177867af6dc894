/*
 * Checks the layering on the compiled assemblies by reflection, so a broken boundary fails a test
 * run and not just a review. Two tests read the list of referenced assemblies, and a third goes
 * through the signatures of the generator types inside the game assembly, where assembly
 * references cannot show a wrong dependency. The marker types World, Program and WindowHost stand
 * for the engine, game and window assemblies.
 */
using System.Reflection;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;

namespace Velmora.Tests;

/// <summary>
/// The direction of dependency between the assemblies: the engine knows neither the game nor the
/// window, and only the window talks to Raylib.
/// </summary>
public class AssemblyBoundaryTests
{
    public static TheoryData<string, string> Forbidden => new()
    {
        { "engine", "Raylib-cs" },
        { "engine", "Velmora.Platform.Raylib" },
        { "engine", "Velmora" },
        { "game", "Raylib-cs" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void An_assembly_does_not_reference_what_lies_outside_its_side(string assembly, string forbidden)
    {
        // A key other than "engine" falls through to the game assembly, so a row for a third
        // assembly needs its own arm here.
        var asm = assembly switch
        {
            "engine" => typeof(World).Assembly,
            _ => typeof(Program).Assembly,
        };
        // The compiler records an assembly reference when code uses it, so a project reference
        // that nothing uses does not show up here.
        var names = asm.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(forbidden, names);
    }

    [Fact]
    public void The_window_is_the_one_assembly_that_references_Raylib()
    {
        var names = typeof(WindowHost).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.Contains("Raylib-cs", names);
    }

    [Fact]
    public void The_generators_speak_only_in_engine_and_their_own_types()
    {
        var generators = typeof(Program).Assembly.GetTypes().Where(t => t.Namespace?.StartsWith("Velmora.Generation", StringComparison.Ordinal) == true);
        // DeclaredOnly leaves inherited members out; the base type itself is added separately
        // below.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var strays = new List<string>();
        foreach (var type in generators)
        {
            var used = new List<Type>();
            used.AddRange(type.GetInterfaces());
            if (type.BaseType is { } baseType)
            {
                used.Add(baseType);
            }
            used.AddRange(type.GetFields(all).Select(f => f.FieldType));
            // Signatures, fields, base types and interfaces are examined, but not method bodies: a
            // local variable of a game type goes unnoticed.
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                used.AddRange(m.GetParameters().Select(p => p.ParameterType));
                if (m is MethodInfo mi)
                {
                    used.Add(mi.ReturnType);
                }
            }
            foreach (var u in used.SelectMany(Unwrap))
            {
                string ns = u.Namespace ?? "";
                // Types outside Velmora, such as System ones, pass; a type in Velmora.State, for
                // example, is reported as a stray.
                if (ns.StartsWith("Velmora", StringComparison.Ordinal) && !ns.StartsWith("Velmora.Platform", StringComparison.Ordinal) && !ns.StartsWith("Velmora.Generation", StringComparison.Ordinal))
                {
                    strays.Add($"{type.Name} uses {u.FullName}");
                }
            }
        }
        Assert.Empty(strays.Distinct());
    }

    /// <summary>
    /// Takes a type apart so that a game type cannot hide in a wrapper: for List&lt;Car[]&gt; it
    /// yields Car, from the array element, and then the List type itself.
    /// </summary>
    private static IEnumerable<Type> Unwrap(Type t)
    {
        if (t.HasElementType)
        {
            return Unwrap(t.GetElementType()!);
        }
        return t.IsGenericType ? t.GetGenericArguments().SelectMany(Unwrap).Append(t) : [t];
    }
}
