namespace Velmora.Generation.Sounds;

/// <summary>The short one-shot sounds of menus, countdown and race.</summary>
internal static class SoundEffects
{
    public const int SampleRate = 44100;

    /// <summary>Countdown pitches rise a whole tone per step; "go" jumps to the octave above "3".</summary>
    public const float Three = 659.26f, Two = 739.99f, One = 830.61f, Go = 1318.51f;

    /// <summary>Lengths of the count-down beeps and of "go".</summary>
    public const double BeepSeconds = 0.22, GoSeconds = 0.85;

    static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    static double Time(int i) => (double)i / SampleRate;

    /// <summary>Tiny fades at both ends so no effect starts or stops on a step, then a common level.</summary>
    static float[] Finish(float[] s, float peak, float drive = 0.6f)
    {
        int fadeIn = SampleRate / 2000;
        int fadeOut = SampleRate / 200;
        for (int i = 0; i < fadeIn && i < s.Length; i++)
        {
            s[i] *= (float)i / fadeIn;
        }
        for (int i = 0; i < fadeOut && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= (float)i / fadeOut;
        }
        Dsp.Master(s, drive, peak);
        return s;
    }

    /// <summary>Rises to 1 over <paramref name="attack"/> seconds then decays with time constant <paramref name="tau"/>.</summary>
    static float Strike(double t, double attack, double tau) =>
        t < 0 ? 0 : (float)Math.Min(1, t / attack) * Dsp.Decay(t, tau);

    /// <summary>Smooth 0→1→0 hump over <paramref name="length"/> seconds.</summary>
    static float Hump(double t, double length) =>
        t < 0 || t > length ? 0 : (float)Math.Pow(Math.Sin(Math.PI * t / length), 2);

    /// <summary>FM bell: a carrier at an inharmonic ratio to its modulator rings metallic.</summary>
    static float Bell(double t, double hz, double tau)
    {
        if (t < 0)
        {
            return 0;
        }
        double index = 2.5 * Math.Exp(-t / 0.12);
        double mod = Math.Sin(Dsp.Tau * hz * 1.41 * t);
        return (float)Math.Sin(Dsp.Tau * hz * t + index * mod) * Strike(t, 0.002, tau);
    }

    public static float[] Click()
    {
        var s = Buffer(0.045);
        var noise = new Noise(101);
        var band = new Svf();
        band.Set(4000f, 1.5f, SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            float tone = (float)(Math.Sin(Dsp.Tau * 1900 * t) * Math.Exp(-t / 0.007) + 0.4 * Math.Sin(Dsp.Tau * 3800 * t) * Math.Exp(-t / 0.004));
            band.Process(noise.Next());
            s[i] = 0.8f * tone + 0.7f * band.Band * Dsp.Decay(t, 0.002);
        }
        return Finish(s, 0.55f);
    }

