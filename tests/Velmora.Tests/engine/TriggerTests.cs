/*
 * Drives a car with a moving body through a trigger zone and checks which contact events each side
 * receives. Build lays out the scene with a Contacts recorder on both objects, Run steps the world
 * at 60 frames per second, and each test changes one thing first, such as disabling a collider.
 * Positions follow from speed and time, so the durations passed to Run decide which phase of the
 * crossing is observed.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Tests.Engine;

public class TriggerTests
{
    /// <summary>
    /// Stores each event with the other object's name in order of arrival, so a repeated or missing
    /// event changes the list.
    /// </summary>
    private sealed class Contacts : Component
    {
        public readonly List<string> Events = [];
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.name);
    }

    private sealed record Setup(World World, GameObject Zone, BoxCollider ZoneCollider, Contacts ZoneEvents, GameObject Car, Contacts CarEvents, Rigidbody Body);

    // A trigger zone at the origin and a car 10 m before it, driving through at 5 m/s.
    private static Setup Build()
    {
        var world = new World();
        world.NewScene();
        var zone = world.CreateObject("zone");
        zone.tag = "Finish";
        var box = zone.AddComponent<BoxCollider>();
        // The zone reaches 1 m either way along z and the car's radius is 1 m, so they touch while
        // the car's z is between -2 and 2: from about 1.6 s to 2.4 s at 5 m/s.
        box.size = new Vector3(6, 4, 2);
        box.isTrigger = true;
        var zoneEvents = zone.AddComponent<Contacts>();
        var car = world.CreateObject("car");
        car.transform.position = new Vector3(0, 0, -10);
        car.AddComponent<SphereCollider>().radius = 1f;
        var body = car.AddComponent<Rigidbody>();
        body.velocity = new Vector3(0, 0, 5);
        var carEvents = car.AddComponent<Contacts>();
        return new Setup(world, zone, box, zoneEvents, car, carEvents, body);
    }

    private static void Run(World world, float seconds)
    {
        // Whole frames are run until the summed time reaches the target, so the run can end up to
        // about a frame late. Callers choose times well away from the contact edges.
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            world.Step(1f / 60f);
        }
    }

    [Fact]
    public void Enter_and_exit_come_once_per_contact_to_both_sides()
    {
        var s = Build();
        // At 2.2 s the car is near z = 1, still inside. It has been in contact for many physics
        // steps, yet one enter is expected.
        Run(s.World, 2.2f); // into the zone and sitting in it for a while
        Assert.Equal(["enter:car"], s.ZoneEvents.Events);
        Assert.Equal(["enter:zone"], s.CarEvents.Events);
        Assert.True(s.World.Physics.IsTouching(s.ZoneCollider, s.Car.GetComponent<Collider>()!));

        // This takes the car to about z = 11, well clear of the zone.
        Run(s.World, 2f); // out the other side
        Assert.Equal(["enter:car", "exit:car"], s.ZoneEvents.Events);
        Assert.Equal(["enter:zone", "exit:zone"], s.CarEvents.Events);

        s.Body.velocity = new Vector3(0, 0, -5); // and back again: a second contact
        // Three seconds at -5 m/s go from about z = 11 to -4, through the whole zone again.
        Run(s.World, 3f);
        Assert.Equal(["enter:car", "exit:car", "enter:car", "exit:car"], s.ZoneEvents.Events);
    }

    [Fact]
    public void An_inactive_zone_sees_nothing()
    {
        var s = Build();
        s.Zone.SetActive(false);
        // Five seconds carry the car 25 m, right through the zone, so an empty list is not for
        // lack of distance.
        Run(s.World, 5f);
        Assert.Empty(s.ZoneEvents.Events);
        Assert.Empty(s.CarEvents.Events);
    }

    [Fact]
    public void A_disabled_collider_sees_nothing()
    {
        var s = Build();
        s.ZoneCollider.enabled = false;
        Run(s.World, 5f);
        Assert.Empty(s.ZoneEvents.Events);
        Assert.Empty(s.CarEvents.Events);
    }

    [Fact]
    public void A_disabled_component_is_not_told_but_its_neighbours_are()
    {
        var s = Build();
        // A second recorder on the same zone object. Being disabled silences this component alone,
        // while the collider and the first recorder work on.
        var deaf = s.Zone.AddComponent<Contacts>();
        deaf.enabled = false;
        Run(s.World, 5f);
        Assert.Empty(deaf.Events);
        Assert.Equal(["enter:car", "exit:car"], s.ZoneEvents.Events);
    }

    [Fact]
    public void Two_static_colliders_never_make_contact()
    {
        var s = Build();
        s.Body.velocity = Vector3.Zero;
        // The body has to be gone before the car is placed in the zone, or the overlap could count
        // as a contact with a moving body.
        Destroy(s);
        s.Car.transform.position = Vector3.Zero; // placed right inside, but with no body on either side
        Run(s.World, 1f);
        Assert.Empty(s.ZoneEvents.Events);

        static void Destroy(Setup s)
        {
            s.World.Destroy(s.Body);
            // A step of zero length lets the destruction go through without advancing game time.
            s.World.Step(0f);
        }
    }
}
