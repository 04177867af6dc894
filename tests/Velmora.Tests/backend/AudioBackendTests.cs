/*
 * Drives RaylibAudioBackend through a world's steps with a fake device in place of the sound card.
 * Setup joins the world, the backend and its mixer to a FakeStream; a test then sets how many
 * buffers the device wants, steps the world, and looks at the PCM written or at the mixer's active
 * voices. Nothing is rendered to the device unless Wants is raised before the step. The remaining
 * tests cover opening a muted backend and turning float samples into 16-bit PCM.
 */
using Velmora.Platform.Backend.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Audio;

namespace Velmora.Tests.Backend;

/// <summary>The window's sound: the engine's mixer feeding one stream to the device.</summary>
public class AudioBackendTests
{
    /// <summary>Takes every buffer written; wants one whenever <see cref="Wants"/> is above zero.</summary>
    private sealed class FakeStream : IStreamDevice
    {
        /// <summary>
        /// Counts the buffers still asked for. Each write takes one off, so NeedsData turns false
        /// by itself once the request is met.
        /// </summary>
        public int Wants { get; set; }
        public List<short[]> Written { get; } = [];
        public bool Disposed { get; private set; }

        public bool NeedsData => Wants > 0;

        public void Write(short[] frames, int frameCount)
        {
            Wants--;
            // A frame is two samples, one per channel. The range makes a new array, so a recorded
            // buffer stays as it was even if the caller fills its own array again.
            Written.Add(frames[..(frameCount * 2)]);
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// A sine that moves 0.1 radian per sample, so a period is about 63 samples and any buffer
    /// filled by it reaches close to its level.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, float level = 0.5f, int rate = 48000) =>
        new(name, [.. Enumerable.Range(0, (int)(rate * seconds)).Select(i => level * MathF.Sin(i * 0.1f))], rate);

    private static (World World, FakeStream Device, RaylibAudioBackend Backend) Setup()
    {
        var device = new FakeStream();
        var backend = new RaylibAudioBackend(device, new AudioMixer(48000, 16));
        var world = new World();
        world.NewScene();
        world.Audio.Backend = backend;
        return (world, device, backend);
    }

    private static AudioSource Source(World world, AudioClip clip)
    {
        var s = world.CreateObject("src").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Loudest sample on a scale where 32767 is 1. The cast to int comes first because Math.Abs
    /// throws on the lowest short, which has no positive counterpart.
    /// </summary>
    private static float Peak(short[] pcm) => pcm.Max(s => Math.Abs((int)s)) / 32767f;

    [Fact]
    public void The_stream_is_fed_only_when_the_device_asks_and_at_most_two_buffers_a_frame()
    {
        var (world, device, _) = Setup();
        world.Step(1f / 60f);
        Assert.Empty(device.Written);
        device.Wants = 5;
        world.Step(1f / 60f);
        // Five buffers were wanted, yet one step writes two and leaves the other three for later
        // frames.
        Assert.Equal(2, device.Written.Count);
        Assert.All(device.Written, b => Assert.Equal(RaylibAudioBackend.BufferFrames * 2, b.Length));
    }

    [Fact]
    public void Volume_and_mute_follow_the_source_each_frame()
    {
        var (world, device, _) = Setup();
        var s = Source(world, Tone("tone", 5f));
        s.loop = true;
        s.volume = 1f;
        s.Play();
        world.Step(1f / 60f);
        // The source is stepped once before buffers are wanted, and the last of the two is
        // measured, so the reading is never the first buffer after a change.
        device.Wants = 2;
        world.Step(1f / 60f);
        float loud = Peak(device.Written[^1]);

        s.volume = 0.25f;
        world.Step(1f / 60f);
        device.Wants = 2;
        world.Step(1f / 60f);
        float quiet = Peak(device.Written[^1]);

        s.mute = true;
        world.Step(1f / 60f);
        device.Wants = 2;
        world.Step(1f / 60f);

        // The tone peaks at 0.5, so full volume reads about 0.5, and a volume of 0.25 gives a
        // quarter of that.
        Assert.InRange(loud, 0.45f, 0.55f);
        Assert.InRange(quiet / loud, 0.2f, 0.3f);
        Assert.Equal(0f, Peak(device.Written[^1]));
    }

    [Fact]
    public void A_clip_that_ends_falls_silent_and_a_looping_one_goes_on()
    {
        var (world, device, backend) = Setup();
        var once = Source(world, Tone("once", 0.02f));
        var loop = Source(world, Tone("loop", 0.02f));
        loop.loop = true;
        once.Play();
        loop.Play();
        world.Step(1f / 60f);
        device.Wants = 2;
        world.Step(1f / 60f);
        // A clip of 0.02 s ends inside the first buffer of about 43 ms, so only the looping voice
        // is left.
        Assert.Equal(1, backend.Mixer.ActiveVoices);
        Assert.True(loop.isPlaying);
    }

    [Fact]
    public void A_source_started_before_the_device_opened_is_heard_once_it_is()
    {
        var world = new World();
        world.NewScene();
        var s = Source(world, Tone("music", 10f));
        s.loop = true;
        s.Play(); // while the scene is built, before the window opens its device

        var device = new FakeStream();
        var backend = new RaylibAudioBackend(device, new AudioMixer(48000, 16));
        world.Audio.Backend = backend;
        // The source was already playing when the backend was attached, so this step has to give
        // it a voice without another call to Play.
        world.Step(1f / 60f);

        Assert.Equal(1, backend.Mixer.ActiveVoices);
    }

    [Fact]
    public void Disposing_closes_the_device()
    {
        var (_, device, backend) = Setup();
        backend.Dispose();
        Assert.True(device.Disposed);
    }

    [Fact]
    public void Muted_runs_use_the_silent_backend()
    {
        var error = new StringWriter();
        var backend = RaylibAudioBackend.Open(mute: true, error);
        Assert.IsType<NullAudioBackend>(backend);
        Assert.Equal("", error.ToString());
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(2.5f, short.MaxValue)]
    [InlineData(-7f, -short.MaxValue)]
    [InlineData(0.5f, 16384)]
    [InlineData(float.NaN, 0)]
    public void Samples_become_16_bit_pcm_clipped_to_range(float sample, short expected)
    {
        // Half of 32767 is 16383.5 and gives 16384, so samples are rounded, not cut off. The lower
        // limit is -32767, which mirrors the upper one, and NaN becomes silence.
        Assert.Equal(expected, PcmConverter.ToPcm16([sample])[0]);
    }

    [Fact]
    public void A_stopped_source_fades_over_its_fade_time_instead_of_being_cut()
    {
        var (world, device, _) = Setup();
        var cheer = Source(world, Tone("cheer", 10f));
        cheer.loop = true;
        cheer.fadeOutSeconds = 1.5f;
        cheer.Play();
        world.Step(1f / 60f);
        device.Wants = 2;
        world.Step(1f / 60f);
        float playing = Peak(device.Written[^1]);
        cheer.Stop();
        for (int i = 0; i < 20; i++)
        {
            // One buffer per step, so the fade is measured in audio rendered. The world's clock
            // moves only a third of a second in these twenty steps; a straight fade over 0.85 of
            // 1.5 s would stand near 0.43, within the range below.
            device.Wants = 1;
            world.Step(1f / 60f);
        }
        // Twenty buffers of 43 ms later (0.85 s of the 1.5 s fade) it is still heard, more quietly.
        float fading = Peak(device.Written[^1]);
        Assert.InRange(fading / playing, 0.2f, 0.6f);
    }

    [Fact]
    public void One_shots_on_one_source_overlap_instead_of_cutting_each_other_off()
    {
        var (world, _, backend) = Setup();
        var effects = Source(world, Tone("click", 1f));
        effects.PlayOneShot(Tone("beep", 1f));
        effects.PlayOneShot(Tone("crash", 1f));
        // The source's own click was assigned but never played, so the two voices are the beep and
        // the crash. The clip then names the later one.
        Assert.Equal(2, backend.Mixer.ActiveVoices);
        Assert.Equal("crash", effects.clip!.name);
        Assert.True(effects.isPlaying);
    }
}
