namespace Velmora.Generation.Sounds;

/// <summary>
/// Renders an <see cref="EngineVoice"/> as a seamless loop at <see cref="BaseRpm"/>: whole
/// engine cycles, each firing a decaying ring of the exhaust plus a low thump and a burst of
/// combustion noise, added round the loop so its end meets its start. The player resamples it
/// by rpm / <see cref="BaseRpm"/>. On load the firings are full and bright; off load (the
/// throttle shut) they are weak and dark, with the odd pop of the overrun.
/// </summary>
internal static class EngineSynth
{
    public const int SampleRate = 44100;
    public const float BaseRpm = 3000f;

    /// <summary>Engine cycles (two turns each) in the loop: 24 at 3000 rpm is 0.96 s.</summary>
    const int CycleCount = 24;

    /// <summary>Frames in one cycle at <see cref="BaseRpm"/>: 1764.</summary>
    const int CycleFrames = (int)(SampleRate * 120 / BaseRpm);

    public static int FrameCount => CycleCount * CycleFrames;

    public static float[] Render(EngineVoice voice, bool onLoad, uint seed)
    {
        int length = FrameCount;
        var s = new float[length];
        var noise = new Noise(seed);
        float gainLoad = onLoad ? 1f : 0.4f;
        float ring = onLoad ? voice.RingHz : voice.RingHz * 0.5f;
        float decay = onLoad ? voice.RingDecay : voice.RingDecay * 0.8f;
        int pulseFrames = Math.Min(CycleFrames, (int)(SampleRate * decay * 9f) + 1);
        var pulse = new float[pulseFrames];
        for (int c = 0; c < CycleCount; c++)
        {
            for (int k = 0; k < voice.Cylinders; k++)
            {
                // No two firings alike: a little more or less each time.
                float amp = voice.PulseGains[k] * gainLoad * (1f + 0.08f * noise.Next());
                float rasp = voice.Rasp * (onLoad ? 1f : 0.25f);
                float phase = 0.3f * noise.Next();
                for (int j = 0; j < pulseFrames; j++)
                {
                    float t = (float)j / SampleRate;
                    float env = MathF.Exp(-t / decay);
                    float thumpEnv = MathF.Exp(-t / (decay * 2.5f));
                    pulse[j] = amp * (env * MathF.Sin((float)Dsp.Tau * ring * t + phase)
                        + voice.Thump * thumpEnv * MathF.Sin((float)Dsp.Tau * ring * 0.25f * t)
                        + rasp * env * env * noise.Next());
                }
                int start = c * CycleFrames + (int)(voice.FiringAngles[k] / 720f * CycleFrames);
                for (int j = 0; j < pulseFrames; j++)
                {
                    s[(start + j) % length] += pulse[j];
                }
            }
            if (!onLoad && noise.Next() > 0.55f)
            {
                // The overrun's pop: a sharp crack somewhere in the cycle.
                int at = c * CycleFrames + (int)((noise.Next() * 0.5f + 0.5f) * CycleFrames);
                for (int j = 0; j < 300; j++)
                {
                    s[(at + j) % length] += 0.2f * MathF.Exp(-j / 25f) * noise.Next();
                }
            }
        }
        Dsp.LowPassCircular(s, onLoad ? 6000f : 1800f, SampleRate);
        Normalise(s, onLoad ? 0.8f : 0.55f);
        return s;
    }

    static void Normalise(float[] x, float peak)
    {
        float max = 1e-6f;
        foreach (float v in x)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        float g = peak / max;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }
    }
}
