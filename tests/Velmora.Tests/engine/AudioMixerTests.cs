/*
 * Tests the audio mixer by calculation, with no sound device. Most tests start synthetic clips on
 * a fresh AudioMixer, render stereo samples into a buffer and judge them by peak, RMS level or
 * which voices are still active. The mixer's time moves on only when it renders, so a render whose
 * result is dropped is how a test lets a fade or duck settle. The last two tests go through a
 * World and its MixerAudioBackend to check positions and the choice of listener.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Audio;

namespace Velmora.Tests.Engine;

/// <summary>The engine's mixer: headroom, the voice pool, ducking, fades, and no allocation while it mixes.</summary>
public class AudioMixerTests
{
    private const int Rate = 48000;

    /// <summary>
    /// The default period of 100 samples gives 480 Hz. A square wave's RMS equals its peak, which
    /// makes it the loudest signal for a given level.
    /// </summary>
    private static AudioClip Square(string name, float seconds, float level = 1f, int period = 100) =>
        new(name, [.. Enumerable.Range(0, (int)(Rate * seconds)).Select(i => i % period < period / 2 ? level : -level)], Rate);

    /// <summary>
    /// A sine's RMS is its level divided by √2, about 0.354 for a level of 0.5; several thresholds
    /// below rest on that.
    /// </summary>
    private static AudioClip Sine(string name, float seconds, float hz, float level = 1f) =>
        new(name, [.. Enumerable.Range(0, (int)(Rate * seconds)).Select(i => level * MathF.Sin(2f * MathF.PI * hz * i / Rate))], Rate);

    /// <summary>
    /// Samples are interleaved left and right, so half a second is 24000 frames and 48000 floats.
    /// Offsets into the result therefore count two floats per frame.
    /// </summary>
    private static float[] Render(AudioMixer mixer, float seconds)
    {
        var buffer = new float[(int)(Rate * seconds) * 2];
        mixer.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// The divisor is at least 1, so an empty span gives 0 and not NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += v * v;
        }
        return (float)Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(8, 1f)]
    [InlineData(40, 1f)]
    [InlineData(40, 4f)] // voices already past full scale
    public void The_limiter_never_lets_a_stack_of_loud_voices_past_full_scale(int voices, float gain)
    {
        var mixer = new AudioMixer(Rate, 64);
        // Each voice gets a clip of its own, so the cap on voices per clip can't thin the stack.
        // The heaviest case sums 40 voices at gain 4, which is 160 times full scale before
        // limiting.
        for (int i = 0; i < voices; i++)
        {
            // Every voice in phase: the worst case, as engines starting together were.
            mixer.Start(Square("loud" + i, 2f), AudioGroup.Engines, loop: true, left: gain, right: gain);
        }
        var output = Render(mixer, 1f);
        float peak = output.Max(MathF.Abs);
        Assert.True(peak <= Limiter.Ceiling, $"peak {peak}");
        Assert.True(peak < 1f);
        // Loud, not crushed to nothing.
        Assert.True(Rms(output) > 0.6f, $"rms {Rms(output)}");
    }

    [Fact]
    public void A_quiet_mix_passes_the_limiter_untouched()
    {
        var mixer = new AudioMixer(Rate, 8);
        mixer.Start(Sine("quiet", 1f, 440f), AudioGroup.Effects, loop: true, left: 0.5f, right: 0.5f);
        var output = Render(mixer, 0.5f);
        Assert.InRange(output.Max(MathF.Abs), 0.49f, 0.501f);
        // Exactly 1 means that the limiter never turned the mix down, which the peak range above
        // could not show for a slight reduction.
        Assert.Equal(1f, mixer.Limiter.TakeLowestGain());
    }

    [Fact]
    public void A_full_pool_gives_way_to_a_higher_priority_and_refuses_a_lower_one()
    {
        // With three places, the first three voices fill the pool, and each later Start has to
        // displace one or be refused.
        var mixer = new AudioMixer(Rate, 3);
        var click = Square("click", 1f);
        int c1 = mixer.Start(click, AudioGroup.Interface, false, priority: 10, left: 1f, right: 1f);
        int c2 = mixer.Start(Square("c2", 1f), AudioGroup.Interface, false, priority: 10, left: 1f, right: 1f);
        int crash = mixer.Start(Square("crash", 1f), AudioGroup.Effects, false, priority: 20, left: 1f, right: 1f);
        Assert.True(c1 >= 0 && c2 >= 0 && crash >= 0);

        // The countdown takes the oldest click's voice.
        int beep = mixer.Start(Square("beep", 1f), AudioGroup.Interface, false, priority: 30, left: 1f, right: 1f);
        Assert.True(beep >= 0);
        Assert.False(mixer.IsActive(c1));
        Assert.True(mixer.IsActive(c2) && mixer.IsActive(crash) && mixer.IsActive(beep));

        // A click now finds the other click (equal priority) and takes it; nothing more important gives way.
        int c3 = mixer.Start(Square("c3", 1f), AudioGroup.Interface, false, priority: 10, left: 1f, right: 1f);
        Assert.True(c3 >= 0);
        Assert.False(mixer.IsActive(c2));
        int low = mixer.Start(Square("low", 1f), AudioGroup.Interface, false, priority: 5, left: 1f, right: 1f);
        // The pool now holds priorities 10, 20 and 30, so a voice of priority 5 finds nothing it
        // may replace. Start reports the refusal as -1 and leaves the playing voices alone.
        Assert.Equal(-1, low);
        Assert.True(mixer.IsActive(crash) && mixer.IsActive(beep) && mixer.IsActive(c3));
    }

    [Fact]
    public void No_clip_sounds_more_than_its_cap_and_the_oldest_gives_way()
    {
        // The pool of 16 is far from full with three voices, so only the cap per clip can end the
        // first one.
        var mixer = new AudioMixer(Rate, 16) { PerClipCap = 2 };
        var hit = Square("hit", 1f);
        int a = mixer.Start(hit, AudioGroup.Effects, false);
        int b = mixer.Start(hit, AudioGroup.Effects, false);
        int c = mixer.Start(hit, AudioGroup.Effects, false);
        Assert.False(mixer.IsActive(a));
        Assert.True(mixer.IsActive(b) && mixer.IsActive(c));
        Assert.Equal(2, mixer.ActiveVoices);
    }

    [Fact]
    public void Effects_started_together_all_sound_at_once()
    {
        var mixer = new AudioMixer(Rate, 16);
        mixer.Start(Sine("beep", 1f, 880f, 0.2f), AudioGroup.Interface, false, left: 1f, right: 1f);
        mixer.Start(Sine("crash", 1f, 220f, 0.2f), AudioGroup.Effects, false, left: 1f, right: 1f);
        Render(mixer, 0.1f);
        Assert.Equal(2, mixer.ActiveVoices);
    }

    [Fact]
    public void Music_ducks_while_a_ducking_voice_sounds_and_comes_back_after()
    {
        var mixer = new AudioMixer(Rate, 8);
        mixer.Start(Sine("music", 4f, 300f, 0.5f), AudioGroup.Music, loop: true, left: 1f, right: 1f);
        float open = Rms(Render(mixer, 0.3f));
        // The ducking clip is half a second of silence: it triggers the duck but adds nothing to
        // the RMS, which therefore measures the music alone.
        mixer.Start(new AudioClip("silent beep", new float[Rate / 2], Rate), AudioGroup.Interface, false, ducks: true, left: 1f, right: 1f);
        Render(mixer, 0.2f);
        // Measured from 0.2 to 0.3 seconds after the duck began, once the level has settled and
        // before the half-second clip ends. The two seconds that follow cover its last 0.2 and
        // then 1.8 of recovery.
        float ducked = Rms(Render(mixer, 0.1f));
        Render(mixer, 2f);
        float back = Rms(Render(mixer, 0.2f));
        Assert.InRange(ducked / open, AudioMixer.DuckLevel * 0.9f, AudioMixer.DuckLevel * 1.15f);
        Assert.InRange(back / open, 0.97f, 1.03f);
    }

    [Fact]
    public void A_stopped_voice_fades_over_its_release_instead_of_stopping_dead()
    {
        var mixer = new AudioMixer(Rate, 4);
        int cheer = mixer.Start(Sine("cheer", 5f, 500f, 0.5f), AudioGroup.Effects, loop: true, left: 1f, right: 1f);
        Render(mixer, 0.1f);
        mixer.Release(cheer, 1.5f);
        // Covers the 1.5-second release and 0.1 seconds more, so the end of the buffer lies past
        // the fade.
        var tail = Render(mixer, 1.6f);
        // Both windows hold 9600 floats, or 0.1 seconds. The middle one starts at float 67200,
        // which is 0.7 seconds in, so it is centred on 0.75, half of the release.
        float early = Rms(tail.AsSpan(0, Rate / 5)), middle = Rms(tail.AsSpan(Rate * 3 / 2 - Rate / 10, Rate / 5));
        // Half way through the fade it is still heard at about half its level, and gone at the end.
        Assert.True(early > 0.3f, $"early {early}");
        Assert.InRange(middle / early, 0.3f, 0.7f);
        // The last 200 floats are the final 100 frames, about 2 milliseconds; they must be exactly
        // silent, and the voice must have gone back to the pool.
        Assert.Equal(0f, tail.AsSpan(tail.Length - 200).ToArray().Max(MathF.Abs));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Looping_voices_started_together_with_random_phase_do_not_add_in_phase()
    {
        var mixer = new AudioMixer(Rate, 8);
        var engine = Sine("engine", 1f, 100f, 0.2f);
        for (int i = 0; i < 5; i++)
        {
            mixer.Start(engine, AudioGroup.Engines, loop: true, randomPhase: true, left: 1f, right: 1f);
        }
        // In phase they would sum to 5 × 0.2 / √2 RMS; spread out they add as power.
        float rms = Rms(Render(mixer, 0.5f));
        // In phase the sum would be about 0.71 (5 × 0.141), and added as power about 0.32 (√5 ×
        // 0.141). The limit lies between the two, leaving room for an unlucky draw of phases.
        Assert.True(rms < 0.55f, $"rms {rms}");
    }

    [Fact]
    public void Mixing_allocates_nothing_once_running()
    {
        var mixer = new AudioMixer(Rate, 32);
        for (int i = 0; i < 20; i++)
        {
            // The remainder spreads the 20 voices over four groups, so the measured mixing passes
            // through more than one bus.
            mixer.Start(Sine("v" + i, 1f, 100f + i * 10f, 0.1f), (AudioGroup)(i % 4), loop: true, left: 0.5f, right: 0.5f);
        }
        var buffer = new float[2048 * 2];
        // A first render outside the measurement takes any one-time set-up. The loop calls the
        // mixer directly because the Render helper allocates a buffer on each call.
        mixer.Render(buffer);
        // This counter covers the current thread only, which suffices because the mixer is called
        // on this same thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 50; k++)
        {
            mixer.Render(buffer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_bus_follows_its_volume()
    {
        var mixer = new AudioMixer(Rate, 4);
        mixer.Start(Sine("engine", 2f, 200f, 0.5f), AudioGroup.Engines, loop: true, left: 1f, right: 1f);
        float full = Rms(Render(mixer, 0.2f));
        mixer.SetBusVolume(AudioGroup.Engines, 0.5f);
        // Dropped, so that a gradual change of volume has time to finish before the level is
        // measured.
        Render(mixer, 0.05f);
        float half = Rms(Render(mixer, 0.2f));
        // Silencing another bus must leave the engines at half level, as the last assertion
        // checks.
        mixer.SetBusVolume(AudioGroup.Effects, 0f);
        Assert.InRange(half / full, 0.49f, 0.51f);
        Assert.InRange(Rms(Render(mixer, 0.2f)) / full, 0.49f, 0.51f);
    }

    [Fact]
    public void A_positioned_source_to_the_right_of_the_camera_is_louder_on_the_right()
    {
        var world = new World();
        world.NewScene();
        var mixer = new AudioMixer(Rate, 8);
        // The backend is set before the source plays, so the world's audio goes to this mixer and
        // can be rendered here.
        world.Audio.Backend = new MixerAudioBackend(mixer);
        var cam = world.CreateObject("cam");
        cam.AddComponent<Velmora.Platform.Engine.Camera>();
        cam.AddComponent<AudioListener>();
        var car = world.CreateObject("car");
        car.transform.position = new Vector3(10f, 0f, 0f);
        var s = car.AddComponent<AudioSource>();
        s.clip = Sine("engine", 2f, 200f, 0.5f);
        s.loop = true;
        s.spatial = true;
        s.Play();
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        var out1 = Render(mixer, 0.2f);
        // Even positions hold the left channel and odd ones the right.
        float left = Rms([.. out1.Where((_, i) => i % 2 == 0)]), right = Rms([.. out1.Where((_, i) => i % 2 == 1)]);
        // Asks for a clear difference of more than two to one, so a barely audible pan would fail.
        Assert.True(right > 2f * left, $"left {left} right {right}");
    }

    [Fact]
    public void The_listener_is_the_camera_drawn_even_one_without_a_listener_of_its_own()
    {
        var world = new World();
        world.NewScene();
        var backend = new MixerAudioBackend(new AudioMixer(Rate, 4));
        world.Audio.Backend = backend;
        var chase = world.CreateObject("chase");
        chase.AddComponent<Velmora.Platform.Engine.Camera>();
        chase.AddComponent<AudioListener>();
        var replay = world.CreateObject("replay orbit");
        replay.transform.position = new Vector3(40f, 5f, 0f);
        // Both cameras are active, and this one has the greater depth and no AudioListener, so
        // following the only listener component would give the chase camera's position instead.
        replay.AddComponent<Velmora.Platform.Engine.Camera>().depth = 10f;
        world.Step(1f / 60f);
        Assert.Equal(new Vector3(40f, 5f, 0f), backend.Listener.Position);
        // With the replay camera inactive, the next step must go back to the chase camera, which
        // was never moved from the origin.
        replay.SetActive(false);
        world.Step(1f / 60f);
        Assert.Equal(Vector3.Zero, backend.Listener.Position);
    }
}
