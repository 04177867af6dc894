/*
 * Builds a scene that uses many engine features at once, steps it until warm, then measures the
 * bytes allocated on the test's thread over further frames. Build wires up the objects and returns
 * a Rig with the handles the test needs, and Frame feeds the pointer and advances the world by a
 * sixtieth of a second. The small components count what happened to them. Those counts are checked
 * before the allocation figure, because a scene that stood still would also allocate nothing.
 */
using System.Collections;
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Engine;

public class AllocationTests
{
    private sealed class Ticker : Component
    {
        public int Frames;
        public int Steps;
        protected override void Update()
        {
            Frames++;
            // Moving every frame keeps the transforms changing, so the measured frames include the
            // work of refreshing them.
            transform.localPosition += new Vector3(0f, 0f, 0.001f);
        }

        protected override void FixedUpdate() => Steps++;
    }

    // Drives a body back and forth through a gate so contacts open and close all the time.
    private sealed class Shuttle : Component
    {
        public Rigidbody? Body;
        protected override void FixedUpdate()
        {
            var z = transform.position.Z;
            // The direction is tested as well as the position. Otherwise a body still beyond 6 on
            // the next step would be turned round again and stay stuck at the edge.
            if ((z > 6f && Body!.velocity.Z > 0f) || (z < -6f && Body!.velocity.Z < 0f))
            {
                Body.velocity = -Body.velocity;
            }
        }
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// The pause, the hit buffer and the delegate below are made once and reused; creating any
        /// of them on each use would show up as allocation by the test itself.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        private readonly RaycastHit2D[] hits = new RaycastHit2D[4];
        private Action? again;
        public int Enters;
        public int Exits;
        public int Calls;
        public int Resumes;
        public int RayHits;

        protected override void Start()
        {
            // Converting a method to a delegate creates an object, so it is done here once and
            // Again passes the stored one.
            again = Again;
            Invoke(again, 0.05f);
            StartCoroutine(EveryFrame());
            StartCoroutine(EveryPause());
        }

        /// <summary>
        /// The ray runs right from the left edge at the button's height and meets its circle, the
        /// one 2D collider in the scene, so it adds exactly one hit per frame.
        /// </summary>
        protected override void Update() => RayHits += World.Physics2D.RaycastAll(new Vector2(0, 360), Vector2.UnitX, hits);

        private void Again()
        {
            Calls++;
            Invoke(again!, 0.05f);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }

        private IEnumerator EveryPause()
        {
            while (true)
            {
                yield return Pause;
            }
        }

        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// Clicks is a function because the count lives in a local variable of Build; a plain int would
    /// be frozen at zero.
    /// </summary>
    private sealed record Rig(World World, Counter Gate, Ticker First, Func<int> Clicks);

    private static Rig Build(int objects)
    {
        var w = new World();
        w.NewScene();
        Ticker? first = null;
        GameObject? previous = null;
        for (int i = 0; i < objects; i++)
        {
            // Every third object hangs under the one before, so transforms have parents to refresh.
            var go = i % 3 == 2 ? previous!.CreateChild("thing" + i) : w.CreateObject("thing" + i);
            var t = go.AddComponent<Ticker>();
            first ??= t;
            previous = go;
        }

        var gate = w.CreateObject("gate");
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.size = new Vector3(6, 4, 0.5f);
        gateBox.isTrigger = true;
        var counter = gate.AddComponent<Counter>();
        w.CreateObject("wall").AddComponent<SphereCollider>().center = new Vector3(50, 0, 0);
        var car = w.CreateObject("car");
        // The car is 4.5 long and the gate 0.5 deep, so they overlap while the car's centre is
        // within 2.5 of the gate's. Turning at 6 takes it fully out each time.
        car.AddComponent<BoxCollider>().size = new Vector3(2, 1.4f, 4.5f);
        var body = car.AddComponent<Rigidbody>();
        body.velocity = new Vector3(0, 0, 30);
        car.AddComponent<Shuttle>().Body = body;

        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().raycastTarget = false;
        var button = panel.CreateChild("Button");
        button.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        button.AddComponent<Image>();
        button.AddComponent<CircleCollider2D>().radius = 40;
        int clicks = 0;
        button.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var label = button.CreateChild("Label");
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>().text = "Play";

        var music = w.CreateObject("Music").AddComponent<AudioSource>();
        // The clip is short and loops, so the source is still playing through all the measured
        // frames.
        music.clip = new AudioClip("loop", new float[4410], 44100);
        music.loop = true;
        music.Play();
        return new Rig(w, counter, first!, () => clicks);
    }

    // One frame of a player over the menu: the pointer wanders over the button, pressing now and then.
    private static void Frame(World w, int i)
    {
        var centre = new Vector2(640, 360);
        // The offset runs from -20 to 19, well inside the button's circle of radius 40. The button
        // is held for three frames in every thirty, giving one click per press.
        w.Input.SetMouse(centre + new Vector2(i % 40 - 20, 0), left: i % 30 < 3);
        w.Step(1f / 60f);
    }

    [Fact]
    public void A_busy_scene_allocates_nothing_per_frame_once_warm()
    {
        var rig = Build(300);
        int frame = 0;
        // Four simulated seconds let first-use costs, such as compiling methods and growing
        // buffers, fall outside the measurement.
        for (; frame < 240; frame++)
        {
            Frame(rig.World, frame);
        }

        // The least of a few runs, so a one-off recompilation on a background tier does not count.
        long least = long.MaxValue;
        for (int run = 0; run < 4; run++)
        {
            // This counter covers the calling thread only, so tests running in parallel don't
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int end = frame + 300; frame < end; frame++)
            {
                Frame(rig.World, frame);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The scene did run: frames, steps, contacts, routines, delayed calls, ray casts and clicks.
        Assert.Equal(frame, rig.First.Frames);
        // The frame count ends at 240 + 4 × 300 = 1440. Physics runs at 50 steps a second against
        // 60 frames, so about 1200 steps are expected.
        Assert.InRange(rig.First.Steps, frame * 50 / 60 - 2, frame * 50 / 60 + 2);
        Assert.True(rig.Gate.Enters > 10 && rig.Gate.Exits >= rig.Gate.Enters - 1, $"{rig.Gate.Enters} enters, {rig.Gate.Exits} exits");
        // A delay of 0.05 s is three frames, so 1440 frames give about 480 calls; the range allows
        // for calls that land a frame late.
        Assert.InRange(rig.Gate.Calls, frame / 3 - 6, frame / 3 + 1);
        Assert.Equal(frame, rig.Gate.Resumes);
        Assert.Equal(frame, rig.Gate.RayHits);
        // 1440 frames hold 48 presses, so 30 leaves room to spare.
        Assert.True(rig.Clicks() > 30, $"{rig.Clicks()} clicks");
        Assert.Equal(0, least);
    }
}
