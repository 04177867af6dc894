/*
 * Checks when a `World` calls the hooks of a component, how `Instantiate` copies a tree, how
 * triggers catch fast bodies, and how delayed calls follow the time scale. Each `Probe` logs its
 * hooks as strings, and the tests drive time by hand through `Step`, so the expected order is
 * exact. `Awake` and `OnEnable` run as soon as a component is on an active object in the world,
 * while `Start` and the frame hooks wait for a step.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Tests.Engine;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// A reference to another component, used to see whether `Instantiate` redirects it into
        /// the copy.
        /// </summary>
        public Probe? Other;
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void Update() => Calls.Add("update");
        protected override void LateUpdate() => Calls.Add("late");
        protected override void FixedUpdate() => Calls.Add("fixed");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
        /// <summary>
        /// The colon marks trigger entries, so a test can filter them from the other hooks.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.name);
        protected override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.name);
    }

    [Fact]
    public void Order_of_hooks_in_a_frame_and_at_destroy()
    {
        var world = new World();
        world.NewScene();
        var go = world.CreateObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(["awake", "enable"], p.Calls);
        // One step of 0.02 s brings exactly one "fixed" call, which comes after "start" and before
        // "update".
        world.Step(0.02f);
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late"], p.Calls);
        world.Destroy(go);
        Assert.False(go.destroyed);
        world.Step(0.02f);
        Assert.Equal("destroy", p.Calls[^1]);
        // `OnDisable` comes before `OnDestroy`, and both wait for the step after the request.
        Assert.Equal("disable", p.Calls[^2]);
        Assert.True(go.destroyed);
    }

    [Fact]
    public void Inactive_object_gets_no_calls_until_shown_and_start_runs_once()
    {
        var world = new World();
        world.NewScene();
        var root = world.CreateObject("root");
        root.SetActive(false);
        var child = root.CreateChild("child");
        var p = child.AddComponent<Probe>();
        // Even a whole step must not wake the child, because its parent is hidden.
        world.Step(0.05f);
        Assert.Empty(p.Calls);
        // The first showing gives "awake" and "enable", and the step then gives "start". Hiding
        // and showing again adds only a second "enable", hence the counts 1, 1 and 2.
        root.SetActive(true);
        world.Step(0.02f);
        root.SetActive(false);
        root.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(1, p.Calls.Count(c => c == "start"));
        Assert.Equal(1, p.Calls.Count(c => c == "awake"));
        Assert.Equal(2, p.Calls.Count(c => c == "enable"));
    }

    [Fact]
    public void Instantiate_copies_tree_and_remaps_references_inside_the_copy()
    {
        var world = new World();
        world.NewScene();
        var outside = world.CreateObject("outside").AddComponent<Probe>();
        // Built outside any world, so adding probes to it runs no hooks. That is why `a.Calls`
        // must still be empty at the end.
        var template = new GameObject("car");
        var body = template.CreateChild("body");
        var a = template.AddComponent<Probe>();
        var b = body.AddComponent<Probe>();
        a.Other = b;
        // Points out of the tree, so the copy must keep this same target. `a.Other` points inside
        // the tree and must become the copy's own child.
        b.Other = outside;
        var copy = world.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var ca = copy.GetComponent<Probe>()!;
        var cb = copy.transform.GetChild(0).gameObject.GetComponent<Probe>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.Other);
        Assert.Same(outside, cb.Other);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Empty(a.Calls);
        // The copy has a log of its own: its calls don't appear in the template's list.
        Assert.Equal(["awake", "enable"], ca.Calls);
    }

    // Each body moves further in one 20 ms step than the gate is thick. The small box would jump
    // the gate between two steps unless contacts are swept; the car overlaps it over several
    // steps and still must be told once each way.
    [Theory]
    [InlineData(1f, 1f, 1f, 0.2f, 150f)] // a 1 m box, 3 m a step
    [InlineData(2f, 1.4f, 4.5f, 0.5f, 111.1f)] // a car at 400 km/h, 2.2 m a step
    public void Swept_trigger_sees_a_fast_body_cross_a_thin_gate_once(float width, float height, float length, float gateThickness, float speed)
    {
        var world = new World();
        world.NewScene();
        var gate = world.CreateObject("gate");
        gate.AddComponent<BoxCollider>().size = new Vector3(10, 4, gateThickness);
        gate.GetComponent<BoxCollider>()!.isTrigger = true;
        var probe = gate.AddComponent<Probe>();
        var car = world.CreateObject("car");
        car.transform.position = new Vector3(0, 0, -10);
        car.AddComponent<BoxCollider>().size = new Vector3(width, height, length);
        var carProbe = car.AddComponent<Probe>();
        var rb = car.AddComponent<Rigidbody>();
        // At 150 m/s the box is at z = -1 and then z = 2 on successive steps. With a half length
        // of 0.5 it overlaps the gate, which spans -0.1 to 0.1, at neither, so only a sweep
        // between the two can find the contact.
        rb.velocity = new Vector3(0, 0, speed);
        for (int i = 0; i < 30; i++)
        {
            world.Step(0.02f);
        }
        // Shows that the trigger didn't stop the body: the slower car covers about 67 m in 30
        // steps and ends near z = 57.
        Assert.True(car.transform.position.Z > 40f, "the body went well past the gate");
        Assert.Equal(["enter:car", "exit:car"], probe.Calls.Where(c => c.Contains(':')));
        // Both sides of the contact are told, each with the name of the other.
        Assert.Equal(["enter:gate", "exit:gate"], carProbe.Calls.Where(c => c.Contains(':')));
    }

    [Fact]
    public void Delayed_calls_and_routines_hold_at_time_scale_zero()
    {
        var world = new World();
        world.NewScene();
        var host = world.CreateObject("host").AddComponent<Probe>();
        int fired = 0;
        world.Scheduler.Invoke(host, () => fired++, 0.5f);
        world.Time.timeScale = 0f;
        // 100 steps of 0.05 s make 5 s, ten times the delay, yet none of it may count while the
        // scale is zero.
        for (int i = 0; i < 100; i++)
        {
            world.Step(0.05f);
        }
        Assert.Equal(0, fired);
        world.Time.timeScale = 1f;
        // 11 steps make 0.55 s, one more than the delay needs, so float rounding can't leave the
        // call just short of firing.
        for (int i = 0; i < 11; i++)
        {
            world.Step(0.05f);
        }
        Assert.Equal(1, fired);
    }
}

/// <summary>
/// Covers a component list that grows while the object is being woken: `AddsCompanion` adds a
/// `Companion` from its own `Awake`, and the newcomer must be woken as well.
/// </summary>
public class LifecycleAddsDuringWakeTests
{
    private sealed class AddsCompanion : Component
    {
        protected override void Awake() => gameObject.AddComponent<Companion>();
    }

    private sealed class Companion : Component
    {
        public bool Woke;
        protected override void Awake() => Woke = true;
    }

    [Fact]
    public void A_component_added_while_an_object_is_shown_wakes_too()
    {
        var world = new World();
        world.NewScene();
        var go = world.CreateObject("car");
        go.SetActive(false);
        // Added while the object is hidden, so its `Awake` is held back until `SetActive(true)`
        // below and runs in the middle of that wake-up.
        go.AddComponent<AddsCompanion>();
        go.SetActive(true);
        Assert.True(go.GetComponent<Companion>()!.Woke);
    }
}
