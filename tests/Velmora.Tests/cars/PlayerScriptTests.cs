using System.Numerics;
using Velmora.Audio;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;
using Velmora.Tests.Support;

namespace Velmora.Tests.Cars;

public class PlayerScriptTests : GameStateTest
{
    private readonly World world;
    private readonly MemoryLogSink log = new();
    private readonly SoundManager sound;

    public PlayerScriptTests()
    {
        var devLog = new DevLog();
        devLog.AddSink(log);
        world = new World(log: devLog);
        world.NewScene();
        var sm = world.CreateObject("Sound");
        sound = sm.AddComponent<SoundManager>();
        sound.audio = sm.AddComponent<AudioSource>();
        sound._collideCar = RaceFixture.Clip("collide");
    }

    private PlayerScript Car(string tag, bool ai, Vector3 at)
    {
        var car = world.CreateObject(tag + " car");
        car.tag = tag;
        car.transform.position = at;
        var controller = car.AddComponent<CarController>();
        controller.boostRefillPerSecond = 0f;
        controller.boostReserve = 3f;
        var box = car.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2.2f, 1, 4.6f); // a little larger than the kit's footprint, so touching cars overlap
        var script = car.AddComponent<PlayerScript>();
        script.AI = ai;
        script.speed = 210f;
        script.maxEngineTorque = 850f;
        script.maxEngineTorqueAtRpm = 5200f;
        script.brake = 41000f;
        var effect = car.CreateChild("Speed");
        script.speedParticle = effect;
        return script;
    }

    private GameObject Pickup(Vector3 at, string tag = "NOS")
    {
        var p = world.CreateObject(tag);
        p.tag = tag;
        p.transform.position = at;
        var box = p.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 2, 1);
        return p;
    }

    private void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            world.Step(1f / 60f);
        }
    }

    private void DriveThrough(PlayerScript car, GameObject pickup)
    {
        var z = pickup.transform.position.Z;
        RaceFixture.Teleport(car.gameObject, new Vector3(0, 0, z - 4));
        Frames(2);
        car.transform.position = new Vector3(0, 0, z + 4);
        Frames(2);
    }

    [Fact]
    public void A_started_car_takes_its_tuning_and_a_reserve_of_fifty_and_becomes_the_instance()
    {
        var first = Car("AICar", ai: true, new Vector3(-50, 0, 0));
        var second = Car("Player", ai: false, new Vector3(50, 0, 0));
        Frames();
        var c = second.vehicleController!;
        Assert.Same(second.GetComponent<CarController>(), c);
        Assert.Equal((210f, 850f, 5200f, 41000f), (c.maxSpeed, c.maxEngineTorque, c.maxEngineTorqueAtRPM, c.brakeTorque));
        Assert.Equal(50f, c.boostReserve);
        Assert.Equal(50f, first.vehicleController!.boostReserve);
        Assert.Same(second, PlayerScript.instance);
        // Changed later, a tuning value no longer reaches the controller.
        second.speed = 99f;
        Frames();
        Assert.Equal(210f, c.maxSpeed);
    }

    [Theory]
    [InlineData(false, 50f, new[] { 75f, 100f, 200f })]
    [InlineData(false, 80f, new[] { 180f })]
    [InlineData(true, 50f, new[] { 75f, 100f, 200f, 300f })]
    public void A_boost_pickup_adds_25_or_a_full_100_above_75_without_a_ceiling(bool ai, float start, float[] after)
    {
        var car = Car(ai ? "AICar" : "Player", ai, new Vector3(0, 0, -20));
        var pickup = Pickup(new Vector3(0, 0, 10));
        Frames();
        car.vehicleController!.boostReserve = start;
        var seen = new List<float>();
        foreach (var _ in after)
        {
            DriveThrough(car, pickup);
            seen.Add(car.vehicleController.boostReserve);
        }
        Assert.Equal(after, seen);
        Assert.True(pickup.activeSelf);
    }

    [Theory]
    [InlineData(false, 100f, false)]
    [InlineData(false, 20f, false)]
    [InlineData(false, 100.5f, true)]
    [InlineData(true, 0f, true)]
    public void The_players_speed_effect_is_hidden_unless_the_car_is_faster_than_100(bool ai, float kmh, bool stays)
    {
        var car = Car(ai ? "AICar" : "Player", ai, Vector3.Zero);
        Frames();
        var body = car.GetComponent<Rigidbody>()!;
        body.drag = 0f;
        car.vehicleController!.enabled = false;
        body.velocity = new Vector3(0, 0, kmh / 3.6f);
        car.speedParticle!.SetActive(true);
        Frames();
        Assert.Equal(stays, car.speedParticle.activeSelf);
    }

    [Fact]
    public void The_player_touching_a_computer_car_sounds_once_per_contact_and_two_computer_cars_stay_silent()
    {
        // Nose to tail: the kit keeps cars 2.4 m apart, which still overlaps 4 m long boxes.
        var player = Car("Player", ai: false, new Vector3(0, 0, 0));
        var ai = Car("AICar", ai: true, new Vector3(0, 0, 10));
        var other = Car("AICar", ai: true, new Vector3(0, 0, 30));
        Frames();
        int plays = sound.audio!.PlayCount;
        player.transform.position = new Vector3(0, 0, 7f);
        Frames(5);
        Assert.Equal(plays + 1, sound.audio.PlayCount);
        Assert.Same(sound._collideCar, sound.audio.clip);
        Assert.Equal(1, log.Count("Collide with AI Car:"));

        RaceFixture.Teleport(player.gameObject, new Vector3(-20, 0, -40));
        Frames(2);
        other.transform.position = new Vector3(0, 0, 13f);
        Frames(5);
        Assert.Equal(plays + 1, sound.audio.PlayCount);
        Assert.Equal(1, log.Count("Collide with AI Car:"));
        Assert.True(ai.isActiveAndEnabled);
    }

    [Fact]
    public void A_boxes_contact_changes_nothing()
    {
        var car = Car("Player", ai: false, new Vector3(0, 0, -20));
        var boxes = Pickup(new Vector3(0, 0, 10), "Boxes");
        Frames();
        int plays = sound.audio!.PlayCount;
        DriveThrough(car, boxes);
        Assert.Equal(50f, car.vehicleController!.boostReserve);
        Assert.Equal(plays, sound.audio.PlayCount);
    }
}
