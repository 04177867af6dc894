/*
 * Tests the audio backend against a fake device that records uploads, voices and playback, so no
 * sound hardware is needed. Setup joins a world, a backend and that device; Source adds a playable
 * object, and Play or a world step makes the backend act on the device. Assertions compare the
 * device's live voices with the backend's own counts. The last tests cover the choice of a silent
 * backend and the conversion of float samples to 16-bit values.
 */
using Velmora.Platform.Backend.Audio;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Backend;

public class AudioBackendTests
{
    /// <summary>Records what the backend asks of the device; a voice "ends" when told to.</summary>
    private sealed class FakeDevice : IVoiceDevice
    {
        /// <summary>
        /// Clips and voices draw ids from one counter, so the two kinds never share a number: the
        /// first clip is 1 and its voice 2. A failed upload takes no id and returns -1, which
        /// CreateVoice passes on.
        /// </summary>
        private int next;
        public List<string> Calls { get; } = [];
        public Dictionary<int, int> VoiceClip { get; } = [];
        public HashSet<int> Playing { get; } = [];
        public Dictionary<int, float> Volume { get; } = [];
        public Dictionary<int, float> Pitch { get; } = [];
        public int Loads { get; private set; }
        public bool Disposed { get; private set; }

        /// <summary>The samples each clip had when uploaded, copied as a sound device copies them.</summary>
        public Dictionary<string, float[]> Copies { get; } = [];

        public int LoadClip(AudioClip clip)
        {
            // Counted before the empty check, so a refused upload also shows in Loads.
            Loads++;
            Calls.Add("load " + clip.name);
            if (clip.FrameCount == 0)
            {
                return -1;
            }
            Copies[clip.name] = clip.Samples.ToArray();
            return ++next;
        }

        public void UnloadClip(int clip) => Calls.Add("unload clip");

        public int CreateVoice(int clip)
        {
            if (clip < 0)
            {
                return -1;
            }
            VoiceClip[++next] = clip;
            return next;
        }

        /// <summary>
        /// Clears the voice from both collections, so their sizes count live voices. Volume and
        /// Pitch keep the last value sent, even for a voice that is gone.
        /// </summary>
        public void UnloadVoice(int voice)
        {
            VoiceClip.Remove(voice);
            Playing.Remove(voice);
        }

        public void Play(int voice) => Playing.Add(voice);
        public void Stop(int voice) => Playing.Remove(voice);
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void SetVolume(int voice, float volume) => Volume[voice] = volume;
        public void SetPitch(int voice, float pitch) => Pitch[voice] = pitch;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// At 100 samples per second, 0.05 seconds gives 5 samples and the default gives 100.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(100 * seconds)], 100);

    private static (World World, FakeDevice Device, RaylibAudioBackend Backend) Setup()
    {
        var device = new FakeDevice();
        var backend = new RaylibAudioBackend(device);
        var world = new World();
        world.NewScene();
        // The backend is attached before any source exists, so a later Play reaches the device
        // without waiting for a step.
        world.Audio.Backend = backend;
        return (world, device, backend);
    }

