namespace Velmora.Generation.Sounds;

/// <summary>
/// The sounds of the car in the world: loops for tyre squeal, wind, road roar, kerb rumble,
/// gravel and a barrier scrape (each seamless, so it can run for as long as the car slides or
/// scrapes), a wall impact and the lap and last-lap cues of a quick race.
/// </summary>
internal static class WorldSounds
{
    public const int SampleRate = 44100;

    /// <summary>Frames of each loop: 1.5 s.</summary>
    public const int LoopFrames = SampleRate * 3 / 2;

    public const double ImpactSeconds = 0.7;
    public const double CueSeconds = 0.6;
    public const double FinalCueSeconds = 1.1;

    /// <summary>A squeal: narrow bands of noise near 1 kHz that wander, as a sliding tyre's do.</summary>
    public static float[] Skid()
    {
        var s = new float[LoopFrames];
        var raw = Raw(711);
        var a = new Svf();
        var b = new Svf();
        // Two passes over the same noise: the first settles the filters, so the loop joins.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < s.Length; i++)
            {
                // Whole numbers of wobbles in the loop, so it joins.
                float t = (float)i / LoopFrames;
                a.Set(950f + 120f * MathF.Sin((float)Dsp.Tau * 7 * t), 14f, SampleRate);
                b.Set(1900f + 200f * MathF.Sin((float)Dsp.Tau * 5 * t), 10f, SampleRate);
                float n = raw[i];
                a.Process(n);
                b.Process(n);
                if (pass == 1)
                {
                    s[i] = a.Band * 0.8f + b.Band * 0.35f;
                }
            }
        }
        return Normalised(QuietestSeam(s), 0.7f);
    }

    /// <summary>Wind: soft noise low down with a slow swell.</summary>
    public static float[] Wind() => NoiseLoop(712, 500f, 0.6f, swell: 2);

    /// <summary>Road roar: the tyres on tarmac, a low grainy noise.</summary>
    public static float[] Road() => NoiseLoop(713, 260f, 0.7f, swell: 0);

    /// <summary>Gravel and grass: a crunchy wider noise in grains.</summary>
    public static float[] Gravel()
    {
        var s = NoiseLoop(714, 2400f, 1f, swell: 0);
        var noise = new Noise(715);
        for (int i = 0; i < s.Length; i++)
        {
            // Stones: the noise comes in little grains.
            s[i] *= 0.4f + 0.6f * MathF.Max(0f, noise.Next());
        }
        return Normalised(s, 0.6f);
    }

    /// <summary>A kerb's rumble: a thud at every ridge, 30 of them a second at the loop's own speed.</summary>
    public static float[] Rumble()
    {
        var s = new float[LoopFrames];
        int ridge = LoopFrames / 45;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)(i % ridge) / SampleRate;
            s[i] = MathF.Exp(-t * 60f) * MathF.Sin((float)Dsp.Tau * 90f * t) + 0.3f * MathF.Exp(-t * 200f) * MathF.Sin((float)Dsp.Tau * 400f * t);
        }
        return Normalised(s, 0.7f);
    }

    /// <summary>Metal dragged along a barrier: a harsh band of noise with a screech in it.</summary>
    public static float[] Scrape()
    {
        var s = new float[LoopFrames];
        var raw = Raw(716);
        var band = new Svf();
        band.Set(3200f, 3f, SampleRate);
        var tone = new Svf();
        tone.Set(2300f, 30f, SampleRate);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < s.Length; i++)
            {
                float n = raw[i];
                band.Process(n);
                tone.Process(n);
                float chatter = 0.6f + 0.4f * MathF.Sin((float)Dsp.Tau * 22 * i / LoopFrames * 1.5f);
                if (pass == 1)
                {
                    s[i] = chatter * (band.Band + 1.5f * tone.Band);
                }
            }
        }
        return Normalised(s, 0.7f);
    }

    /// <summary>A hit: a low thud, a crack and a short rattle.</summary>
    public static float[] Impact()
    {
        int n = (int)(ImpactSeconds * SampleRate);
        var s = new float[n];
        var noise = new Noise(717);
        var lp = new Svf();
        lp.Set(1800f, 0.8f, SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float thud = MathF.Exp(-t * 14f) * MathF.Sin((float)Dsp.Tau * (70f + 60f * MathF.Exp(-t * 30f)) * t);
            float crack = MathF.Exp(-t * 50f) * lp.Process(noise.Next());
            float rattle = 0.25f * MathF.Exp(-t * 9f) * noise.Next() * MathF.Max(0f, MathF.Sin((float)Dsp.Tau * 31f * t));
            s[i] = thud + 0.8f * crack + rattle;
        }
        return Normalised(s, 0.85f);
    }

    /// <summary>A lap done: two bright bell notes.</summary>
    public static float[] LapCue() => Bells(CueSeconds, [(0.0, 1318.5f), (0.12, 1760f)]);

    /// <summary>The last lap begins: a rising three-note call.</summary>
    public static float[] FinalLapCue() => Bells(FinalCueSeconds, [(0.0, 1046.5f), (0.14, 1318.5f), (0.28, 1568f), (0.42, 2093f)]);

    static float[] Bells(double seconds, (double At, float Hz)[] notes)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        foreach (var (at, hz) in notes)
        {
            int start = (int)(at * SampleRate);
            for (int i = start; i < n; i++)
            {
                float t = (float)(i - start) / SampleRate;
                float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 6f);
                s[i] += env * (MathF.Sin((float)Dsp.Tau * hz * t) + 0.3f * MathF.Sin((float)Dsp.Tau * hz * 2.76f * t) * MathF.Exp(-t * 10f));
            }
        }
        // The tail dies to nothing by the end.
        int fade = Math.Min(n, SampleRate / 20);
        for (int i = 0; i < fade; i++)
        {
            s[n - 1 - i] *= (float)i / fade;
        }
        return Normalised(s, 0.7f);
    }

    static float[] NoiseLoop(uint seed, float cutoff, float peak, int swell)
    {
        var s = new float[LoopFrames];
        var raw = Raw(seed);
        var f = new Svf();
        f.Set(cutoff, 0.6f, SampleRate);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < s.Length; i++)
            {
                float v = f.Process(raw[i]);
                if (pass == 1)
                {
                    float env = swell == 0 ? 1f : 0.75f + 0.25f * MathF.Sin((float)Dsp.Tau * swell * i / LoopFrames);
                    s[i] = v * env;
                }
            }
        }
        return Normalised(s, peak);
    }

    /// <summary>The loop turned round to start between its two closest neighbouring samples, so its seam is its smoothest step.</summary>
    static float[] QuietestSeam(float[] s)
    {
        int best = 1;
        for (int i = 1; i < s.Length; i++)
        {
            if (MathF.Abs(s[i] - s[i - 1]) < MathF.Abs(s[best] - s[best - 1]))
            {
                best = i;
            }
        }
        return [.. s[best..], .. s[..best]];
    }

    /// <summary>One loop's worth of white noise, to be filtered round twice.</summary>
    static float[] Raw(uint seed)
    {
        var noise = new Noise(seed);
        var raw = new float[LoopFrames];
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i] = noise.Next();
        }
        return raw;
    }

    static float[] Normalised(float[] x, float peak)
    {
        float max = 1e-6f;
        foreach (float v in x)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= peak / max;
        }
        return x;
    }
}
