/*
 * Drives cars through a trigger box by moving their transforms and stepping physics, then checks
 * what each zone component did to sounds, colliders and events. Zone builds the box at the origin
 * and Car builds a vehicle outside it; In and Out move the car and run frames so that contacts are
 * noticed. Every test has its own world and log, and the log's count of "TriggerEnter" shows how
 * often a zone acted on an entry.
 */
using System.Numerics;
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Tests.Audio;

public class TriggerZoneTests
{
    private readonly World world;
    private readonly MemoryLogSink log = new();

    public TriggerZoneTests()
    {
        var devLog = new DevLog();
        devLog.AddSink(log);
        world = new World(log: devLog);
        world.NewScene();
    }

    /// <summary>
    /// Builds the zone at the origin, 2 units deep along z, the axis on which cars travel. Tags are
    /// assigned only to a TagTriggerZone; for another type they are dropped silently. Passing none
    /// gives an empty array, not null.
    /// </summary>
    private T Zone<T>(params string[] tags)
        where T : Component, new()
    {
        var z = world.CreateObject("Zone");
        var box = z.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(10, 5, 2);
        var zone = z.AddComponent<T>();
        if (zone is TagTriggerZone tz)
        {
            tz.tags = tags;
        }
        return zone;
    }

    /// <summary>
    /// Starts the car at z = -20. Its box is 4 long, so it spans -22 to -18, well clear of the
    /// zone's -1 to 1. The optional mesh collider sits two levels down, under Model and Body, and
    /// tests reach it by child index, so keep that nesting.
    /// </summary>
    private GameObject Car(string tag, bool body = true, bool mesh = true)
    {
        var car = world.CreateObject("Car");
        car.tag = tag;
        car.transform.position = new Vector3(0, 0, -20);
        if (body)
        {
            car.AddComponent<Rigidbody>();
        }
        car.AddComponent<BoxCollider>().size = new Vector3(2, 1, 4);
        var model = car.CreateChild("Model");
        var shell = model.CreateChild("Body");
        if (mesh)
        {
            shell.AddComponent<MeshCollider>();
        }
        return car;
    }

    /// <summary>
    /// Moving a transform alone reports no contact; the world has to step first. Tests also call
    /// this before In, so that components start while the car is still outside.
    /// </summary>
    private void Frames(int n = 2)
    {
        for (int i = 0; i < n; i++)
        {
            world.Step(1f / 60f);
        }
    }

    private void In(GameObject car)
    {
        car.transform.position = Vector3.Zero;
        Frames();
    }

    private void Out(GameObject car)
    {
        car.transform.position = new Vector3(0, 0, 20);
        Frames();
    }

    [Fact]
    public void Triggermusic_starts_then_stops_its_sound_on_two_entries_and_fires_its_events()
    {
        var zone = Zone<Triggermusic>("Player");
        var source = zone.gameObject.AddComponent<AudioSource>();
        // 1000 samples at 10 per second last 100 seconds, so the clip cannot run out during these
        // few frames. A stopped source was therefore stopped by the zone.
        source.clip = new AudioClip("crowd", new float[1000], 10);
        int enters = 0, exits = 0;
        zone.OnEnter.AddListener(() => enters++);
        zone.OnExit.AddListener(() => exits++);
        var car = Car("Player");
        Frames();
        In(car);
        Assert.True(source.isPlaying);
        Out(car);
        // Leaving does not stop the sound; the second entry does. The car is still inside at the
        // end, hence two enters but one exit.
        In(car);
        Assert.False(source.isPlaying);
        Assert.Equal((2, 1), (enters, exits));
        Assert.Equal(2, log.Count("TriggerEnter"));
    }

    [Fact]
    public void A_tag_not_listed_does_nothing_and_a_tag_listed_twice_acts_twice()
    {
        var zone = Zone<Triggermusic>("Player", "Player");
        var source = zone.gameObject.AddComponent<AudioSource>();
        source.clip = new AudioClip("crowd", new float[1000], 10);
        int enters = 0;
        zone.OnEnter.AddListener(() => enters++);
        var stranger = Car("AICar");
        Frames();
        In(stranger);
        Assert.Equal(0, log.Count("TriggerEnter"));
        Assert.Equal(0, source.PlayCount);
        // The stranger is moved away so that only the player's car touches the zone in the second
        // half.
        Out(stranger);

        var car = Car("Player");
        Frames();
        In(car);
        // Each matching list entry acts in turn: the first "Player" starts the sound and the
        // second stops it. That leaves one play, two enter events and silence.
        Assert.False(source.isPlaying);
        Assert.Equal(1, source.PlayCount);
        Assert.Equal(2, enters);
    }

