namespace Velmora.Generation.Sounds;

/// <summary>A note placed in beats. Untuned drums ignore <see cref="Midi"/>.</summary>
internal readonly record struct Note(double Beat, int Midi, double Length, float Velocity);

/// <summary>One instrument's line in a <see cref="Song"/>.</summary>
internal sealed class Part(Instrument instrument, float gain)
{
    readonly List<Note> notes = [];
    double echoDelay;
    float echoFeedback;
    int echoRepeats;

    public Instrument Instrument { get; } = instrument;
    public float Gain { get; } = gain;
    /// <summary>Fraction of each note's length that is actually held; below 1 plays staccato.</summary>
    public double Gate { get; init; } = 1;
    public IReadOnlyList<Note> Notes => notes;

    public Part Add(double beat, string note, double length, float velocity = 0.8f)
    {
        notes.Add(new Note(beat, ParseNote(note), length, velocity));
        return this;
    }

    /// <summary>
    /// Lays a pattern out on a grid of <paramref name="step"/> beats. Tokens: a note name ("A4", "C#5",
    /// "Bb3"), several joined by '+' for a chord, "-" holds the previous token, "." rests, "x"/"X" are
    /// soft/full drum hits, "|" is only a bar line for the reader.
    /// </summary>
    public Part Seq(double beat, double step, string pattern, float velocity = 0.8f)
    {
        var held = new List<int>();
        double t = beat;
        foreach (string token in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }
            if (token == "-")
            {
                foreach (int i in held)
                {
                    notes[i] = notes[i] with { Length = notes[i].Length + step };
                }
                t += step;
                continue;
            }
            held.Clear();
            if (token is "x" or "X")
            {
                held.Add(notes.Count);
                notes.Add(new Note(t, 60, step, token == "X" ? velocity : velocity * 0.55f));
            }
            else if (token != ".")
            {
                foreach (string name in token.Split('+'))
                {
                    held.Add(notes.Count);
                    notes.Add(new Note(t, ParseNote(name), step, velocity));
                }
            }
            t += step;
        }
        return this;
    }

    /// <summary>Repeats every note <paramref name="repeats"/> times, each later and quieter: a tempo-locked delay.</summary>
    public Part Echo(double delayBeats, float feedback, int repeats)
    {
        echoDelay = delayBeats;
        echoFeedback = feedback;
        echoRepeats = repeats;
        return this;
    }

    public IEnumerable<Note> Played()
    {
        foreach (var n in notes)
        {
            var held = n with { Length = n.Length * Gate };
            yield return held;
            float v = held.Velocity;
            for (int k = 1; k <= echoRepeats; k++)
            {
                v *= echoFeedback;
                yield return held with { Beat = n.Beat + k * echoDelay, Velocity = v };
            }
        }
    }

    /// <summary>MIDI number of a name like "C4" (60), "F#3" or "Bb2".</summary>
    public static int ParseNote(string name)
    {
        int pc = char.ToUpperInvariant(name.Length > 0 ? name[0] : '?') switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"bad note name '{name}'"),
        };
        int i = 1;
        for (; i < name.Length && name[i] is '#' or 'b'; i++)
        {
            pc += name[i] == '#' ? 1 : -1;
        }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, null, out int octave))
        {
            throw new FormatException($"bad note name '{name}'");
        }
        return 12 * (octave + 1) + pc;
    }
}

/// <summary>
/// A loop of whole bars. Rendering is circular: whatever rings past the last bar (releases,
/// echoes, cymbal tails) is folded back onto the start, so the end runs into the beginning
/// exactly as one bar runs into the next.
/// </summary>
internal sealed class Song(double bpm, int bars, int beatsPerBar = 4)
{
    readonly List<Part> parts = [];

    public double Bpm { get; } = bpm;
    public int Bars { get; } = bars;
    public int BeatsPerBar { get; } = beatsPerBar;
    public float Drive { get; init; } = 1.3f;
    public float Peak { get; init; } = 0.85f;

    public Part Add(Instrument instrument, float gain, double gate = 1)
    {
        var part = new Part(instrument, gain) { Gate = gate };
        parts.Add(part);
        return part;
    }

    public float[] Render(int sampleRate)
    {
        double perBeat = sampleRate * 60.0 / Bpm;
        int length = (int)Math.Round(Bars * BeatsPerBar * perBeat);
        var mix = new float[length];
        var scratch = Array.Empty<float>();

        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            uint n = 0;
            foreach (var note in part.Played())
            {
                int gate = Math.Max(1, (int)Math.Round(note.Length * perBeat));
                int size = part.Instrument.Samples(gate, sampleRate);
                if (scratch.Length < size)
                {
                    scratch = new float[size];
                }
                var voice = scratch.AsSpan(0, size);
                voice.Clear();
                // Seeded by position in the score, so every hat hit has its own noise yet the song is fixed.
                uint seed = (uint)(p + 1) * 0x9E3779B1u ^ ++n * 0x85EBCA77u;
                part.Instrument.Render(voice, Dsp.MidiToHz(note.Midi), gate, note.Velocity, sampleRate, seed);

                int at = (int)(((long)Math.Round(note.Beat * perBeat) % length + length) % length);
                foreach (float s in voice)
                {
                    mix[at] += s * part.Gain;
                    if (++at == length)
                    {
                        at = 0;
                    }
                }
            }
        }

        Dsp.Master(mix, Drive, Peak);
        return mix;
    }
}
