/*
 * Builds each piece of music as a float sample array, synthesised anew on every call. A public
 * method creates its own Song, adds a part per instrument with a gain, fills the parts with note
 * text, and finishes with song.Render at the shared rate. Starts and steps are in beats, four to a
 * bar, so parts line up only while their token counts, start beats and the bar count given to Song
 * agree. Bassline and Drums expand one-bar patterns across a piece. The static instruments can
 * serve several pieces because their settings are init-only and their Render keeps its running
 * state in locals.
 */
namespace Velmora.Generation.Sounds;

/// <summary>The music: the menu theme, three race themes and the two result jingles, written as scores for <see cref="Song"/>.</summary>
internal static class Music
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Not tuned, so the pitch falls from 160 to 48 Hz whatever note the score gives. A hit lasts
    /// its Length of 0.4 s and ignores the gate, as the NoiseDrum hits below do.
    /// </summary>
    static readonly Drum Kick = new() { StartHz = 160f, EndHz = 48f, AmpDecay = 0.2f, Length = 0.4f };
    static readonly NoiseDrum Snare = new() { Decay = 0.07f, Length = 0.25f, HighPass = 900f, LowPass = 9000f, ToneHz = 185f, ToneMix = 0.6f };
    static readonly NoiseDrum Hat = new() { Decay = 0.018f, Length = 0.08f, HighPass = 7000f };
    static readonly NoiseDrum OpenHat = new() { Decay = 0.09f, Length = 0.3f, HighPass = 6500f };
    static readonly NoiseDrum Crash = new() { Decay = 0.55f, Length = 2.2f, HighPass = 4000f, LowPass = 10000f };

    /// <summary>
    /// The drive bends the sine into odd harmonics, which help low roots carry on small speakers.
    /// It acts before the amplitude envelope, so the tone keeps its colour as the note fades.
    /// </summary>
    static readonly Synth SineBass = new()
    {
        Wave = Wave.Sine,
        Drive = 1.5f,
        Amp = new(0.004f, 0.25f, 0.6f, 0.06f),
    };

    /// <summary>
    /// Detune is the whole spread: the two saws sit 7 cents above and 7 below the note. The 0.6 s
    /// release outlasts the gate, so each chord melts into the next.
    /// </summary>
    static readonly Synth Pad = new()
    {
        Wave = Wave.Saw,
        Detune = 14f,
        Cutoff = 900f,
        KeyTrack = 0.5f,
        Amp = new(0.35f, 0.8f, 0.75f, 0.6f),
    };

    /// <summary>Root of each bar repeated through a bass figure: "R" the low root, "O" an octave up.</summary>
    static void Bassline(Part bass, string[] roots, string figure, double step)
    {
        // The bar length comes from the figure: eight tokens at a step of 0.5 make 4 beats. A "|"
        // inside the figure would count as a step here and push every later bar late.
        double bar = figure.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length * step;
        for (int b = 0; b < roots.Length; b++)
        {
            int midi = Part.ParseNote(roots[b]);
            string low = roots[b];
            string high = NoteName(midi + 12);
            // Plain text replacement is enough because note names use only A to G, "#" and digits,
            // so an inserted root never contains an "O" for the second pass to hit.
            bass.Seq(b * bar, step, figure.Replace("R", low).Replace("O", high));
        }
    }

    static readonly string[] PitchNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>
    /// Inverse of the MIDI numbering in which 60 is C4: 46 gives index 10 and octave 46 / 12 - 1 =
    /// 2, so "A#2". Black keys come out as sharps. Numbers below zero would index outside the
    /// table.
    /// </summary>
    static string NoteName(int midi) => PitchNames[midi % 12] + (midi / 12 - 1);

    /// <summary>Same drum bar over and over, with a different last bar of every phrase.</summary>
    static void Drums(Part part, int bars, string bar, string lastOfPhrase, int phrase = 4)
    {
        for (int b = 0; b < bars; b++)
        {
            // A bar is fixed at 4 beats, so both patterns need 16 tokens of a quarter beat. With a
            // phrase of 4, bars 3, 7 and 11 (from zero) take the fill; a phrase of 0 would divide
            // by zero.
            part.Seq(b * 4, 0.25, (b + 1) % phrase == 0 ? lastOfPhrase : bar);
        }
    }

    /// <summary>Relaxed, major-key synth-pop: soft pads under a square-wave tune with a dotted echo.</summary>
    public static float[] MainMenu()
    {
        var song = new Song(100, 8) { Peak = 0.8f };

        song.Add(Pad, 0.32f).Seq(0, 4,
            "F3+A3+C4+E4 | F3+A3+C4+D4 | F3+A3+Bb3+D4 | G3+C4+E4 | " +
            "F3+A3+C4+E4 | E3+G3+A3+C4 | F3+A3+Bb3+D4 | F3+G3+Bb3+D4", 0.9f);

        // One root per bar, matched to the pad's chords above: the sixth bar's A1 sits under
        // E3+G3+A3+C4. Change a chord and its root together.
        Bassline(song.Add(SineBass, 0.6f, gate: 0.85),
            ["F2", "D2", "A#1", "C2", "F2", "A1", "A#1", "G1"], "R - - R . R O .", 0.5);

        var lead = new Synth
        {
            Wave = Wave.Square,
            Width = 0.35f,
            Cutoff = 1400f,
            CutoffEnv = 1800f,
            CutoffDecay = 0.15f,
            KeyTrack = 0.6f,
            Vibrato = 12f,
            Amp = new(0.01f, 0.3f, 0.55f, 0.18f),
        };
        song.Add(lead, 0.34f, gate: 0.92).Echo(0.75, 0.35f, 2).Seq(0, 0.5,
            "A4 - C5 - F5 - E5 - | D5 - - - C5 - A4 - | Bb4 - D5 - F5 - E5 D5 | C5 - - - - - . . | " +
            "A4 - C5 - F5 - G5 - | E5 - - - C5 - A4 - | Bb4 - D5 - F5 - D5 C5 | D5 - - - E5 - . .");

        // With sustain at zero the note dies away even while held: about 5% of its level is left
        // 0.36 s after the attack, so gate length hardly matters.
        var pluck = new Synth
        {
            Wave = Wave.Triangle,
            Amp = new(0.003f, 0.12f, 0f, 0.08f),
        };
        // The last bar turns from G minor to C major halfway, which leads back to the opening F
        // when the piece repeats.
        song.Add(pluck, 0.16f).Seq(0, 0.5,
            ". F4 A4 C5 . A4 C5 E5 | . D4 F4 A4 . F4 A4 C5 | . Bb3 D4 F4 . D4 F4 A4 | . C4 E4 G4 . E4 G4 C5 | " +
            ". F4 A4 C5 . A4 C5 E5 | . A3 C4 E4 . C4 E4 G4 | . Bb3 D4 F4 . D4 F4 A4 | . G3 Bb3 D4 . C4 E4 G4");

        Drums(song.Add(Kick, 0.8f), 8, "X . . . . . . . X . . . . . . .", "X . . . . . . . X . . X . . . .");
        Drums(song.Add(Snare, 0.32f), 8, ". . . . X . . . . . . . X . . .", ". . . . X . . . . . . . X . x x");
        Drums(song.Add(Hat, 0.22f), 8, "x . X . x . X . x . X . x . X .", "x . X . x . X . x . X . x x X x");
        return song.Render(SampleRate);
    }

    /// <summary>Driving minor-key race loop: four-on-the-floor, pumping bass, sixteenth arpeggio, saw lead.</summary>
    public static float[] GamePlay()
    {
        var song = new Song(144, 12) { Peak = 0.85f, Drive = 1.6f };
        // Two passes of a four-bar progression, then four bars of their own. The arpeggio and pad
        // below follow the same twelve roots and must change with them.
        string[] roots = ["A1", "F1", "C2", "G1", "A1", "F1", "C2", "G1", "F1", "G1", "A1", "E1"];

        Bassline(song.Add(SineBass, 0.75f, gate: 0.7), roots, "R R O R R R O R", 0.5);

        // The sweep gives each note its pluck: at full velocity the cutoff starts at 3500 Hz and
        // is down to about 1860 Hz after 0.08 s.
        var arp = new Synth
        {
            Wave = Wave.Square,
            Cutoff = 900f,
            CutoffEnv = 2600f,
            CutoffDecay = 0.08f,
            Resonance = 1.6f,
            Amp = new(0.002f, 0.09f, 0.25f, 0.05f),
        };
        string[] arpBars =
        [
            "A4 C5 E5 A5 E5 C5 A4 C5 E5 A5 C6 A5 E5 C5 E5 C5",
            "F4 A4 C5 F5 C5 A4 F4 A4 C5 F5 A5 F5 C5 A4 C5 A4",
            "E4 G4 C5 E5 C5 G4 E4 G4 C5 E5 G5 E5 C5 G4 C5 G4",
            "D4 G4 B4 D5 B4 G4 D4 G4 B4 D5 G5 D5 B4 G4 B4 G4",
        ];
        string[] lateArp =
        [
            "F4 A4 C5 F5 C5 A4 F4 A4 C5 F5 A5 F5 C5 A4 C5 A4",
            "G4 B4 D5 G5 D5 B4 G4 B4 D5 G5 B5 G5 D5 B4 D5 B4",
            "A4 C5 E5 A5 E5 C5 A4 C5 E5 A5 C6 A5 E5 C5 E5 C5",
            "E4 G#4 B4 E5 B4 G#4 E4 G#4 B4 E5 G#5 E5 B4 G#4 B4 G#4",
        ];
        var arpPart = song.Add(arp, 0.26f, gate: 0.8).Echo(0.75, 0.3f, 2);
        for (int b = 0; b < 12; b++)
        {
            // Bars 0 to 7 cycle through the first table and bars 8 to 11 index the second: bar 6
            // plays arpBars[2], bar 9 plays lateArp[1].
            arpPart.Seq(b * 4, 0.25, b < 8 ? arpBars[b % 4] : lateArp[b - 8], 0.75f);
        }

        song.Add(Pad, 0.2f).Seq(0, 4,
            "A3+C4+E4 | A3+C4+F4 | G3+C4+E4 | G3+B3+D4 | A3+C4+E4 | A3+C4+F4 | G3+C4+E4 | G3+B3+D4 | " +
            "A3+C4+F4 | B3+D4+G4 | A3+C4+E4 | G#3+B3+E4");

        var lead = new Synth
        {
            Wave = Wave.Saw,
            Detune = 10f,
            Cutoff = 1800f,
            CutoffEnv = 2500f,
            CutoffDecay = 0.2f,
            KeyTrack = 0.5f,
            Vibrato = 15f,
            VibratoDelay = 0.2f,
            Amp = new(0.008f, 0.25f, 0.7f, 0.12f),
        };
        // Enters at beat 16, the start of bar 4 counted from zero, and its eight bars run to the
        // end at beat 48. The open hat joins on the same bar.
        song.Add(lead, 0.3f, gate: 0.95).Echo(0.75, 0.25f, 1).Seq(16, 0.5,
            "E5 - - - A5 - G5 E5 | F5 - - - E5 - C5 - | E5 - - - G5 - E5 D5 | D5 - - - B4 - - - | " +
            "C5 - A4 - C5 - F5 - | D5 - - - G5 - F5 D5 | C6 - B5 - A5 - E5 - | G#5 - - - B5 - G#5 E5");

        Drums(song.Add(Kick, 0.9f), 12, "X . . . X . . . X . . . X . . .", "X . . . X . . . X . . . X . X .");
        Drums(song.Add(Snare, 0.4f), 12, ". . . . X . . . . . . . X . . .", ". . . . X . . . . . . . X x X X");
        Drums(song.Add(Hat, 0.2f), 12, "x x X x x x X x x x X x x x X x", "x x X x x x X x x x X x x x x x");
        var open = song.Add(OpenHat, 0.14f);
        for (int b = 4; b < 12; b++)
        {
            open.Seq(b * 4, 0.5, ". X . X . X . X");
        }
        // Steps of 16 beats put crashes on beats 0, 16 and 32: the opening, the lead's entry and
        // the start of the late progression.
        song.Add(Crash, 0.3f).Seq(0, 16, "X X X");
        return song.Render(SampleRate);
    }

    /// <summary>Late-day race theme: a lazier funk shuffle in D minor, clavinet stabs over a walking bass.</summary>
    public static float[] RaceDusk()
    {
        var song = new Song(124, 8) { Peak = 0.85f, Drive = 1.4f };
        Bassline(song.Add(SineBass, 0.75f, gate: 0.6), ["D2", "D2", "A#1", "C2", "D2", "D2", "G1", "A1"], "R . O R . R O .", 0.5);
        var clav = new Synth
        {
            Wave = Wave.Square,
            Width = 0.3f,
            Cutoff = 1200f,
            CutoffEnv = 2200f,
            CutoffDecay = 0.06f,
            Amp = new(0.002f, 0.08f, 0.2f, 0.04f),
        };
        // Each bar stabs on sixteenths 1, 4, 7, 11 and 13 counted from zero, so only the second
        // stab falls on a beat. The closing G4 makes the last chord A7, which pulls back to D
        // minor.
        song.Add(clav, 0.28f).Seq(0, 0.25,
            ". D4+F4+A4 . . D4+F4+A4 . . D4+F4+A4 . . . D4+F4+A4 . D4+F4+A4 . . | " +
            ". D4+F4+A4 . . D4+F4+A4 . . D4+F4+A4 . . . D4+F4+C5 . D4+F4+C5 . . | " +
            ". D4+F4+A#4 . . D4+F4+A#4 . . D4+F4+A#4 . . . D4+F4+A#4 . D4+F4+A#4 . . | " +
            ". E4+G4+C5 . . E4+G4+C5 . . E4+G4+C5 . . . E4+G4+C5 . E4+G4+C5 . . | " +
            ". D4+F4+A4 . . D4+F4+A4 . . D4+F4+A4 . . . D4+F4+A4 . D4+F4+A4 . . | " +
            ". D4+F4+A4 . . D4+F4+A4 . . D4+F4+A4 . . . D4+F4+C5 . D4+F4+C5 . . | " +
            ". D4+G4+A#4 . . D4+G4+A#4 . . D4+G4+A#4 . . . D4+G4+A#4 . D4+G4+A#4 . . | " +
            ". C#4+E4+A4 . . C#4+E4+A4 . . C#4+E4+A4 . . . C#4+E4+A4 . C#4+E4+G4 . .");
        var lead = new Synth
        {
            Wave = Wave.Saw,
            Detune = 7f,
            Cutoff = 1500f,
            CutoffEnv = 1800f,
            CutoffDecay = 0.25f,
            KeyTrack = 0.5f,
            Vibrato = 18f,
            VibratoDelay = 0.25f,
            Amp = new(0.01f, 0.3f, 0.65f, 0.15f),
        };
        song.Add(lead, 0.26f, gate: 0.9).Echo(0.5, 0.3f, 2).Seq(0, 0.5,
            "A4 - - C5 D5 - F5 - | E5 - D5 - C5 - A4 - | A#4 - - D5 F5 - A#5 - | G5 - - - E5 - C5 - | " +
            "A4 - - C5 D5 - F5 - | A5 - G5 - F5 - D5 - | D5 - F5 - G5 - A#5 - | A5 - - - - - . .");
        Drums(song.Add(Kick, 0.85f), 8, "X . . . . . X . . . X . . . . .", "X . . . . . X . . . X . . X . .");
        Drums(song.Add(Snare, 0.38f), 8, ". . . . X . . . . . . . X . . x", ". . . . X . . . . . . . X x X x");
        Drums(song.Add(Hat, 0.2f), 8, "x . x X x . x X x . x X x . x X", "x . x X x . x X x x X x x x X x");
        return song.Render(SampleRate);
    }

    /// <summary>Night race theme: dark, fast synthwave in E minor, a driving octave bass under a wide pad.</summary>
    public static float[] RaceNight()
    {
        var song = new Song(150, 8) { Peak = 0.85f, Drive = 1.5f };
        string[] roots = ["E1", "E1", "C2", "C2", "A1", "A1", "B1", "B1"];
        Bassline(song.Add(SineBass, 0.8f, gate: 0.55), roots, "R O R O R O R O", 0.5);
        // Steps of 8 beats hold each chord for two bars, in line with the paired roots above.
        song.Add(Pad, 0.24f).Seq(0, 8, "E3+G3+B3+D4 | C3+E3+G3+B3 | A2+C3+E3+G3 | B2+D#3+F#3+A3");
        var arp = new Synth
        {
            Wave = Wave.Saw,
            Cutoff = 700f,
            CutoffEnv = 3000f,
            CutoffDecay = 0.07f,
            Resonance = 1.8f,
            Amp = new(0.002f, 0.08f, 0.2f, 0.04f),
        };
        string[] bars =
        [
            "E4 G4 B4 E5 B4 G4 E4 G4 B4 E5 G5 E5 B4 G4 B4 G4",
            "C4 E4 G4 C5 G4 E4 C4 E4 G4 C5 E5 C5 G4 E4 G4 E4",
            "A3 C4 E4 A4 E4 C4 A3 C4 E4 A4 C5 A4 E4 C4 E4 C4",
            "B3 D#4 F#4 B4 F#4 D#4 B3 D#4 F#4 B4 D#5 B4 F#4 D#4 F#4 D#4",
        ];
        var arpPart = song.Add(arp, 0.24f, gate: 0.8).Echo(0.75, 0.3f, 2);
        for (int b = 0; b < 8; b++)
        {
            // Integer division gives each pattern two bars: bars 4 and 5 both play bars[2], the A
            // minor one.
            arpPart.Seq(b * 4, 0.25, bars[b / 2], 0.7f);
        }
        Drums(song.Add(Kick, 0.9f), 8, "X . . . X . . . X . . . X . . .", "X . . . X . . . X . X . X . X .");
        Drums(song.Add(Snare, 0.42f), 8, ". . . . X . . . . . . . X . . .", ". . . . X . . . . . . . X X X X");
        Drums(song.Add(Hat, 0.18f), 8, ". . x . . . x . . . x . . . x .", ". . x . . . x . . . x . x x x x");
        song.Add(Crash, 0.3f).Seq(0, 16, "X X");
        return song.Render(SampleRate);
    }

    /// <summary>Brassy C-major fanfare with timpani; the last chord dies away before the loop point.</summary>
    public static float[] LevelComplete()
    {
        var song = new Song(120, 4) { Peak = 0.85f };
        var brass = new Synth
        {
            Wave = Wave.Saw,
            Detune = 8f,
            Cutoff = 700f,
            CutoffEnv = 3200f,
            CutoffDecay = 0.25f,
            KeyTrack = 0.8f,
            Vibrato = 14f,
            VibratoDelay = 0.35f,
            Amp = new(0.03f, 0.3f, 0.8f, 0.25f),
        };
        // Three notes to a beat. The triplets starting on beats 0 and 8 are pickups that land on
        // the long notes at beats 1 and 9.
        const double third = 1.0 / 3;
        song.Add(brass, 0.42f, gate: 0.9)
            .Seq(0, third, "G4 G4 G4").Add(1, "C5", 1).Add(2, "G4", 0.5).Add(2.5, "C5", 0.5).Add(3, "E5", 1)
            .Add(4, "F5", 1.5).Add(5.5, "E5", 0.5).Add(6, "D5", 1).Add(7, "B4", 0.5).Add(7.5, "D5", 0.5)
            .Seq(8, third, "C5 E5 G5").Add(9, "C6", 2.6, 0.9f);

        var chords = new Synth
        {
            Wave = Wave.Saw,
            Detune = 12f,
            Cutoff = 600f,
            CutoffEnv = 1500f,
            CutoffDecay = 0.4f,
            Amp = new(0.05f, 0.5f, 0.7f, 1.2f),
        };
        // No new chord or bass note starts on beat 8, which leaves the last triplet exposed before
        // the final chord. That chord ends at beat 11.6 of 16, so at 120 beats a minute 2.2 s
        // remain for its 1.2 s release.
        song.Add(chords, 0.3f).Seq(1, 3, "C4+E4+G4").Seq(4, 2, "F3+A3+C4 G3+B3+D4").Seq(9, 2.6, "C3+G3+C4+E4+G4");
        song.Add(SineBass, 0.55f).Add(1, "C2", 3).Add(4, "F1", 2).Add(6, "G1", 2).Add(9, "C2", 2.6);

        // When tuned, only the ratio of the two frequencies counts: each stroke starts 70/60 of
        // the written note and settles on it, so C2 falls from about 76 to 65 Hz. The lengths in
        // the score do not change the 0.9 s ring.
        var timpani = new Drum { Tuned = true, StartHz = 70f, EndHz = 60f, PitchDecay = 0.08f, AmpDecay = 0.35f, Length = 0.9f, Click = 0.4f };
        song.Add(timpani, 0.7f)
            .Add(1, "C2", 1, 0.9f).Add(3, "G1", 1, 0.7f).Add(4, "F1", 1, 0.8f).Add(6, "G1", 1, 0.8f)
            .Add(7, "G1", 0.5, 0.6f).Add(7.5, "G1", 0.5, 0.7f).Add(9, "C2", 1, 1f);
        var roll = song.Add(Snare, 0.3f);
        for (int i = 0; i < 8; i++)
        {
            // Eight hits from beat 7 to 8.75 swell from 0.3 to 0.86 into the chord on beat 9. A
            // NoiseDrum ignores pitch, so the "C4" here and on the crash has no effect on the
            // sound.
            roll.Add(7 + i * 0.25, "C4", 0.25, 0.3f + 0.08f * i);
        }
        song.Add(Crash, 0.4f).Add(9, "C4", 1, 1f);
        return song.Render(SampleRate);
    }

    /// <summary>A slow lament over a falling minor bass, ending low and unresolved-sounding.</summary>
    public static float[] LevelFail()
    {
        var song = new Song(80, 3) { Peak = 0.8f, Drive = 1.1f };
        // The vibrato waits 0.3 s and then takes another 0.3 s to reach full depth, so a one-beat
        // note of roughly 0.7 s wavers fully only near its end.
        var voice = new Synth
        {
            Wave = Wave.Square,
            Width = 0.45f,
            Detune = 6f,
            Cutoff = 900f,
            CutoffEnv = 600f,
            CutoffDecay = 0.3f,
            KeyTrack = 0.5f,
            Vibrato = 22f,
            VibratoRate = 4.5f,
            VibratoDelay = 0.3f,
            Amp = new(0.06f, 0.4f, 0.7f, 0.3f),
        };
        song.Add(voice, 0.4f, gate: 0.95).Seq(0, 1,
            "A4 F4 G4 E4 | F4 D4 E4 C#4 | D4 - - .");

        // The last chord stops at beat 11 of 12. The spare beat, 0.75 s at this tempo, is room for
        // the pad's 0.6 s release before the piece ends.
        song.Add(Pad, 0.3f).Seq(0, 2, "D3+F3+A3 C3+E3+G3 | D3+F3+Bb3 C#3+E3+A3").Seq(8, 3, "D3+F3+A3");
        song.Add(SineBass, 0.5f, gate: 0.95).Seq(0, 2, "D2 C2 | A#1 A1").Seq(8, 3, "D2");

        var toll = new Drum { Tuned = true, StartHz = 60f, EndHz = 55f, PitchDecay = 0.1f, AmpDecay = 0.5f, Length = 1.4f, Click = 0.1f };
        // One stroke per bar, each ringing 1.4 s of the bar's 3 s, so strokes do not overlap. The
        // last drops to D1, an octave below the first.
        song.Add(toll, 0.35f).Seq(0, 4, "D2 | A1 | D1");
        return song.Render(SampleRate);
    }
}