    private static AudioSource Source(World world, AudioClip clip)
    {
        var s = world.CreateObject("src").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    [Fact]
    public void A_clip_is_uploaded_once_however_many_sources_play_it()
    {
        var (world, device, backend) = Setup();
        var clip = Clip("engine");
        var a = Source(world, clip);
        var b = Source(world, clip);

        a.Play();
        b.Play();
        // Playing the same source again must add neither an upload nor a second voice.
        a.Play();

        Assert.Equal(1, device.Loads);
        Assert.Equal(1, backend.ClipCount);
        Assert.Equal(2, device.Playing.Count);
        Assert.Equal(2, backend.VoiceCount);
    }

    [Fact]
    public void A_synthesised_clip_lets_its_samples_go_once_uploaded_and_makes_the_same_again_if_read()
    {
        var (world, device, _) = Setup();
        int renders = 0;
        var made = new AudioClip("song", 50, 100, () =>
        {
            renders++;
            return Enumerable.Range(0, 50).Select(i => MathF.Sin(i * 0.3f)).ToArray();
        });
        var given = Clip("beep");

        Source(world, made).Play();
        Source(world, given).Play();

        // Checked before Samples is read below, since that read renders the clip again and raises
        // the count from 1 to 2.
        Assert.Equal((false, true), (made.IsRendered, made.SamplesReleased));
        // Samples handed in cannot be made again: they stay.
        Assert.Equal((true, false), (given.IsRendered, given.SamplesReleased));
        Assert.Equal(device.Copies["song"], made.Samples);
        Assert.Equal(2, renders);
    }

    [Fact]
    public void Volume_pitch_and_mute_follow_the_source_each_frame()
    {
        var (world, device, _) = Setup();
        var s = Source(world, Clip("music", 10f));
        s.volume = 0.5f;
        s.Play();
        int voice = device.Playing.Single();
        Assert.Equal(0.5f, device.Volume[voice]);

        // Mute reaches the device as volume 0, while pitch is still passed on.
        s.mute = true;
        s.pitch = 1.5f;
        world.Step(1f / 60f);
        Assert.Equal(0f, device.Volume[voice]);
        Assert.Equal(1.5f, device.Pitch[voice]);

        s.mute = false;
        s.volume = 0.25f;
        world.Step(1f / 60f);
        Assert.Equal(0.25f, device.Volume[voice]);
    }

    [Fact]
    public void A_looping_clip_restarts_when_the_device_finishes_it_and_stop_frees_the_voice()
    {
        var (world, device, backend) = Setup();
        var s = Source(world, Clip("loop", 10f));
        s.loop = true;
        s.Play();
        int voice = device.Playing.Single();

        device.Playing.Clear(); // the device reached the end of the samples
        world.Step(1f / 60f);
        // The same voice id must be playing again: a loop reuses its voice instead of creating
        // another. The clip lasts 10 seconds, so only the device has reached an end here, not the
        // source's own time.
        Assert.Contains(voice, device.Playing);

        s.Stop();
        Assert.Empty(device.Playing);
        Assert.Empty(device.VoiceClip);
        Assert.Equal(0, backend.VoiceCount);
        Assert.Null(s.BackendData);
    }

    [Fact]
    public void A_clip_that_ends_frees_its_voice_and_a_new_clip_gets_a_new_voice()
    {
        var (world, device, backend) = Setup();
        var s = Source(world, Clip("short", 0.05f));
        s.Play();
        // The clip lasts 0.05 seconds, three frames at 60 per second, and ten frames run well past
        // it. The fake never ends a voice by itself, so the release has to come from the clip's
        // length.
        for (int i = 0; i < 10; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.False(s.isPlaying);
        Assert.Equal(0, backend.VoiceCount);

        var other = Clip("other");
        s.clip = other;
        s.Play();
        Assert.Equal(2, device.Loads);
        Assert.Equal(1, backend.VoiceCount);
    }

    [Fact]
    public void An_empty_clip_plays_nothing_and_disposing_closes_the_device()
    {
        var (world, device, backend) = Setup();
        var s = Source(world, new AudioClip("empty", [], 100));
        s.Play();
        world.Step(1f / 60f);
        Assert.Empty(device.Playing);

        backend.Dispose();
        Assert.True(device.Disposed);
    }

    [Fact]
    public void A_source_started_before_the_device_opened_is_heard_once_it_is()
    {
        var world = new World();
        world.NewScene();
        var s = Source(world, Clip("music", 10f));
        s.loop = true;
        s.Play(); // while the scene is built, before the window opens its device

        var device = new FakeDevice();
        world.Audio.Backend = new RaylibAudioBackend(device);
        // The source was already playing when the backend was attached, so this step must create
        // its voice without another Play call.
        world.Step(1f / 60f);

        Assert.Single(device.Playing);
    }

    [Fact]
    public void Muted_runs_use_the_silent_backend()
    {
        var error = new StringWriter();
        var backend = RaylibAudioBackend.Open(mute: true, error);
        Assert.IsType<NullAudioBackend>(backend);
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// Input is limited to -1 to 1 and scaled by 32767, so -1 gives -32767, not the type's minimum
    /// of -32768. 0.5 gives 16383.5, which is rounded to 16384 where truncation would give 16383.
    /// NaN becomes silence.
    /// </summary>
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
        Assert.Equal(expected, PcmConverter.ToPcm16([sample])[0]);
    }
}
