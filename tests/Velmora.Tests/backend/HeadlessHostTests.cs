/*
 * Runs small worlds through the headless host and checks how many frames pass, why the run ends
 * and which code it returns. Each test takes a fresh world from NewWorld, whose probe records the
 * step of each frame and can ask the lifetime service to quit at a chosen frame. The host then
 * drives the world until that quit or its time limit.
 */
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;

namespace Velmora.Tests.Backend;

public class HeadlessHostTests
{
    private sealed class FrameProbe : Component
    {
        public readonly List<float> Deltas = [];
        /// <summary>
        /// Frame numbers are positive in these runs, so -1 means the probe does not quit.
        /// </summary>
        public int QuitAtFrame = -1;
        public int QuitCode;

        protected override void Update()
        {
            // Unscaled time is recorded because one test sets timeScale to 0, which would hide the
            // real step.
            Deltas.Add(Time.unscaledDeltaTime);
            if (Time.frameCount == QuitAtFrame)
            {
                ((AppLifetime)World.Services.Get<IApplicationLifetime>()!).Quit(QuitCode);
            }
        }
    }

    private static (World World, FrameProbe Probe) NewWorld()
    {
        var world = new World();
        // The probe casts this service to AppLifetime to reach Quit, so the concrete type
        // registered here matters.
        world.Services.Set<IApplicationLifetime>(new AppLifetime());
        world.NewScene();
        var probe = world.CreateObject("probe").AddComponent<FrameProbe>();
        return (world, probe);
    }

    /// <summary>
    /// A part of a frame counts as a whole one: 0.01 s is 0.6 of a frame and runs 1, while 2.005 s
    /// is 120.3 frames and runs 121.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(0.01, 1)]
    [InlineData(2.005, 121)]
    public void Every_frame_is_one_sixtieth_and_the_limit_counts_frames(double seconds, int frames)
    {
        var (world, probe) = NewWorld();
        world.Time.timeScale = 0f; // game time for the limit is frames, whatever the time scale
        var said = new List<string>();
        var host = new HeadlessHost(new HostSettings { MaxSeconds = seconds }, said.Add);

        Assert.Equal(ExitCodes.TimeLimit, host.Run(world));
        Assert.Equal(frames, host.Frames);
        Assert.Equal(frames, world.Time.frameCount);
        Assert.All(probe.Deltas, d => Assert.Equal(1f / 60f, d));
        Assert.Contains("game-time limit", Assert.Single(said));
    }

    [Fact]
    public void A_quit_from_the_game_ends_the_run_after_that_frame_with_its_code()
    {
        var (world, probe) = NewWorld();
        probe.QuitAtFrame = 10;
        probe.QuitCode = 0;
        var host = new HeadlessHost(new HostSettings { MaxSeconds = 10 / 60.0 });

        // Quit and limit fall on the same frame: the game's own quit wins.
        Assert.Equal(ExitCodes.Ok, host.Run(world));
        Assert.Equal(10, host.Frames);
    }

    [Fact]
    public void Without_a_limit_it_runs_until_the_game_quits()
    {
        var (world, probe) = NewWorld();
        probe.QuitAtFrame = 500;
        probe.QuitCode = 7;
        // With no MaxSeconds, the probe's quit ends the run, and 7 shows that its code is passed
        // through unchanged.
        Assert.Equal(7, new HeadlessHost(new HostSettings()).Run(world));
        Assert.Equal(500, world.Time.frameCount);
    }

    [Fact]
    public void A_headless_world_is_marked_as_not_drawn()
    {
        var (world, probe) = NewWorld();
        // Checked before the run as well, so the later False is shown to come from the host.
        Assert.True(world.IsDrawn);
        probe.QuitAtFrame = 2;
        new HeadlessHost(new HostSettings()).Run(world);
        Assert.False(world.IsDrawn);
    }

    [Fact]
    public void Frame_stats_are_reported_on_request()
    {
        var (world, _) = NewWorld();
        var said = new List<string>();
        new HeadlessHost(new HostSettings { MaxSeconds = 0.5, FrameStats = true }, said.Add).Run(world);
        Assert.StartsWith("frame stats: 30 frames, 0.50 s of game time", said[^1]);
    }
}
