/*
 * Builds a track's visuals in an empty world, without a race, and checks that its renderers hand
 * out the very mesh objects of the layout.
 */
using Velmora.Content.Tracks;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Content.Tracks;

public class TrackVisualsTests
{
    // The road's renderers exist from the start but fetch their meshes only when read: each
    // must still come to its own chunk's mesh.
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Every_road_renderer_draws_its_own_chunks_mesh(int index)
    {
        var layout = TrackCatalog.Build(index);
        var world = new World();
        world.NewScene();
        var root = world.CreateObject("Level");
        TrackVisuals.Build(root, layout);
        var road = root.transform.Find("Road")!;
        for (int i = 0; i < layout.Meshes.Chunks.Count; i++)
        {
            var chunk = layout.Meshes.Chunks[i];
            // Objects and chunks are paired by index in the name, so a late fetch that used the
            // wrong index would show up here.
            Assert.Same(chunk.Road, road.Find("Road" + i)!.gameObject.GetComponent<MeshRenderer>()!.mesh);
            Assert.Same(chunk.Barriers, road.Find("Barriers" + i)!.gameObject.GetComponent<MeshRenderer>()!.mesh);
            // A chunk may have no kerbs: then there must be no object either, and null matches
            // null.
            Assert.Same(chunk.Kerbs, road.Find("Kerbs" + i)?.gameObject.GetComponent<MeshRenderer>()!.mesh);
        }
        Assert.Same(layout.Meshes.StartFinish, root.transform.Find("StartFinish")!.gameObject.GetComponent<MeshRenderer>()!.mesh);
        Assert.Same(TrackVisuals.Ribbon(layout), root.transform.Find("MinimapTrack")!.gameObject.GetComponent<MeshRenderer>()!.mesh);
    }
}
