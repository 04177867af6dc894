/*
 * Steps a World by chosen frame times and checks what its clocks let run: frame updates, fixed
 * physics steps, coroutines and delayed calls. Counter tallies these per component, while the
 * tests change timeScale or held between steps and compare the tallies. A time scale of zero stops
 * scaled time only, whereas held also stops the frame count and the routines; Update keeps running
 * in both cases. The expected numbers rest on a physics step of 0.02 s, which shows as 50 steps
 * per second of game time.
 */
using System.Collections;
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Tests.Engine;

public class TimeTests
{
    private sealed class Counter : Component
    {
        public int Fixed;
        public int Updates;
        /// <summary>
        /// Fixed steps since the last Update. Update stores the number and clears it, which gives a
        /// count per frame because a frame's fixed steps run before its Update.
        /// </summary>
        public int FixedThisFrame;
        public readonly List<int> FixedPerFrame = [];
        public int Timed;
        public int Realtime;

        protected override void FixedUpdate()
        {
            Fixed++;
            FixedThisFrame++;
        }

        protected override void Update()
        {
            Updates++;
            FixedPerFrame.Add(FixedThisFrame);
            FixedThisFrame = 0;
        }

        /// <summary>
        /// Waits on scaled time, so it stands still at time scale zero. RealtimeLoop is its twin on
        /// unscaled time and keeps going.
        /// </summary>
        public IEnumerator TimedLoop()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                Timed++;
            }
        }

        public IEnumerator RealtimeLoop()
        {
            while (true)
            {
                yield return new WaitForSecondsRealtime(0.1f);
                Realtime++;
            }
        }

        /// <summary>
        /// Starts both endless loops on request, so tests that only need the counts run without
        /// them.
        /// </summary>
        public void Begin()
        {
            StartCoroutine(TimedLoop());
            StartCoroutine(RealtimeLoop());
        }
    }

    /// <summary>
    /// Frame time is held to 0 to 0.1 s: a 5 s stall counts as 0.1, while negative and NaN input
    /// count as 0. One bad value must not spoil the clock, so a normal step afterwards still adds
    /// its 0.01.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(5f, 0.1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0.1f)]
    public void Frame_time_is_clamped(float hostSeconds, float expected)
    {
        var world = new World();
        world.Step(hostSeconds);
        Assert.Equal(expected, world.Time.unscaledDeltaTime);
        Assert.Equal(expected, world.Time.deltaTime);
        Assert.Equal(expected, world.Time.time);
        world.Step(0.01f);
        Assert.Equal(expected + 0.01f, world.Time.time, 5);
    }

    [Fact]
    public void Time_scale_zero_holds_frame_time_physics_delayed_calls_and_timed_routines()
    {
        var world = new World();
        world.NewScene();
        var host = world.CreateObject("host");
        var counter = host.AddComponent<Counter>();
        var body = world.CreateObject("body").AddComponent<Rigidbody>();
        body.velocity = new Vector3(0, 0, 10);
        int calls = 0;
        // Due after 0.05 s of game time. It is scheduled before the pause, so it must survive two
        // real seconds of waiting and run once time moves again.
        world.Scheduler.Invoke(counter, () => calls++, 0.05f);
        counter.Begin();

        world.Time.timeScale = 0f;
        for (int i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal(0f, world.Time.deltaTime);
        Assert.Equal(0f, world.Time.time);
        Assert.Equal(2f, world.Time.unscaledTime, 3);
        Assert.Equal(0, counter.Fixed);
        Assert.Equal(Vector3.Zero, body.transform.position);
        Assert.Equal(0, calls);
        Assert.Equal(0, counter.Timed);
        // Two real seconds hold at most 20 waits of 0.1 s. A wait that ends just after a frame is
        // noticed on the next one, so slightly fewer are accepted.
        Assert.InRange(counter.Realtime, 18, 20); // menus that move while paused still do
        Assert.Equal(120, counter.Updates);

        world.Time.timeScale = 1f;
        for (int i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal(1, calls);
        // One second of game time gives 50 steps. Had the paused two seconds piled up as a
        // backlog, there would be more. At 10 m/s these steps also account for the 10 m checked
        // below.
        Assert.Equal(50, counter.Fixed);
        Assert.InRange(counter.Timed, 9, 10);
        Assert.Equal(10f, body.transform.position.Z, 3);
    }

    [Fact]
    public void Held_frames_stop_the_game_clock_routines_and_frame_count_even_at_full_time_scale_and_resume_where_they_were()
    {
        var world = new World();
        world.NewScene();
        var counter = world.CreateObject("host").AddComponent<Counter>();
        var body = world.CreateObject("body").AddComponent<Rigidbody>();
        body.velocity = new Vector3(0, 0, 10);
        int calls = 0, frames = 0;
        // This routine resumes once for each frame in which routines run, so frames counts those
        // separately from Update.
        world.Scheduler.Start(counter, EveryFrame());
        world.Step(1f / 40f);
        // Due at the next frame that runs.
        world.Scheduler.Invoke(counter, () => calls++, 0f);
        var before = world.Time.Snapshot();
        var place = body.transform.position;
        int framesBefore = frames, fixedBefore = counter.Fixed, updates = counter.Updates;

        world.Time.held = true;
        for (int i = 0; i < 90; i++)
        {
            world.Step(1f / 30f);
        }
        var during = world.Time.Snapshot();
        // Copies the later unscaled time into the earlier snapshot and compares the whole records,
        // so any other clock value that moved while held fails here.
        Assert.Equal(before with { UnscaledTime = during.UnscaledTime }, during);
        // 90 steps of 1/30 s are 3 s of real time, which the unscaled clock still counts.
        Assert.Equal(before.UnscaledTime + 3f, during.UnscaledTime, 3);
        Assert.Equal(1f / 30f, world.Time.unscaledDeltaTime, 5);
        Assert.Equal(0f, world.Time.deltaTime);
        Assert.Equal(place, body.transform.position);
        Assert.Equal((fixedBefore, framesBefore, 0), (counter.Fixed, frames, calls));
        Assert.Equal(updates + 90, counter.Updates); // the screen still runs

        world.Time.held = false;
        world.Step(1f / 70f);
        Assert.Equal(before.FrameCount + 1, world.Time.frameCount);
        // The first running frame resumes the routine once and makes the waiting call once; the 90
        // held frames are not made up for.
        Assert.Equal((framesBefore + 1, 1), (frames, calls));

        IEnumerator EveryFrame()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Physics_steps_per_frame_are_bounded_and_a_backlog_beyond_is_dropped()
    {
        var world = new World();
        world.NewScene();
        var counter = world.CreateObject("c").AddComponent<Counter>();
        // A step of no length runs Start and a first Update without physics. Its entry of 0 is
        // what Skip(1) leaves out below.
        world.Step(0f); // start

        for (int i = 0; i < 10; i++)
        {
            world.Step(0.1f); // the clamp's worth: exactly the bound, none lost
        }
        Assert.All(counter.FixedPerFrame.Skip(1), n => Assert.Equal(World.MaxStepsPerFrame, n));
        Assert.Equal(50, counter.Fixed);

        world.Time.timeScale = 4f; // 0.4 s of game time per frame would need 20 steps
        world.Step(0.1f);
        // Five steps run, as the 50 steps over ten frames above imply for the bound; the other 15
        // of the 20 are over it.
        Assert.Equal(World.MaxStepsPerFrame, counter.FixedPerFrame[^1]);
        world.Time.timeScale = 1f;
        world.Step(0.001f);
        // 0.001 s is too short for a step of its own, so a count of 0 shows that the excess was
        // dropped and not carried over.
        Assert.Equal(0, counter.FixedPerFrame[^1]);
    }

    /// <summary>
    /// Each Tick schedules the next with no delay. The cap at 1000 ends the chain, so a scheduler
    /// that ran new calls in the same pass would fail the count instead of looping forever.
    /// </summary>
    private sealed class SelfInvoker : Component
    {
        public int Calls;

        protected override void Start() => Invoke(Tick, 0f);

        private void Tick()
        {
            Calls++;
            if (Calls < 1000)
            {
                Invoke(Tick, 0f);
            }
        }
    }

    [Fact]
    public void A_delayed_call_scheduled_by_a_delayed_call_waits_for_the_next_frame()
    {
        var world = new World();
        world.NewScene();
        var c = world.CreateObject("c").AddComponent<SelfInvoker>();
        world.Step(1f / 60f);
        // Start and the call it schedules both run in the first step, but the call scheduled by
        // that call does not.
        Assert.Equal(1, c.Calls);
        world.Step(1f / 60f);
        Assert.Equal(2, c.Calls);
    }

    [Fact]
    public void Delayed_calls_run_in_due_order_and_die_with_their_component()
    {
        var world = new World();
        world.NewScene();
        var a = world.CreateObject("a").AddComponent<Counter>();
        var b = world.CreateObject("b").AddComponent<Counter>();
        var order = new List<string>();
        // Scheduled out of order, so the result shows sorting by due time. The call on b falls
        // between the two and must vanish with its object; 30 steps cover 0.5 s, past the last due
        // time.
        world.Scheduler.Invoke(a, () => order.Add("late"), 0.3f);
        world.Scheduler.Invoke(a, () => order.Add("early"), 0.1f);
        world.Scheduler.Invoke(b, () => order.Add("gone"), 0.2f);
        world.Destroy(b.gameObject);
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal(["early", "late"], order);
    }
}
