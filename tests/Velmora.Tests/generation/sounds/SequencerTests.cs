/*
 * Covers the path from written notes to sound: names become MIDI numbers, patterns become notes on
 * a beat grid, gate and echo shape what is played, and a song renders into a loop. Times and
 * lengths are in beats until Render turns them into samples at the song's tempo.
 */
using Velmora.Generation.Sounds;

namespace Velmora.Tests.Generation.Sounds;

public class SequencerTests
{
    static readonly Synth Tone = new() { Wave = Wave.Sine, Amp = new(0.005f, 0.1f, 1f, 0.5f) };

    /// <summary>
    /// A number is 12 for each octave above -1 plus the step within it: F##2 is 3 * 12 + 5 + 2 =
    /// 43.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("c#5", 73)]
    [InlineData("Bb3", 58)]
    [InlineData("F##2", 43)]
    [InlineData("C-1", 0)]
    public void Note_names_map_to_midi_numbers(string name, int midi) => Assert.Equal(midi, Part.ParseNote(name));

    [Theory]
    [InlineData("")]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("D#x")]
    public void Malformed_note_names_are_rejected(string name) =>
        Assert.Throws<FormatException>(() => Part.ParseNote(name));

    [Fact]
    public void Patterns_place_notes_chords_ties_rests_and_hits_on_the_grid()
    {
        // Starts at beat 2 in half-beat steps. The dash lengthens C4 to a whole beat, the dot
        // rests at 3, the chord falls on 3.5 and the bar line takes no time. Then x is a softer
        // hit at 0.55 of the velocity and X a full one.
        var part = new Part(Tone, 1).Seq(2, 0.5, "C4 - . E4+G4 | x X", 0.8f);

        Note[] expected =
        [
            new(2, 60, 1, 0.8f),
            new(3.5, 64, 0.5, 0.8f),
            new(3.5, 67, 0.5, 0.8f),
            new(4, 60, 0.5, 0.8f * 0.55f),
            new(4.5, 60, 0.5, 0.8f),
        ];
        Assert.Equal(expected, part.Notes);
    }

    [Fact]
    public void Played_notes_are_shortened_by_the_gate_and_echoed_ever_quieter()
    {
        var part = new Part(Tone, 1) { Gate = 0.5 }.Add(1, "A4", 1, 0.8f).Echo(0.75, 0.5f, 2);

        Note[] expected = [new(1, 69, 0.5, 0.8f), new(1.75, 69, 0.5, 0.4f), new(2.5, 69, 0.5, 0.2f)];
        Assert.Equal(expected, part.Played());
    }

    [Fact]
    public void A_note_ringing_past_the_last_bar_carries_on_at_the_start()
    {
        const int rate = 22050;
        var song = new Song(120, 1);
        song.Add(Tone, 1).Add(3.5, "A4", 0.5);
        var s = song.Render(rate);

        // One bar at 120 bpm is 2 s; the note is held to the end and its 0.5 s release wraps round.
        Assert.Equal(2 * rate, s.Length);
        Assert.True(Dsp.Peak(s.AsSpan(0, rate / 5)) > 0.5f, "release tail missing from the start");
        // The release ends at 0.5 s, so the second from there on, after a margin of ten samples,
        // must be silent.
        Assert.Equal(0f, Dsp.Peak(s.AsSpan(rate / 2 + 10, rate)));
        // The step from the last sample back to the first may be no larger than the steepest one
        // inside the loop.
        float steepest = 0;
        for (int i = 1; i < s.Length; i++)
        {
            steepest = Math.Max(steepest, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.True(Math.Abs(s[0] - s[^1]) <= steepest, "loop point jumps");
    }
}
