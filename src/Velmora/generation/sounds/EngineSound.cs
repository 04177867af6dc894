namespace Velmora.Generation.Sounds;

/// <summary>
/// Engine hum loop at <see cref="BaseFrequency"/>. The player resamples it by rpm / base rpm, so
/// everything in it repeats a whole number of times within the loop: the fundamental, the
/// half-order rumble, the cycle-to-cycle unevenness and the noise.
/// </summary>
internal static class EngineSound
{
    public const int SampleRate = 44100;
    public const float BaseFrequency = 110f;
    /// <summary>Firing cycles in the loop: even, so the alternate-cycle imbalance lines up too. 88 → 0.8 s.</summary>
    const int Cycles = 88;
    const int TableSize = 2048;

    /// <summary>Frames in the loop: whole firing cycles at the base frequency.</summary>
    public static int FrameCount => (int)Math.Round(Cycles * (double)SampleRate / BaseFrequency);

    public static float[] Render()
    {
        int length = FrameCount;
        var table = SawTable();
        var noise = new Noise(606);

        // A real engine never fires two cycles exactly alike.
        var cycleGain = new float[Cycles];
        for (int c = 0; c < Cycles; c++)
        {
            cycleGain[c] = 1f + 0.1f * noise.Next() + ((c & 1) == 0 ? 0.06f : -0.06f);
        }

        var hiss = new float[length];
        for (int i = 0; i < length; i++)
        {
            hiss[i] = noise.Next();
        }
        Dsp.LowPassCircular(hiss, 2200f, SampleRate);

        var s = new float[length];
        for (int i = 0; i < length; i++)
        {
            // Start a quarter cycle in, on the saw's gentle ramp rather than its steep edge, so the
            // loop point is as quiet as any other pair of samples.
            double x = i * (double)BaseFrequency / SampleRate + 0.25;
            int cycle = (int)x % Cycles;
            double frac = x - Math.Floor(x);

            float ease = (float)(0.5 - 0.5 * Math.Cos(Math.PI * frac));
            float gain = cycleGain[cycle] + (cycleGain[(cycle + 1) % Cycles] - cycleGain[cycle]) * ease;

            double pos = frac * TableSize;
            int j = (int)pos;
            float w = table[j] + (table[(j + 1) % TableSize] - table[j]) * (float)(pos - j);

            // Combustion noise comes in a burst at each firing, not as a steady hiss.
            float burst = (float)Math.Exp(-frac * 6);
            float rumble = (float)Math.Sin(Math.PI * x);
            s[i] = gain * w + 0.35f * hiss[i] * burst + 0.2f * rumble;
        }

        Dsp.Master(s, 1.2f, 0.8f);
        return s;
    }

    /// <summary>
    /// One band-limited cycle of a darkened sawtooth. Harmonics stop well below Nyquist so the loop
    /// can still be played three or four times faster at high revs without aliasing.
    /// </summary>
    static float[] SawTable()
    {
        var table = new float[TableSize];
        for (int k = 1; k * BaseFrequency <= 5000; k++)
        {
            double rolloff = 1 / (1 + Math.Pow(k * BaseFrequency / 1500, 2));
            double a = rolloff / k;
            for (int i = 0; i < TableSize; i++)
            {
                table[i] += (float)(a * Math.Sin(Dsp.Tau * k * i / TableSize));
            }
        }
        return table;
    }
}