    [Fact]
    public void An_empty_tag_list_makes_a_zone_inert()
    {
        var zone = Zone<Triggermusicchkpoints>();
        int calls = 0;
        zone.OnEnter.AddListener(() => calls++);
        zone.OnExit.AddListener(() => calls++);
        var car = Car("Player");
        Frames();
        In(car);
        Out(car);
        Assert.Equal(0, calls);
        Assert.Equal(0, log.Count("TriggerEnter"));
    }

    [Fact]
    public void Triggermusicchkpoints_logs_and_fires_on_entry_and_fires_on_exit()
    {
        var zone = Zone<Triggermusicchkpoints>("AICar");
        var calls = new List<string>();
        zone.OnEnter.AddListener(() => calls.Add("enter"));
        zone.OnExit.AddListener(() => calls.Add("exit"));
        var car = Car("AICar");
        Frames();
        In(car);
        Out(car);
        Assert.Equal(["enter", "exit"], calls);
        Assert.Equal(1, log.Count("TriggerEnter"));
    }

    [Fact]
    public void TriggerEvents_takes_a_car_out_of_physics_then_fires_and_exit_switches_nothing_back()
    {
        var zone = Zone<TriggerEvents>("Player");
        var calls = new List<string>();
        zone.OnEnter.AddListener(() => calls.Add("enter"));
        zone.OnExit.AddListener(() => calls.Add("exit"));
        var car = Car("Player");
        Frames();
        In(car);
        var body = car.GetComponent<Rigidbody>()!;
        var box = car.GetComponent<BoxCollider>()!;
        var mesh = car.transform.GetChild(0).GetChild(0).gameObject.GetComponent<MeshCollider>()!;
        Assert.True(body.isKinematic);
        Assert.False(box.enabled);
        Assert.False(mesh.enabled);
        Assert.Equal("enter", calls[0]);
        Out(car);
        // Its box is off, so the contact has ended; what the entry switched off stays off.
        Assert.Equal(["enter", "exit"], calls);
        Assert.True(body.isKinematic);
        Assert.False(box.enabled || mesh.enabled);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TriggerEvents_stops_at_a_missing_part_without_the_event(bool body, bool mesh)
    {
        // The entry works in order: body made kinematic, box disabled, mesh collider disabled,
        // event fired. Each case removes one part to show where that chain ends.
        var zone = Zone<TriggerEvents>("Player");
        int enters = 0;
        zone.OnEnter.AddListener(() => enters++);
        var car = Car("Player", body, mesh);
        if (!body)
        {
            // A body is needed for the contact itself: give it to the zone instead.
            zone.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        }
        Frames();
        In(car);
        Assert.Equal(0, enters);
        // Without a body nothing changes; without the mesh collider the first two steps stay done.
        Assert.Equal(!body, car.GetComponent<BoxCollider>()!.enabled);
        // With a body but no mesh, the body is kinematic and the box is off. Without a body the
        // lookup gives null, so the fallback false matches the expected value.
        Assert.Equal(body, car.GetComponent<Rigidbody>()?.isKinematic ?? false);
    }

    [Fact]
    public void Crowd_music_silences_the_crowd_at_start_and_the_players_own_sound_on_entry()
    {
        var crowd = world.CreateObject("Crowd");
        var crowdSource = crowd.AddComponent<AudioSource>();
        var zone = Zone<Crowd_music>();
        // Has to be set before the first frame, because the crowd's source is switched off when
        // the zone starts.
        zone.musicof = crowd;
        var ai = Car("AICar");
        var aiSource = ai.AddComponent<AudioSource>();
        Frames();
        Assert.False(crowdSource.enabled);
        In(ai);
        // Crowd_music is given no tags here, yet the AI car keeps its source and only the player's
        // car loses its own.
        Assert.True(aiSource.enabled);
        Out(ai);
        var player = Car("Player");
        var engine = player.AddComponent<AudioSource>();
        Frames();
        In(player);
        Assert.False(engine.enabled);
    }
}
