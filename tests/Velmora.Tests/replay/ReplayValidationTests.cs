/*
 * Checks that replay content is validated apart from its checksum. Each case takes a fresh Valid
 * replay, spoils it through one entry of the Damages table and writes it with ReplayFormat.Write,
 * which gives the bad values a correct checksum. The bytes must then be refused both by
 * ReplayFormat.Read and by Program.Run. Valid has to stay acceptable itself, or the cases would be
 * refused for the wrong reason. A last test covers the escaping of control characters in error
 * lines.
 */
using System.Numerics;
using Velmora.Replay;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Replay;

/// <summary>
/// Replays whose checksum is right but whose content no race can have (made by hand, or by a
/// broken build): each is refused as damaged before any race is built, exit code 2, one line.
/// </summary>
// Runs the program in this process: its races set the game's process-wide instances.
public sealed class ReplayValidationTests : GameStateTest, IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// 300 frames of 1/60 s make 5 seconds, beside 250 steps and a race time of 4.5. These belong
    /// together: changing one alone may break a limit that a damage case relies on.
    /// </summary>
    private static ReplayData Valid()
    {
        var d = new ReplayData { Mode = RaceType.Race, Level = 2, ModeCard = 0, Car = 3, Opponents = 4, Seed = 99, Laps = 1, Skill = 1, RaceTime = 4.5f, Complete = true, Clock = new(1f, 1f, 1f, 60, 50) };
        for (int i = 0; i < 300; i++)
        {
            d.FrameSeconds.Add(1f / 60f);
            d.FrameScales.Add(1f);
        }
        for (int i = 0; i < 250; i++)
        {
            d.Steps.Add(new ReplayStep { Controls = new() { Steer = 0.5f, Throttle = 1f }, Placed = i == 100, Position = new Vector3(10f, 0f, 20f), Rotation = Quaternion.Identity });
        }
        for (int i = 0; i < 50; i++)
        {
            d.Ghost.Add(new Vector4(i, 0f, i * 2f, 0.1f));
        }
        return d;
    }

    /// <summary>
    /// Evaluated on access; as a field initialised here, above Damages, it would read the table
    /// before it was set. The theory gets only the names, and the test looks up the action.
    /// </summary>
    public static TheoryData<string> Fields => new(Damages.Keys);

    /// <summary>
    /// Several values sit just past a limit: 4 opponents pass in Valid and 5 are refused, while the
    /// quick race case uses 7. The pose cases use step 100 because it is the placed one.
    /// </summary>
    private static readonly Dictionary<string, Action<ReplayData>> Damages = new()
    {
        ["level past the mode's last"] = d => d.Level = 6,
        ["negative level"] = d => d.Level = -1,
        ["car not in the garage"] = d => d.Car = 8,
        ["too many opponents"] = d => d.Opponents = 5,
        ["quick race with too many opponents"] = d => (d.QuickTrack, d.Level, d.Opponents) = (3, 3, 7),
        ["quick track past the last"] = d => (d.QuickTrack, d.Level) = (20, 0),
        ["quick track below -1"] = d => d.QuickTrack = -2,
        ["no laps"] = d => d.Laps = 0,
        ["too many laps"] = d => d.Laps = 6,
        ["unknown skill"] = d => d.Skill = 3,
        ["unknown mode card"] = d => d.ModeCard = 9,
        ["NaN position"] = d => d.Steps[100] = d.Steps[100] with { Position = new Vector3(float.NaN, 0f, 0f) },
        ["huge position"] = d => d.Steps[100] = d.Steps[100] with { Position = new Vector3(0f, 3e30f, 0f) },
        ["zero rotation"] = d => d.Steps[100] = d.Steps[100] with { Rotation = default },
        ["NaN steer"] = d => d.Steps[7] = d.Steps[7] with { Controls = new() { Steer = float.NaN } },
        ["NaN frame scale"] = d => d.FrameScales[10] = float.NaN,
        ["negative frame scale"] = d => d.FrameScales[10] = -1f,
        ["infinite frame time"] = d => d.FrameSeconds[10] = float.PositiveInfinity,
        ["NaN clock"] = d => d.Clock = d.Clock with { Time = float.NaN },
        ["NaN race time"] = d => d.RaceTime = float.NaN,
        ["steps the time cannot hold"] = d => d.Steps.AddRange(Enumerable.Repeat(new ReplayStep(), 2000)),
        ["a million empty frames"] = d =>
        {
            // Both lists grow by the same count, so their lengths still agree, and the added
            // frames last zero seconds, so the total stays at 5 seconds.
            d.FrameSeconds.AddRange(new float[1_000_000]);
            d.FrameScales.AddRange(Enumerable.Repeat(1f, 1_000_000));
        },
        ["ghost longer than the race"] = d => d.Ghost.AddRange(Enumerable.Repeat(Vector4.Zero, 100)),
    };

    [Fact]
    public void The_valid_sample_plays()
    {
        var back = ReplayFormat.Read(ReplayFormat.Write(Valid()));
        Assert.Equal(250, back.Steps.Count);
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_out_of_range_behind_a_valid_checksum_is_damaged(string field)
    {
        var d = Valid();
        Damages[field](d);
        var bytes = ReplayFormat.Write(d);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(bytes));
        // The bracket matters: bytes that fail as cut short or flipped read "is damaged or cut
        // short", so this start shows that the content was refused.
        Assert.StartsWith("is damaged (", e.Message);

        // The command line: exit 2 and one line, before any race is built.
        var file = dir["crafted.vrp"];
        File.WriteAllBytes(file, bytes);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--replay", file, "--headless", "--data-dir", dir["data"]], stdout, stderr, _ => null);
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"velmora: the replay {file} is damaged (", line);
        Assert.Empty(stdout.ToString());
    }

    [Fact]
    public void A_stored_result_line_with_control_characters_is_printed_escaped()
    {
        // The line break and the escape character come out as visible text, so the message stays
        // on one line; the braces are left as they are.
        Assert.Equal("velmora: recorded {\\n\\u001b[31m}", Program.ErrorLine("recorded {\n\u001b[31m}"));
    }
}
