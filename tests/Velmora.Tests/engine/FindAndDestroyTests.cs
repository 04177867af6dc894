/*
 * Checks how a `World` looks up objects and components and how it removes them. Lookups by name or
 * type skip whatever is hidden, either itself or through a parent. `Destroy` only marks its
 * target, and the removal happens at the end of the next `Step`, so the tests step the world
 * before they check the result. `Probe` records its hooks in order and can run a test's action in
 * the middle of a frame.
 */
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public class FindAndDestroyTests
{
    private interface ITagged
    {
    }

    private sealed class Probe : Component, ITagged
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Runs inside `Update`, which lets a test act on the world while a frame is under way.
        /// </summary>
        public Action? OnUpdate;

        protected override void Update()
        {
            Calls.Add("update");
            OnUpdate?.Invoke();
        }

        protected override void LateUpdate() => Calls.Add("late");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    private static World NewWorld()
    {
        var world = new World();
        world.NewScene();
        return world;
    }

    [Fact]
    public void Find_by_name_sees_only_active_objects()
    {
        var world = NewWorld();
        var hidden = world.CreateObject("Player 5");
        hidden.SetActive(false);
        var parent = world.CreateObject("Grid");
        var underHidden = parent.CreateChild("Player 5");
        parent.SetActive(false);
        // Both objects named "Player 5" are hidden here, one by its own flag and the other only
        // through its parent.
        Assert.Null(world.Find("Player 5"));

        var shown = world.CreateObject("Player 5");
        Assert.Same(shown, world.Find("Player 5"));
        parent.SetActive(true);
        Assert.Same(underHidden, world.Find("Player 5")); // the earlier-made one, now active
        Assert.Null(world.Find("player 5"));
        // An object built with `new` belongs to no world, so no lookup can return it.
        Assert.Null(new GameObject("Player 5").world); // templates are outside the world
    }

    [Fact]
    public void Find_of_a_type_gives_the_first_component_on_an_active_object()
    {
        var world = NewWorld();
        var first = world.CreateObject("first");
        first.AddComponent<Probe>();
        first.SetActive(false);
        var second = world.CreateObject("second").AddComponent<Probe>();
        var third = world.CreateObject("third").AddComponent<Probe>();

        Assert.Same(second, world.FindObjectOfType<Probe>());
        // A search matches by assignability, so an interface or the base class finds the same
        // component as the concrete type.
        Assert.Same(second, world.FindObjectOfType<ITagged>());
        Assert.Same(second, world.FindObjectOfType<Component>());
        // Unlike `FindObjectOfType`, this count takes in the component on the hidden object.
        Assert.Equal(3, world.ComponentsOf<Probe>().Count);

        world.Destroy(second.gameObject);
        // The destroyed object goes only at the end of a step, so `third` can't be expected as the
        // result before this.
        world.Step(0.01f);
        Assert.Same(third, world.FindObjectOfType<Probe>());
        Assert.Equal(2, world.ComponentsOf<Probe>().Count);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_subtree()
    {
        var world = NewWorld();
        var car = world.CreateObject("car");
        var carProbe = car.AddComponent<Probe>();
        var wheel = car.CreateChild("wheel");
        var wheelProbe = wheel.AddComponent<Probe>();
        var killer = world.CreateObject("killer").AddComponent<Probe>();
        // Gives the car one full frame before the kill. Its expected calls are then two pairs of
        // "update" and "late", followed by "disable" and "destroy": six in all.
        world.Step(0.01f);
        bool seenDuringFrame = false;
        killer.OnUpdate = () =>
        {
            world.Destroy(car);
            // Later in the same `Update`, the car must still be whole. Its `LateUpdate` also still
            // runs in this frame, after the request to destroy it.
            seenDuringFrame = !car.destroyed && car.GetComponent<Probe>() is not null;
        };

        world.Step(0.01f);

        Assert.True(seenDuringFrame);
        Assert.Equal(["update", "late", "update", "late", "disable", "destroy"], carProbe.Calls);
        Assert.Equal(["disable", "destroy"], wheelProbe.Calls.TakeLast(2));
        Assert.True(car.destroyed);
        Assert.True(wheel.destroyed);
        Assert.DoesNotContain(car, world.Objects);
        Assert.DoesNotContain(wheel, world.Objects);

        // Cleared so that the next step doesn't ask to destroy the car again. The count of six
        // then shows that a destroyed component gets no more calls.
        killer.OnUpdate = null;
        world.Step(0.01f);
        Assert.Equal(6, carProbe.Calls.Count);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var world = NewWorld();
        var go = world.CreateObject("go");
        var probe = go.AddComponent<Probe>();
        world.Step(0.01f);
        world.Destroy(probe);
        // Removal of a single component is deferred in the same way, so it can still be found
        // until the step ends.
        Assert.Same(probe, go.GetComponent<Probe>());
        world.Step(0.01f);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.destroyed);
        Assert.Null(world.FindObjectOfType<Probe>());
        Assert.Equal("destroy", probe.Calls[^1]);
    }

    // Whether an object is shown is kept between changes to the hierarchy: every change above
    // it (a grandparent hidden or shown, a move under a hidden or another parent, a destroy)
    // must show at once, read before and after each.
    [Fact]
    public void Shown_in_the_hierarchy_follows_every_change_above_at_once()
    {
        var world = NewWorld();
        var top = world.CreateObject("top");
        var middle = top.CreateChild("middle");
        var leaf = middle.CreateChild("leaf");
        var hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        Assert.True(leaf.activeInHierarchy);
        top.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        top.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        // Moves the middle object and the leaf below it under a hidden parent. The leaf must
        // change although its own parent stays the same, while `top` is unaffected.
        middle.transform.SetParent(hidden.transform);
        Assert.False(leaf.activeInHierarchy);
        Assert.True(top.activeInHierarchy);
        hidden.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        // Takes the leaf out from under `middle`, so hiding `hidden` now affects `middle` alone.
        leaf.transform.SetParent(top.transform);
        hidden.SetActive(false);
        Assert.True(leaf.activeInHierarchy);
        Assert.False(middle.activeInHierarchy);
        world.Destroy(leaf);
        world.Step(1f / 60f);
        // A destroyed object reads as not shown, even though `top`, its last parent, is still
        // active.
        Assert.False(leaf.activeInHierarchy);
    }
}
