/*
 * Tests the replay file format and the folder that stores replays. One hand-built Sample feeds the
 * tests: it is written and read back, its bytes are damaged and handed to Program.Run, and
 * variants with other times and cars are saved one after another. The damage helpers patch clones
 * at fixed offsets, so they depend on the header layout that ReplayFormat.Write produces. The file
 * names expected of the store follow from the order of the saves, so the two must change together.
 */
using System.Buffers.Binary;
using System.Numerics;
using Velmora.Platform.Backend;
using Velmora.Platform.Vehicle;
using Velmora.Replay;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Replay;

/// <summary>The replay file: what it keeps, and what it refuses to play.</summary>
// Runs the program in this process: its races set the game's process-wide instances.
public sealed class ReplayFileTests : GameStateTest, IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Samples that differ only in time and completeness share one RecordKey. QuickTrack decides
    /// the stored name: the store test expects quick-11-3laps-car5 although Mode is Time.
    /// </summary>
    private static ReplayData Sample(float raceTime = 61.25f, bool complete = true)
    {
        var d = new ReplayData { Mode = RaceType.Time, Level = 3, ModeCard = 1, Car = 5, Opponents = 2, Seed = 123456, QuickTrack = 11, Laps = 3, Skill = 2, RaceTime = raceTime, Complete = complete, ResultLine = "{\"mode\":\"Time\"}", Clock = new(12.345f, 13.5f, 12.34f, 777, 617) };
        d.Prefs["Cash"] = 900;
        d.Prefs["SelectedCar"] = 5;
        for (int i = 0; i < 300; i++)
        {
            d.FrameSeconds.Add(i % 9 == 0 ? 0.0331f : 1f / 60f);
            d.FrameScales.Add(i is > 100 and < 120 ? 0f : 1f);
        }
        for (int i = 0; i < 40; i++)
        {
            // The fourth value falls from pi by 0.2 a point and passes below -pi from point 32 on
            // (3.14 - 6.4 = -3.26). The reader has to give it back unwrapped, since the round trip
            // compares it by plain distance.
            d.Ghost.Add(new Vector4(300f * MathF.Cos(i * 0.05f), 2f + i * 0.01f, -120f + i * 6.123f, MathF.PI - i * 0.2f));
        }
        for (int i = 0; i < 200; i++)
        {
            // Throttle runs through 0, 0.5 and 1, as i % 3 is taken before the division. Only step
            // 150 is placed and carries a pose.
            d.Steps.Add(new ReplayStep
            {
                Controls = new CarControls { Steer = MathF.Sin(i * 0.1f), Throttle = i % 3 / 2f, Brake = i % 17 == 0 ? 1f : 0f, Handbrake = i % 11 == 0, Boost = i % 5 == 0 },
                BoostActivated = i % 7 == 0,
                BoostPressed = i % 13 == 0,
                Placed = i == 150,
                Position = i == 150 ? new Vector3(1.5f, -2.25f, 300.125f) : default,
                Rotation = i == 150 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f) : default,
            });
        }
        return d;
    }

    [Fact]
    public void A_written_replay_reads_back_with_every_value_bit_for_bit()
    {
        var d = Sample();
        var back = ReplayFormat.Read(ReplayFormat.Write(d));

        // Writing the copy again must give the same bytes. This covers the rounded ghost and also
        // fields not compared below, such as ModeCard.
        Assert.Equal(ReplayFormat.Write(d), ReplayFormat.Write(back));
        Assert.Equal((d.Mode, d.Level, d.Car, d.Opponents, d.Seed, d.QuickTrack, d.Laps, d.Skill), (back.Mode, back.Level, back.Car, back.Opponents, back.Seed, back.QuickTrack, back.Laps, back.Skill));
        Assert.Equal(d.Prefs, back.Prefs);
        Assert.Equal(d.Clock, back.Clock);
        Assert.Equal(d.FrameSeconds, back.FrameSeconds);
        Assert.Equal(d.FrameScales, back.FrameScales);
        Assert.Equal(d.Steps, back.Steps);
        // The ghost's line, only drawn, to the centimetre.
        Assert.Equal(d.Ghost.Count, back.Ghost.Count);
        Assert.All(d.Ghost.Zip(back.Ghost), p => Assert.InRange(Vector4.Distance(p.First, p.Second), 0f, 0.01f));
        Assert.Equal((d.ResultLine, d.RaceTime, d.Complete), (back.ResultLine, back.RaceTime, back.Complete));
    }

    public enum Damage { Truncated, FlippedBodyByte, Foreign, Empty, OtherSimulation, FirstSimulation, OtherFormat, TrailingGarbage }

    [Theory]
    [InlineData(Damage.Truncated, "is damaged or cut short")]
    [InlineData(Damage.FlippedBodyByte, "is damaged or cut short")]
    [InlineData(Damage.Foreign, "is not a Velmora replay")]
    [InlineData(Damage.Empty, "is not a Velmora replay")]
    [InlineData(Damage.OtherSimulation, "recorded by a build whose races run differently")]
    // Recorded before the grass kept half a car's pace and walls stopped holding cars pinned.
    [InlineData(Damage.FirstSimulation, "simulation 1,")]
    [InlineData(Damage.OtherFormat, "format 7")]
    [InlineData(Damage.TrailingGarbage, "is damaged or cut short")]
    public void A_replay_that_cannot_be_played_is_refused_with_one_line_and_exit_code_2(Damage damage, string says)
    {
        var good = ReplayFormat.Write(Sample());
        // The format number takes two bytes at offset 4, the simulation version four bytes at
        // offset 6. The discard arm serves TrailingGarbage, so a new Damage value without its own
        // arm would be tested as that.
        byte[] bad = damage switch
        {
            Damage.Truncated => good[..(good.Length / 2)],
            Damage.FlippedBodyByte => Flip(good, good.Length - 5),
            Damage.Foreign => "{\"mode\":\"Race\"}\n"u8.ToArray(),
            Damage.Empty => [],
            Damage.OtherSimulation => Patch(good, 6, ReplayFormat.SimulationVersion + 1),
            Damage.FirstSimulation => Patch(good, 6, 1),
            Damage.OtherFormat => Patch16(good, 4, 7),
            _ => [.. good, 1, 2, 3],
        };
        var path = dir["bad.vrp"];
        File.WriteAllBytes(path, bad);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--replay", path, "--data-dir", dir["data"]], stdout, stderr, _ => null);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Equal("", stdout.ToString());
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("velmora: the replay " + path + " ", line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void The_store_keeps_the_last_twenty_races_and_every_personal_best_of_each_race()
    {
        var store = new ReplayStore(dir.Path);
        // Saves 1, 2, 4 and 7 beat all before them (70, 65, 64, 50). Save 5 only equals 64 and is
        // no best; from save 8 on the times are 97 and up.
        float[] times = [70f, 65f, 66f, 64f, 64f, 80f, 50f];
        for (int i = 0; i < 30; i++)
        {
            var race = Sample(i < times.Length ? times[i] : 90f + i);
            Assert.NotNull(store.Save(race));
        }
        var other = Sample(99f);
        other.Car = 1;
        store.Save(other);
        // A failed race is no best even as the first of its kind.
        var failed = Sample(10f, complete: false);
        failed.Car = 2;
        store.Save(failed);

        var names = Directory.GetFiles(store.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        var bests = names.Where(n => n!.EndsWith("-pb.vrp", StringComparison.Ordinal)).ToList();
        Assert.Equal(["000001-quick-11-3laps-car5-pb.vrp", "000002-quick-11-3laps-car5-pb.vrp", "000004-quick-11-3laps-car5-pb.vrp", "000007-quick-11-3laps-car5-pb.vrp", "000031-quick-11-3laps-car1-pb.vrp"], bests);
        // 32 saves less 5 bests leave 27 others. The newest 20 of them are 12 to 30 and 32, so 12
        // is the oldest kept and 11 is gone.
        Assert.Equal(ReplayStore.KeepRecent, names.Count - bests.Count);
        Assert.Equal("000032-quick-11-3laps-car2.vrp", names[^1]);
        Assert.Contains("000012-quick-11-3laps-car5.vrp", names);
        Assert.DoesNotContain("000011-quick-11-3laps-car5.vrp", names);
        // The key leaves the race time out: this sample has 61.25, yet it finds the best of 50.
        Assert.Equal(Path.Combine(store.Folder, "000007-quick-11-3laps-car5-pb.vrp"), store.BestFor(Sample().RecordKey));
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // XOR with a non-zero mask changes the byte whatever it held.
        c[at] ^= 0x5A;
        return c;
    }

    /// <summary>
    /// The number is written little-endian, the order the reader must share for its message to name
    /// the patched version, as in "simulation 1,".
    /// </summary>
    private static byte[] Patch(byte[] b, int at, uint value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    private static byte[] Patch16(byte[] b, int at, ushort value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at), value);
        return c;
    }
}
