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
        var asm = assembly switch
        {
            "engine" => typeof(World).Assembly,
            _ => typeof(Program).Assembly,
        };
        var names = asm.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(forbidden, names);
    }

    [Fact]
    public void The_window_is_the_one_assembly_that_references_Raylib()
    {
        var names = typeof(WindowHost).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.Contains("Raylib-cs", names);
    }
}
