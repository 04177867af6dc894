/*
 * Checks that a MeshRenderer calls its meshSource delegate only when mesh is first read, keeps
 * that result for later reads, and lets an assigned mesh replace it without another call.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public class MeshSourceTests
{
    private static Mesh Quad(string name)
    {
        var b = new MeshBuilder();
        b.Quad(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitZ, Color.red);
        return b.ToMesh(name);
    }

    [Fact]
    public void A_renderers_mesh_is_made_on_the_first_read_only_and_a_set_mesh_wins()
    {
        var world = new World();
        world.NewScene();
        var renderer = world.CreateObject("Look").AddComponent<MeshRenderer>();
        int made = 0;
        renderer.meshSource = () =>
        {
            made++;
            return Quad("made");
        };
        // A whole frame passes without a read of mesh, so the count must still be zero after it.
        world.Step(1f / 60f);
        Assert.Equal(0, made);

        var first = renderer.mesh;
        Assert.Same(first, renderer.mesh);
        Assert.Equal(1, made);

        var set = Quad("set");
        renderer.mesh = set;
        Assert.Same(set, renderer.mesh);
        Assert.Equal(1, made);
    }
}