    public static float[] SelectMode()
    {
        var s = Buffer(0.17);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double hz = 660 + 330 * (1 - Math.Exp(-t / 0.02));
            phase += hz / SampleRate;
            double tone = Math.Sin(Dsp.Tau * phase) + 0.15 * Math.Sin(2 * Dsp.Tau * phase);
            s[i] = (float)tone * Strike(t, 0.006, 0.045);
        }
        return Finish(s, 0.5f);
    }

    public static float[] NextCar()
    {
        var s = Buffer(0.34);
        var noise = new Noise(202);
        var band = new Svf();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            if ((i & 15) == 0)
            {
                band.Set((float)(600 * Math.Pow(5000.0 / 600, t / 0.34)), 1.2f, SampleRate);
            }
            band.Process(noise.Next());
            float swoosh = band.Band * Hump(t, 0.34);

            double bt = t - 0.1;
            float blip = 0;
            if (bt >= 0)
            {
                double hz = 520 + 360 * (1 - Math.Exp(-bt / 0.03));
                blip = Dsp.Oscillate(Wave.Triangle, ref phase, hz / SampleRate) * Strike(bt, 0.005, 0.06);
            }
            s[i] = 1.2f * swoosh + 0.5f * blip;
        }
        return Finish(s, 0.55f);
    }

    /// <summary>Two filtered square notes a fifth apart: the "yes" of the menus.</summary>
    public static float[] Ok()
    {
        var s = Buffer(0.27);
        var filter = new Svf();
        filter.Set(3200f, 0.707f, SampleRate);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            float first = t < 0.09 ? Dsp.Oscillate(Wave.Square, ref p1, 880.0 / SampleRate) * Strike(t, 0.003, 0.05) * (float)Math.Min(1, (0.09 - t) / 0.01) : 0;
            double u = t - 0.075;
            float second = u >= 0 ? Dsp.Oscillate(Wave.Square, ref p2, 1318.51 / SampleRate) * Strike(u, 0.003, 0.07) : 0;
            s[i] = filter.Process(first + second);
        }
        return Finish(s, 0.5f);
    }

    /// <summary>Quick rising C-major arpeggio that lands on a held top note.</summary>
    public static float[] StartRace()
    {
        var s = Buffer(0.8);
        var filter = new Svf();
        double[] notes = [523.25, 659.26, 783.99, 1046.5];
        const double step = 0.065;
        double pulse = 0, sub = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            int n = Math.Min(notes.Length - 1, (int)(t / step));
            double local = t - n * step;
            bool last = n == notes.Length - 1;
            float env = Strike(local, 0.002, last ? 0.28 : 0.12);
            if ((i & 15) == 0)
            {
                filter.Set(1500f + 4000f * Dsp.Decay(local, 0.08), 1.2f, SampleRate);
            }
            double inc = notes[n] / SampleRate;
            float tone = filter.Process(Dsp.Oscillate(Wave.Square, ref pulse, inc, 0.25f));
            tone += 0.35f * Dsp.Oscillate(Wave.Sine, ref sub, inc * 0.5);
            s[i] = tone * env;
        }
        return Finish(s, 0.6f);
    }

    /// <summary>Upward glissando into a two-note chime: brighter and longer than the race start.</summary>
    public static float[] NextLevel()
    {
        var s = Buffer(1.05);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            float glide = 0;
            if (t < 0.34)
            {
                double hz = 330 * Math.Pow(4, t / 0.3);
                phase += hz / SampleRate;
                glide = (float)(Math.Sin(Dsp.Tau * phase) + 0.3 * Math.Sin(3 * Dsp.Tau * phase)) * (float)Math.Min(1, t / 0.01) * Hump(Math.Max(t, 0.17), 0.34);
            }
            float chime = Bell(t - 0.3, 1318.51, 0.35) + 0.8f * Bell(t - 0.42, 1975.53, 0.4);
            s[i] = 0.5f * glide + 0.6f * chime;
        }
        return Finish(s, 0.6f);
    }

    /// <summary>"Cha-ching": a mechanical rattle, then two bright bell strikes.</summary>
    public static float[] Purchased()
    {
        var s = Buffer(0.95);
        var noise = new Noise(303);
        var band = new Svf();
        band.Set(3000f, 0.8f, SampleRate);
        double[] rattle = [0, 0.018, 0.04];
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            float gate = 0;
            foreach (double at in rattle)
            {
                gate += Strike(t - at, 0.0005, 0.006);
            }
            band.Process(noise.Next());
            float cha = band.Band * gate;
            float ching = Bell(t - 0.07, 2093.0, 0.35) + 0.7f * Bell(t - 0.14, 2637.02, 0.4);
            s[i] = 1.1f * cha + 0.55f * ching;
        }
        return Finish(s, 0.6f);
    }

    /// <summary>Band-passed noise whose centre sweeps up then settles, with a rising jet tone beneath.</summary>
    public static float[] Boost()
    {
        var s = Buffer(1.3);
        var noise = new Noise(404);
        var band = new Svf();
        var jetFilter = new Svf();
        jetFilter.Set(700f, 0.707f, SampleRate);
        double jet = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            if ((i & 15) == 0)
            {
                double centre = t < 0.45 ? 250 * Math.Pow(3500.0 / 250, t / 0.45) : 3500 * Math.Pow(1200.0 / 3500, (t - 0.45) / 0.85);
                band.Set((float)centre, 1.8f, SampleRate);
            }
            band.Process(noise.Next());
            double swell = Math.Min(1, t / 0.2);
            double tail = t < 0.6 ? 1 : Math.Pow(Math.Cos(Math.PI / 2 * (t - 0.6) / 0.7), 2);
            double hz = 90 + 130 * Math.Min(1, t / 0.5);
            float tone = jetFilter.Process(Dsp.Oscillate(Wave.Saw, ref jet, hz / SampleRate));
            s[i] = (float)(swell * tail) * (band.Band + 0.3f * tone);
        }
        return Finish(s, 0.7f);
    }

    /// <summary>
    /// Countdown tone: a near-sine with a little second and third harmonic so it cuts through engines.
    /// "Go" holds longer, thickens with a detuned twin and wobbles slightly.
    /// </summary>
    public static float[] Beep(float hz, bool go)
    {
        double length = go ? GoSeconds : BeepSeconds;
        double release = go ? 0.25 : 0.04;
        var s = Buffer(length);
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            double f = go ? hz * (1 + 0.004 * Math.Sin(Dsp.Tau * 6 * t) * Math.Min(1, t / 0.3)) : hz;
            ph += f / SampleRate;
            double tone = Math.Sin(Dsp.Tau * ph) + 0.2 * Math.Sin(2 * Dsp.Tau * ph) + 0.1 * Math.Sin(3 * Dsp.Tau * ph);
            if (go)
            {
                tone += 0.5 * Math.Sin(Dsp.Tau * ph * 1.003);
            }
            double remaining = length - t;
            double env = Math.Min(1, t / 0.004) * Math.Min(1, remaining / release);
            s[i] = (float)(tone * env * env);
        }
        return Finish(s, go ? 0.7f : 0.6f);
    }

    /// <summary>Low thump for the impact, a dull body of low noise, and a crackle of broken parts on top.</summary>
    public static float[] CollideCar()
    {
        var s = Buffer(0.55);
        var noise = new Noise(505);
        var crackle = new Noise(506);
        var low = new Svf();
        var high = new Svf();
        var fizz = new Svf();
        low.Set(350f, 0.9f, SampleRate);
        high.Set(1800f, 0.707f, SampleRate);
        fizz.Set(6000f, 0.707f, SampleRate);
        double phase = 0;
        float grain = 0;
        int grainLength = SampleRate / 250;
        for (int i = 0; i < s.Length; i++)
        {
            double t = Time(i);
            phase += (40 + 70 * Math.Exp(-t / 0.05)) / SampleRate;
            float thump = (float)Math.Sin(Dsp.Tau * phase) * Strike(t, 0.001, 0.13);
            float n = noise.Next();
            float body = low.Process(n) * Strike(t, 0.001, 0.09);
            if (i % grainLength == 0)
            {
                // Crunch comes in uneven grains: hold a random loudness for a few milliseconds at a time.
                float r = crackle.Next();
                grain = r * r;
            }
            high.Process(n);
            float crunch = fizz.Process(high.High) * grain * Strike(t - 0.005, 0.002, 0.12);
            s[i] = MathF.Tanh(2f * (thump + 1.6f * body + 0.9f * crunch));
        }
        return Finish(s, 0.85f, 0.8f);
    }
}
