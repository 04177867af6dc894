using System.Runtime.CompilerServices;

namespace Velmora.Generation.Sounds;

/// <summary>Envelope times in seconds; <see cref="Sustain"/> is a level 0…1.</summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release);

/// <summary>Walks an <see cref="Adsr"/> one sample at a time for a note held <c>gate</c> samples.</summary>
internal struct Envelope
{
    readonly int gate, attack;
    readonly float sustain, decayFactor, release;
    int i;
    float level, decay;

    public Envelope(Adsr shape, int gate, int sampleRate)
    {
        this.gate = gate;
        attack = Math.Max(1, (int)(shape.Attack * sampleRate));
        sustain = shape.Sustain;
        decayFactor = MathF.Exp(-1f / MathF.Max(1f, shape.Decay * sampleRate));
        release = MathF.Max(1f, shape.Release * sampleRate);
        decay = 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float v;
        if (i < gate)
        {
            if (i < attack)
            {
                level = (float)i / attack;
            }
            else
            {
                decay *= decayFactor;
                level = sustain + (1 - sustain) * decay;
            }
            v = level;
        }
        else
        {
            // Squared ramp: lands on exactly zero with no corner, so a release never clicks.
            float r = 1 - (i - gate) / release;
            v = r > 0 ? level * r * r : 0;
        }
        i++;
        return v;
    }
}

internal abstract class Instrument
{
    /// <summary>How many samples a note held for <paramref name="gate"/> samples keeps sounding.</summary>
    public abstract int Samples(int gate, int sampleRate);

    /// <summary>Writes one note into <paramref name="output"/>, which is <see cref="Samples"/> long and zeroed.</summary>
    public abstract void Render(Span<float> output, float frequency, int gate, float velocity, int sampleRate, uint seed);
}

/// <summary>Subtractive voice: one or two detuned oscillators, a sub sine, a swept low-pass and optional grit.</summary>
internal sealed class Synth : Instrument
{
    public Wave Wave { get; init; } = Wave.Saw;
    public float Width { get; init; } = 0.5f;
    /// <summary>Spread in cents between two oscillators; zero keeps a single one.</summary>
    public float Detune { get; init; }
    public float Sub { get; init; }
    public Adsr Amp { get; init; } = new(0.005f, 0.2f, 0.7f, 0.15f);
    public float Cutoff { get; init; } = 20000f;
    /// <summary>Extra cutoff in Hz at the start of the note, fading with <see cref="CutoffDecay"/>.</summary>
    public float CutoffEnv { get; init; }
    public float CutoffDecay { get; init; } = 0.2f;
    /// <summary>Cutoff added per Hz of note pitch, so high notes keep their brightness.</summary>
    public float KeyTrack { get; init; }
    public float Resonance { get; init; } = 0.707f;
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5.5f;
    public float VibratoDelay { get; init; } = 0.25f;
    public float Drive { get; init; }

    public override int Samples(int gate, int sampleRate) => gate + (int)(Amp.Release * sampleRate) + 1;

    public override void Render(Span<float> output, float frequency, int gate, float velocity, int sampleRate, uint seed)
    {
        var env = new Envelope(Amp, gate, sampleRate);
        var filter = new Svf();
        float filterEnv = 1f;
        float filterFactor = MathF.Exp(-1f / (CutoffDecay * sampleRate));
        double spread = Math.Pow(2, Detune / 2400.0);
        double p1 = 0, p2 = 0.37, pSub = 0;
        double vibratoDepth = Vibrato * Math.Log(2) / 1200;
        float driveNorm = Drive > 0 ? 1f / MathF.Tanh(1 + Drive) : 1f;

        double inc = frequency / (double)sampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            // Coefficients cost a tan(); once every 16 samples is far below what the ear can follow.
            // The vibrato is just as slow, so it rides along.
            if ((i & 15) == 0)
            {
                filter.Set(Cutoff + KeyTrack * frequency + CutoffEnv * filterEnv * velocity, Resonance, sampleRate);
                if (Vibrato > 0)
                {
                    double t = (double)i / sampleRate;
                    double fadeIn = Math.Clamp((t - VibratoDelay) / 0.3, 0, 1);
                    inc = frequency * (1 + vibratoDepth * fadeIn * Math.Sin(Dsp.Tau * VibratoRate * t)) / sampleRate;
                }
            }
            float s;
            if (Detune > 0)
            {
                s = 0.5f * (Dsp.Oscillate(Wave, ref p1, inc * spread, Width) + Dsp.Oscillate(Wave, ref p2, inc / spread, Width));
            }
            else
            {
                s = Dsp.Oscillate(Wave, ref p1, inc, Width);
            }
            if (Sub > 0)
            {
                s += Sub * Dsp.Oscillate(Wave.Sine, ref pSub, inc * 0.5);
            }
            filterEnv *= filterFactor;
            s = filter.Process(s);
            if (Drive > 0)
            {
                s = MathF.Tanh(s * (1 + Drive)) * driveNorm;
            }
            output[i] = s * env.Next() * velocity;
        }
    }
}

