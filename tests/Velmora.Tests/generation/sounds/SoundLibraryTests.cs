/*
 * Checks the generated sound clips: their names, format, level and length, their loop seams, and
 * the pitch and tone of the countdown, engines and crowd. Most tests take the shared clip from
 * SoundLibrary.Get and measure its samples, while Generate serves where a fresh clip is needed.
 * Correlation measures how well a sound repeats, BandPrint the shape of its tone and
 * DominantFrequency its pitch; the last two run the same Goertzel recurrence over the samples. The
 * limits are ratios or ranges rather than stored audio, so a sound can be retuned as long as these
 * relations hold.
 */
using Velmora.Generation.Sounds;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Generation.Sounds;

public class SoundLibraryTests
{
    public static TheoryData<string> AllNames => new(SoundLibrary.Names);

    [Fact]
    public void Names_are_the_ones_the_game_asks_for()
    {
        // The range at the end adds engine0, engine0-off, engine1 and so on up to engine7-off: 16
        // names after the 31 written out, 47 in all.
        string[] expected =
        [
            "mainMenu", "gamePlay", "levelComplete", "levelFail", "click", "purchased", "boost", "selectMode",
            "nextCar", "ok", "startRace", "nextLevel", "_3", "_2", "_1", "_G0", "_collideCar", "engine", "crowd",
            "cheer", "raceDusk", "raceNight", "skid", "wind", "road", "gravel", "rumble", "scrape", "impact", "lap", "finalLap",
            .. Enumerable.Range(0, 8).SelectMany(i => new[] { "engine" + i, "engine" + i + "-off" }),
        ];
        Assert.Equal(expected, SoundLibrary.Names);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_finite_mono_audio_at_a_sensible_level(string name)
    {
        var clip = SoundLibrary.Get(name);

        Assert.Equal(name, clip.name);
        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.NotEmpty(clip.Samples);
        // NaN needs its own check, because LINQ's Max passes over it in favour of any number and
        // the peak below would still look normal.
        Assert.DoesNotContain(clip.Samples, s => !float.IsFinite(s));
        float peak = clip.Samples.Max(MathF.Abs);
        // The lower bound catches a clip that is all but silent, the upper one samples beyond full
        // scale.
        Assert.True(peak > 0.05f && peak <= 1f, $"peak {peak}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void A_clip_knows_its_length_before_it_is_rendered_and_renders_what_it_declared(string name)
    {
        // Generate, not Get: another test may already have rendered the cached clip, and
        // IsRendered would then be true from the start.
        var clip = SoundLibrary.Generate(name);
        float declared = clip.Length;

        Assert.False(clip.IsRendered);
        // Reading Samples is what triggers the render, so the unrendered check has to come before
        // this line.
        Assert.Equal(clip.FrameCount, clip.Samples.Length);
        Assert.True(clip.IsRendered);
        Assert.Equal(declared, clip.Length);
    }

    [Fact]
    public void A_render_that_breaks_its_declared_length_is_refused_by_name()
    {
        // The constructor accepts the mismatch, since the render function has not run yet; the 99
        // samples are only counted against the declared 100 when Samples is read.
        var clip = new AudioClip("short", 100, 22050, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("'short' rendered 99 samples, not the 100", e.Message);
    }

    /// <summary>
    /// There is no tolerance here, so a generator that drew on unseeded randomness or on state left
    /// by an earlier clip would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllNames))]
    public void A_fresh_generation_matches_the_cached_clip_exactly(string name) =>
        Assert.True(SoundLibrary.Get(name).Samples.AsSpan().SequenceEqual(SoundLibrary.Generate(name).Samples));

    [Theory]
    [InlineData("mainMenu", 16, 24)]
    [InlineData("gamePlay", 16, 24)]
    [InlineData("levelComplete", 6, 10)]
    [InlineData("levelFail", 6, 10)]
    [InlineData("engine", 0.5, 1)]
    [InlineData("crowd", 3, 5)]
    [InlineData("raceDusk", 14, 17)]
    [InlineData("raceNight", 12, 14)]
    [InlineData("skid", 1.4, 1.6)]
    [InlineData("wind", 1.4, 1.6)]
    [InlineData("road", 1.4, 1.6)]
    [InlineData("gravel", 1.4, 1.6)]
    [InlineData("rumble", 1.4, 1.6)]
    [InlineData("scrape", 1.4, 1.6)]
    [InlineData("engine0", 0.9, 1)]
    [InlineData("engine5", 0.9, 1)]
    [InlineData("engine7-off", 0.9, 1)]
    public void Loops_have_their_length_and_join_end_to_start_without_a_click(string name, double min, double max)
    {
        var clip = SoundLibrary.Get(name);
        var s = clip.Samples;

        Assert.InRange(clip.Length, min, max);
        // The yardstick is the clip's own mean step between neighbouring samples, so a noisy loop
        // may have a larger seam than a smooth one. With a mean step of 0.01, the jump from last
        // sample to first may be at most 0.02.
        double typicalStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            typicalStep += Math.Abs(s[i] - s[i - 1]);
        }
        typicalStep /= s.Length - 1;
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 2 * typicalStep, $"seam step {seam} against a typical {typicalStep}");
    }

    [Fact]
    public void Countdown_climbs_in_pitch_and_go_is_higher_and_longer()
    {
        // DominantFrequency scans in 0.25 % steps, much finer than the 5 % gap asked for below:
        // with "_3" at 400 Hz, "_2" must read above 420 Hz.
        double three = DominantFrequency(SoundLibrary.Get("_3"));
        double two = DominantFrequency(SoundLibrary.Get("_2"));
        double one = DominantFrequency(SoundLibrary.Get("_1"));
        double go = DominantFrequency(SoundLibrary.Get("_G0"));

        // At least a semitone between neighbours, or players will not hear the steps.
        Assert.True(three * 1.05 < two && two * 1.05 < one && one * 1.05 < go, $"3: {three} 2: {two} 1: {one} go: {go}");
        Assert.True(SoundLibrary.Get("_G0").Length > 2 * SoundLibrary.Get("_1").Length);
    }

    [Fact]
    public void Engine_hums_at_the_frequency_its_base_rpm_stands_for()
    {
        double hz = DominantFrequency(SoundLibrary.Get("engine"));
        Assert.InRange(hz, SoundLibrary.EngineBaseFrequency * 0.98, SoundLibrary.EngineBaseFrequency * 1.02);
    }

    [Fact]
    public void Each_car_engine_repeats_at_its_firing_rate_and_no_two_sound_alike()
    {
        var prints = new List<double[]>();
        for (int voice = 0; voice < 8; voice++)
        {
            var clip = SoundLibrary.Get(SoundLibrary.EngineClipName(voice, onLoad: true));
            // Every firing like the last (within the engine's unevenness): the note's period is the firing interval,
            // or a whole cycle for an engine whose firings differ on purpose.
            int lag = (int)Math.Round(clip.SampleRate / SoundLibrary.EngineFiringHz(voice, SoundLibrary.CarEngineBaseRpm) * SoundLibrary.EnginePitch(voice));
            // One engine cycle is two turns of the crank, 120 / rpm seconds. At 3000 rpm and 22050
            // samples a second that makes 882 samples.
            int cycle = clip.SampleRate * 120 / (int)SoundLibrary.CarEngineBaseRpm;
            // Either period is enough, so an engine with uneven firings passes on its whole cycle
            // even when the firing lag correlates poorly.
            Assert.True(Math.Max(Correlation(clip.Samples, lag), Correlation(clip.Samples, cycle)) > 0.8, $"engine {voice} is not periodic");
            prints.Add(BandPrint(clip));
        }
        for (int a = 0; a < 8; a++)
        {
            for (int b = a + 1; b < 8; b++)
            {
                // Prints are in powers of ten and hold the same bands in the same order, so the
                // distance adds up band differences: 0.5 in each of three bands gives 1.5 and
                // passes.
                double d = prints[a].Zip(prints[b], (x, y) => Math.Abs(x - y)).Sum();
                Assert.True(d > 1.0, $"engines {a} and {b} are alike (distance {d:F2})");
            }
        }
    }

    [Fact]
    public void The_cheer_rises_and_dies_away_instead_of_ending_at_full_level()
    {
        var cheer = SoundLibrary.Get("cheer").Samples;
        var loop = SoundLibrary.Get("crowd").Samples;
        static double Rms(ReadOnlySpan<float> x)
        {
            double sum = 0;
            foreach (float v in x)
            {
                sum += v * v;
            }
            return Math.Sqrt(sum / x.Length);
        }
        // A fortieth of the cheer's samples, which is 0.1 s for a cheer of 4 s. The loop is
        // measured over the same number of samples.
        int tenth = cheer.Length / 40;
        // The loop ends as loud as it goes (it is meant to go round); the cheer's last tenth of a second is near silence.
        Assert.True(Rms(loop.AsSpan(loop.Length - tenth)) > 0.5 * Rms(loop));
        Assert.True(Rms(cheer.AsSpan(cheer.Length - tenth)) < 0.02 * Rms(cheer.AsSpan(cheer.Length / 3, cheer.Length / 3)));
        // This window is the seventh eighth of the cheer, from 75 % to 87.5 % of its length. It
        // must still be audible there, so a cheer cut off early fails even though its end is
        // silent.
        Assert.True(Rms(cheer.AsSpan(cheer.Length - 2 * (cheer.Length / 8), cheer.Length / 8)) > 0.1 * Rms(cheer.AsSpan(cheer.Length / 3, cheer.Length / 3)));
    }

    [Fact]
    public void Off_load_an_engine_is_darker_than_on_load()
    {
        for (int voice = 0; voice < 8; voice++)
        {
            var on = BandPrint(SoundLibrary.Get(SoundLibrary.EngineClipName(voice, true)));
            var off = BandPrint(SoundLibrary.Get(SoundLibrary.EngineClipName(voice, false)));
            // The energy-weighted mean band number, with the logarithm undone first. Equal energy
            // in bands 0 and 2 alone gives 1; a lower result means more of the energy sits in the
            // low bands.
            double Centre(double[] p) => p.Select((v, i) => Math.Pow(10, v) * i).Sum() / p.Sum(v => Math.Pow(10, v));
            Assert.True(Centre(off) < Centre(on), $"engine {voice}");
        }
    }

    /// <summary>
    /// Similarity of the signal to itself shifted by lag samples: 1 for an exact repeat, near 0 for
    /// unrelated parts. Only the overlapping samples count, and the small constant makes silence,
    /// or a lag past the end, give 0 instead of NaN.
    /// </summary>
    static double Correlation(float[] s, int lag)
    {
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i + lag < s.Length; i++)
        {
            xy += s[i] * s[i + lag];
            xx += s[i] * s[i];
            yy += s[i + lag] * s[i + lag];
        }
        return xy / Math.Sqrt(xx * yy + 1e-12);
    }

    /// <summary>Log energy in third-octave bands from 50 Hz to 8 kHz (Goertzel at each band's centre, ±a few bins), normalised to the loudest.</summary>
    static double[] BandPrint(AudioClip clip)
    {
        var s = clip.Samples;
        var bands = new List<double>();
        // The ratio 1.26 is close to the cube root of 2, so three bands make an octave; the loop
        // yields 22 bands, the last centred near 6.4 kHz.
        for (double f = 50; f < 8000; f *= 1.26)
        {
            double e = 0;
            // Twelve probes 2 % apart cover each band, so a partial lying off the centre still
            // adds to its energy.
            for (double g = f / 1.12; g < f * 1.12; g *= 1.02)
            {
                double coeff = 2 * Math.Cos(2 * Math.PI * g / clip.SampleRate);
                double s1 = 0, s2 = 0;
                for (int i = 0; i < s.Length; i += 1)
                {
                    double s0 = s[i] + coeff * s1 - s2;
                    s2 = s1;
                    s1 = s0;
                }
                e += s1 * s1 + s2 * s2 - coeff * s1 * s2;
            }
            // The added constant keeps the logarithm finite: a band with no energy comes out as
            // -9.
            bands.Add(Math.Log10(e + 1e-9));
        }
        double top = bands.Max();
        // Subtracting the loudest band sets it to 0 and the rest below, so loudness and clip
        // length largely drop out and prints compare tone only.
        return [.. bands.Select(b => b - top)];
    }

    [Fact]
    public void Get_hands_every_thread_the_same_cached_clip()
    {
        var clips = new AudioClip[16];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, clips.Length, i => clips[i] = SoundLibrary.Get("ok"));
        Assert.All(clips, c => Assert.Same(clips[0], c));
    }

    /// <summary>
    /// Lookup is exact: the empty string, a different case and a trailing space all throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("MainMenu")]
    [InlineData("_G0 ")]
    public void Unknown_names_are_refused(string name) =>
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get(name));

    /// <summary>Strongest frequency between 50 Hz and 4 kHz, scanned in 0.25 % steps with Goertzel over a Hann window.</summary>
    static double DominantFrequency(AudioClip clip)
    {
        var s = clip.Samples;
        var windowed = new double[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            // The Hann window fades both ends to zero, so the abrupt start and stop of a clip do
            // not spread energy over other frequencies. It divides by Length - 1, so a clip needs
            // at least two samples.
            windowed[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1)));
        }
        // Starting below zero lets the first frequency win even on silence, which therefore reads
        // as 50 Hz. On equal power the lower frequency is kept.
        double best = 0, bestPower = -1;
        for (double f = 50; f < 4000; f *= 1.0025)
        {
            double coeff = 2 * Math.Cos(2 * Math.PI * f / clip.SampleRate);
            double s1 = 0, s2 = 0;
            foreach (double x in windowed)
            {
                double s0 = x + coeff * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }
        return best;
    }
}
