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

    [Fact]
    public void Still_meshes_are_made_on_the_thread_pool_once_even_when_the_drawing_thread_asks_meanwhile()
    {
        var world = new World();
        world.NewScene();
        var still = world.CreateObject("Road");
        still.isStatic = true;
        var road = still.AddComponent<MeshRenderer>();
        var moving = world.CreateObject("Car").AddComponent<MeshRenderer>();
        int roadMade = 0, carMade = 0;
        using var started = new ManualResetEventSlim();
        road.meshSource = () =>
        {
            Interlocked.Increment(ref roadMade);
            started.Set();
            // Long enough for the read below to arrive while this one is still making it.
            Thread.Sleep(100);
            return Quad("road");
        };
        moving.meshSource = () =>
        {
            Interlocked.Increment(ref carMade);
            return Quad("car");
        };

        MeshRenderer.PrepareStillMeshes(world);
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the still mesh was never made on the thread pool");
        var drawn = road.mesh;

        Assert.NotNull(drawn);
        Assert.Equal(1, roadMade);
        // What moves is left to be made when drawn.
        Assert.Equal(0, carMade);
    }
}
