/*
 * Checks the order, distances and limits of 2D raycasts against a fixed row of colliders.
 * WithBoxes builds the same scene for each test, with shapes along y = 0, one above that line and
 * two that must not be hit. The expected distances follow from each shape's centre less its half
 * width or radius.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Tests.Engine;

public class Physics2DTests
{
    /// <summary>
    /// Boxes are 4 wide, so each starts 2 before its centre: "near" at x = 10 is met at 8 by a ray
    /// from the origin. "off" spans y from 28 to 32 and is missed by rays along y = 0.
    /// </summary>
    private static World WithBoxes(out Dictionary<string, Collider2D> byName)
    {
        var world = new World();
        world.NewScene();
        byName = [];
        // Made out of distance order on purpose; centres on the ray y = 0 unless said.
        foreach (var (name, x, y) in new[] { ("far", 80f, 0f), ("near", 10f, 0f), ("mid", 40f, 0f), ("off", 40f, 30f), ("closest", 3f, 0f) })
        {
            var go = world.CreateObject(name);
            go.transform.position = new Vector3(x, y, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(4, 4);
            byName[name] = box;
        }
        var ring = world.CreateObject("ring");
        ring.transform.position = new Vector3(60, 0, 0);
        byName["ring"] = ring.AddComponent<CircleCollider2D>();
        ((CircleCollider2D)byName["ring"]).radius = 3f;
        // This box and the disabled one lie on the ray at x = 20 and 30, so they would show up
        // between "near" and "mid" if inactive objects or disabled colliders were counted.
        var hidden = world.CreateObject("hidden");
        hidden.transform.position = new Vector3(20, 0, 0);
        hidden.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        hidden.SetActive(false);
        var disabled = world.CreateObject("disabled");
        disabled.transform.position = new Vector3(30, 0, 0);
        var d = disabled.AddComponent<BoxCollider2D>();
        d.size = new Vector2(4, 4);
        d.enabled = false;
        return world;
    }

    [Fact]
    public void A_ray_returns_every_hit_nearest_first()
    {
        var world = WithBoxes(out _);
        // The direction has length 2 on purpose: distances must come out in world units and not in
        // multiples of the vector. The ring, centred at 60 with radius 3, is therefore met at 57.
        var hits = world.Physics2D.RaycastAll(Vector2.Zero, new Vector2(2, 0));
        Assert.Equal(["closest", "near", "mid", "ring", "far"], hits.Select(h => h.collider.name));
        Assert.Equal([1f, 8f, 38f, 57f, 78f], hits.Select(h => h.distance));
        Assert.Equal(new Vector2(57, 0), hits[3].point);
    }

    [Fact]
    public void A_short_ray_and_a_small_buffer_keep_the_nearest_hits()
    {
        var world = WithBoxes(out _);
        // The third argument limits the length: "near" begins at 8 and is kept, "mid" begins at 38
        // and is not.
        Assert.Equal(["closest", "near"], world.Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f).Select(h => h.collider.name));

        Span<RaycastHit2D> two = new RaycastHit2D[2];
        // Cast from beyond the far box back towards the origin: the nearest two are far and ring.
        int n = world.Physics2D.RaycastAll(new Vector2(100, 0), -Vector2.UnitX, two);
        // From x = 100 the far box is 18 away, the ring 37 and "mid" 58. The return value is the
        // number of hits written, here held to the length of the span.
        Assert.Equal(2, n);
        Assert.Equal("far", two[0].collider.name);
        Assert.Equal("ring", two[1].collider.name);
        n = world.Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, two);
        Assert.Equal(["closest", "near"], new[] { two[0].collider.name, two[1].collider.name });
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_hits_it_at_distance_zero()
    {
        var world = WithBoxes(out _);
        // The origin is the centre of "mid", hence distance 0; going up, the lower edge of "off"
        // is met at 28.
        var hits = world.Physics2D.RaycastAll(new Vector2(40, 0), Vector2.UnitY);
        Assert.Equal(["mid", "off"], hits.Select(h => h.collider.name));
        Assert.Equal(0f, hits[0].distance);
        Assert.Equal(28f, hits[1].distance);
        // A zero vector has no direction and gives no hits instead of an error.
        Assert.Empty(world.Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero));
    }
}
