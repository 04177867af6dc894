/*
 * Lays tyre marks on a TyreMarkLayer and inspects the mesh it writes: positions, colours and the
 * version number that shows a rewrite. Marks are added between frames and reach the mesh when the
 * world steps. The tests also cover the fixed capacity and a layer whose mesh has not been asked
 * for.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Tests.Support;
using Velmora.Track;

namespace Velmora.Tests.Track;

public class TyreMarkLayerTests
{
    private static (TestWorld T, TyreMarkLayer Layer, MeshRenderer Renderer) Layer()
    {
        var t = new TestWorld();
        var layer = TyreMarkLayer.Add(t.Scene.CreateObject("Level"));
        return (t, layer, layer.GetComponent<MeshRenderer>()!);
    }

    [Fact]
    public void Marks_stay_on_the_ground_and_the_mesh_is_rewritten_once_per_frame_that_added_any()
    {
        var (t, layer, renderer) = Layer();
        // Reading the mesh must come before the first Add: the last test skips it, and its mark is
        // not counted.
        var mesh = renderer.mesh!;
        int version = mesh.Version;
        layer.Add(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 2f), 0.4f);
        layer.Add(new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 2f), 0.4f);
        t.Step();
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(2, layer.Count);
        // A 0.4 wide mark along +Z from the origin has its first corner half a width to the side,
        // at x = -0.2, raised by Lift.
        Assert.Equal(new Vector3(-0.2f, TyreMarkLayer.Lift, 0f), mesh.Vertices[0], new Vector3EqualityComparer(1e-5f));
        Assert.True(mesh.Colors[0].a > 0);
        // Marks take four vertices each, so index 8 opens the third, unused place, which zero
        // alpha keeps invisible.
        Assert.Equal(0, mesh.Colors[8].a);

        t.Step(3);
        Assert.Equal(version + 1, mesh.Version);
    }

    [Fact]
    public void A_full_layer_overwrites_its_oldest_mark_and_keeps_its_size()
    {
        var (t, layer, renderer) = Layer();
        var mesh = renderer.mesh!;
        // The inclusive bound adds one mark more than fits, so the last one, at x = Capacity, must
        // land in place 0.
        for (int i = 0; i <= TyreMarkLayer.Capacity; i++)
        {
            layer.Add(new Vector3(i, 0f, 0f), new Vector3(i, 0f, 1f), 0.3f);
        }
        t.Step();
        Assert.Equal(TyreMarkLayer.Capacity, layer.Count);
        Assert.Equal(TyreMarkLayer.Capacity * 4, mesh.Vertices.Length);
        // The last mark took the first one's place.
        Assert.InRange(mesh.Vertices[0].X, TyreMarkLayer.Capacity - 0.5f, TyreMarkLayer.Capacity + 0.5f);
    }

    [Fact]
    public void Nothing_is_laid_before_the_mesh_is_drawn()
    {
        var (_, layer, _) = Layer();
        layer.Add(Vector3.Zero, Vector3.UnitZ, 0.3f);
        Assert.Equal(0, layer.Count);
    }

    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance may differ in their bits, so a constant hash is what keeps
        /// equal values from hashing differently.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