/// <summary>
/// Sine with a falling pitch: kicks when untuned, toms and timpani when <see cref="Tuned"/>
/// (the note then sets where the pitch settles).
/// </summary>
internal sealed class Drum : Instrument
{
    public float StartHz { get; init; } = 150f;
    public float EndHz { get; init; } = 48f;
    public bool Tuned { get; init; }
    public float PitchDecay { get; init; } = 0.035f;
    public float AmpDecay { get; init; } = 0.22f;
    public float Length { get; init; } = 0.45f;
    public float Click { get; init; } = 0.25f;

    public override int Samples(int gate, int sampleRate) => (int)(Length * sampleRate);

    public override void Render(Span<float> output, float frequency, int gate, float velocity, int sampleRate, uint seed)
    {
        float end = Tuned ? frequency : EndHz;
        float start = Tuned ? frequency * StartHz / EndHz : StartHz;
        var noise = new Noise(seed);
        var click = new Svf();
        click.Set(3000f, 0.7f, sampleRate);
        int attack = sampleRate / 1000;
        int fade = sampleRate / 50;
        double phase = 0;
        float sweep = 1, amp = 1, tickAmp = Click;
        float sweepFactor = Dsp.Decay(1.0 / sampleRate, PitchDecay);
        float ampFactor = Dsp.Decay(1.0 / sampleRate, AmpDecay);
        float tickFactor = Dsp.Decay(1.0 / sampleRate, 0.004);
        for (int i = 0; i < output.Length; i++)
        {
            phase += (end + (start - end) * sweep) / sampleRate;
            if (phase >= 1)
            {
                phase -= 1;
            }
            float body = MathF.Sin((float)(Dsp.Tau * phase)) * amp;
            float tick = click.Process(noise.Next()) * tickAmp;
            sweep *= sweepFactor;
            amp *= ampFactor;
            tickAmp *= tickFactor;
            float shape = Math.Min(1f, (float)i / attack) * Math.Min(1f, (float)(output.Length - 1 - i) / fade);
            output[i] = MathF.Tanh(1.5f * (body + tick)) * shape * velocity;
        }
    }
}

/// <summary>Filtered noise with an optional pitched body: hats, snares, claps and cymbals.</summary>
internal sealed class NoiseDrum : Instrument
{
    public float Decay { get; init; } = 0.05f;
    public float Length { get; init; } = 0.2f;
    public float HighPass { get; init; } = 20f;
    public float LowPass { get; init; } = 16000f;
    public float ToneHz { get; init; }
    public float ToneMix { get; init; }
    public float ToneDecay { get; init; } = 0.06f;

    public override int Samples(int gate, int sampleRate) => (int)(Length * sampleRate);

    public override void Render(Span<float> output, float frequency, int gate, float velocity, int sampleRate, uint seed)
    {
        var noise = new Noise(seed);
        var hp = new Svf();
        var lp = new Svf();
        hp.Set(HighPass, 0.707f, sampleRate);
        lp.Set(LowPass, 0.707f, sampleRate);
        int attack = sampleRate / 2000;
        int fade = sampleRate / 100;
        float amp = 1, toneAmp = ToneMix;
        float ampFactor = Dsp.Decay(1.0 / sampleRate, Decay);
        float toneFactor = Dsp.Decay(1.0 / sampleRate, ToneDecay);
        double phase = 0, inc = ToneHz / (double)sampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            hp.Process(noise.Next());
            float s = lp.Process(hp.High) * amp;
            amp *= ampFactor;
            if (ToneMix > 0)
            {
                s += toneAmp * Dsp.Oscillate(Wave.Sine, ref phase, inc);
                toneAmp *= toneFactor;
            }
            float shape = Math.Min(1f, (float)i / attack) * Math.Min(1f, (float)(output.Length - 1 - i) / fade);
            output[i] = s * shape * velocity;
        }
    }
}
