/*
 * Turns a ReplayData into the bytes of a replay file and back, refusing input that does not fit.
 * Write serialises the body through WriteBody, deflates it and puts a checked header in front;
 * Read goes the other way, from header checks through checksum and inflation to ReadBody, and lets
 * the result out once Validate accepts its ranges. WriteBody and ReadBody carry no field tags, so
 * they must name the same fields in the same order and widths. The column and ghost helpers come
 * in pairs that must likewise stay exact mirrors. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Velmora.State;

namespace Velmora.Replay;

/// <summary>
/// The replay file: "VMRP", the format version (u16), the simulation version (u32), the body's
/// length and the CRC-32 of what follows (u32 each), then the body, deflated. The body keeps each control in a
/// column of its own (every steer, then every throttle, …) so runs of equal values pack well.
/// The controls are stored bit for bit (a replay reproduces the race exactly or not at all); the
/// ghost's line, only ever drawn, to the centimetre.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Raise this whenever a change alters what a race does with the same inputs (handling, AI,
    /// rules, track geometry): older replays are then refused instead of played wrongly.
    /// </summary>
    public const uint SimulationVersion = 2;

    /// <summary>
    /// Stands for the byte layout that WriteBody and ReadBody share. A changed field, order or
    /// coding under the same number would let Read take older files and misread them, since it
    /// compares this number and nothing else about the layout.
    /// </summary>
    public const ushort FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "VMRP"u8;

    /// <summary>
    /// 18 bytes: magic at 0, format version at 4, simulation version at 6, inflated body length at
    /// 10, CRC at 14, packed body from 18. The literal offsets in Write and Read follow this sum
    /// and must move with it.
    /// </summary>
    private const int HeaderSize = 4 + 2 + 4 + 4 + 4;

    // Sanity limits: a day of frames, an hour of steps, far more than any race.
    private const int MaxFrames = 60 * 60 * 60 * 24;
    /// <summary>
    /// 4,320,000, the cap for the step count and the ghost's point count alike. Four bytes per step
    /// gives 17,280,000, so the 4 * n in ReadColumn stays well inside an int.
    /// </summary>
    private const int MaxSteps = 50 * 60 * 60 * 24;
    /// <summary>
    /// 67,108,864 bytes of inflated body. Read compares the header's length with it before
    /// allocating the buffer.
    /// </summary>
    private const int MaxBody = 64 * 1024 * 1024;

    /// <summary>Largest replay file read: the largest body, with room for deflate's worst case.</summary>
    public const long MaxFileBytes = HeaderSize + MaxBody + MaxBody / 128 + 1024;

    // What a real recording can hold: a race of at most this long, frames at most this fast on
    // average (empty frames cost a step of the loop each, so their number follows the time),
    // and a world no larger than this many metres from its middle.
    private const double MaxRaceSeconds = 6 * 60 * 60;
    private const double MaxFramesPerSecond = 10_000;
    /// <summary>
    /// Flat allowance added to both the frame and the step limit, so a very short recording is not
    /// refused: one whose frames sum to 0 s may still hold up to 600 frames and 600 steps.
    /// </summary>
    private const int FrameSlack = 600;
    private const float MaxFrameSeconds = 1f;
    private const float MaxTimeScale = 100f;
    private const float MaxCoordinate = 100_000f;

    public static byte[] Write(ReplayData data)
    {
        var body = new MemoryStream();
        // Disposing the writer at the end of the block flushes it, so the body is complete before
        // it is copied out below.
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(w, data);
        }
        var raw = body.ToArray();
        var packed = new MemoryStream();
        // The stream must be disposed before the packed bytes are taken, because deflate writes
        // its last block on disposal; copying earlier would give a truncated body.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(raw);
        }
        var bytes = packed.ToArray();
        var file = new byte[HeaderSize + bytes.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), SimulationVersion);
        // The length stored is that of the inflated body, which Read needs to size its buffer,
        // while the CRC beside it covers the packed bytes. The packed length is not stored: it is
        // whatever follows the header.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), (uint)raw.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(14), Crc32.Compute(bytes));
        bytes.CopyTo(file, HeaderSize);
        return file;
    }

    /// <summary>Reads a replay; a file that is not one, is damaged or cut short, or is from another simulation throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayData Read(ReadOnlySpan<byte> file)
    {
        // The length test comes first, so that the slices and header reads below cannot run past
        // the end of a short file.
        if (file.Length < HeaderSize || !file[..4].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("is not a Velmora replay");
        }
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        uint simulation = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
        // Versions are compared before the checksum and the body, so a replay from another build
        // is reported as such and its body is never parsed with the wrong layout.
        if (format != FormatVersion)
        {
            throw new ReplayFormatException($"is a replay of format {format}; this build reads format {FormatVersion}");
        }
        if (simulation != SimulationVersion)
        {
            throw new ReplayFormatException($"was recorded by a build whose races run differently (simulation {simulation}, this build {SimulationVersion}); it cannot be played back");
        }
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[10..]);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(file[14..]);
        if (length > MaxBody)
        {
            throw new ReplayFormatException("is damaged (its size is impossible)");
        }
        // Checked on the packed bytes before inflating. The header lies outside the checksum, so
        // its fields rely on their own comparisons.
        if (Crc32.Compute(file[HeaderSize..]) != crc)
        {
            throw new ReplayFormatException("is damaged or cut short (its checksum does not match)");
        }
        var raw = new byte[length];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(file[HeaderSize..].ToArray()), CompressionMode.Decompress);
            // Throws EndOfStreamException when the data inflates to fewer bytes than the header
            // promised, and InvalidDataException when it is not valid deflate data; both become
            // the format's own exception below.
            deflate.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new ReplayFormatException("is damaged or cut short");
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(raw), Encoding.UTF8);
            var data = ReadBody(r);
            // The body must be used up exactly. Bytes left over mean that the counts or fields
            // read do not match what was written.
            if (r.BaseStream.Position != raw.Length)
            {
                throw new ReplayFormatException("is damaged (data after its end)");
            }
            Validate(data);
            // Parsing can fail in several ways: running out of bytes gives EndOfStreamException, a
            // negative string length IOException, and a malformed 7-bit integer FormatException.
            // Callers see one exception type for them all.
            return data;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException or DecoderFallbackException)
        {
            throw new ReplayFormatException("is damaged or cut short");
        }
    }

    private static void WriteBody(BinaryWriter w, ReplayData d)
    {
        w.Write((int)d.Mode);
        w.Write(d.Level);
        w.Write(d.ModeCard);
        w.Write(d.Car);
        w.Write(d.Opponents);
        w.Write(d.Seed);
        w.Write(d.QuickTrack);
        w.Write(d.Laps);
        w.Write(d.Skill);
        w.Write(d.Clock.Time);
        w.Write(d.Clock.UnscaledTime);
        w.Write(d.Clock.FixedTime);
        w.Write(d.Clock.FrameCount);
        w.Write(d.Clock.FixedStepCount);
        w.Write(d.Prefs.Count);
        // Sorted by ordinal key, so equal progress gives equal bytes whatever order the dictionary
        // holds its entries in.
        foreach (var (key, value) in d.Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write(value);
        }
        // One count serves both lists: the scales follow without a count of their own, so
        // FrameScales must be as long as FrameSeconds or the reader loses its place in everything
        // after them.
        w.Write(d.FrameSeconds.Count);
        foreach (var s in d.FrameSeconds)
        {
            w.Write(s);
        }
        foreach (var s in d.FrameScales)
        {
            w.Write(s);
        }
        var steps = d.Steps;
        w.Write(steps.Count);
        WriteColumn(w, steps, static s => s.Controls.Steer);
        WriteColumn(w, steps, static s => s.Controls.Throttle);
        WriteColumn(w, steps, static s => s.Controls.Brake);
        // The flags precede the placements because the reader learns from the Placed bit which
        // steps have one. Each placed step then takes 28 bytes (seven floats), and the others take
        // none.
        foreach (var s in steps)
        {
            w.Write(Flags(s));
        }
        foreach (var s in steps)
        {
            if (s.Placed)
            {
                WriteVector(w, s.Position);
                w.Write(s.Rotation.X);
                w.Write(s.Rotation.Y);
                w.Write(s.Rotation.Z);
                w.Write(s.Rotation.W);
            }
        }
        w.Write(d.Ghost.Count);
        for (int k = 0; k < 4; k++)
        {
            WriteGhostColumn(w, d.Ghost, k);
        }
        w.Write(d.ResultLine);
        w.Write(d.RaceTime);
        w.Write(d.Complete);
    }

    private static ReplayData ReadBody(BinaryReader r)
    {
        var d = new ReplayData();
        int mode = r.ReadInt32();
        if (!Enum.IsDefined((RaceType)mode))
        {
            throw new ReplayFormatException($"is damaged (unknown race mode {mode})");
        }
        d.Mode = (RaceType)mode;
        d.Level = r.ReadInt32();
        d.ModeCard = r.ReadInt32();
        d.Car = r.ReadInt32();
        d.Opponents = r.ReadInt32();
        d.Seed = r.ReadInt32();
        d.QuickTrack = r.ReadInt32();
        d.Laps = r.ReadInt32();
        d.Skill = r.ReadInt32();
        // Arguments are evaluated from left to right, so the reads happen in the order WriteBody
        // wrote them: three floats, an int, a long.
        d.Clock = new Platform.Engine.ClockState(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt64());
        int prefs = Count(r, 100_000);
        for (int i = 0; i < prefs; i++)
        {
            // The key is read before the value, since C# evaluates the indexer's argument before
            // the right-hand side. A repeated key keeps its last value instead of failing.
            d.Prefs[r.ReadString()] = r.ReadInt32();
        }
        int frames = Count(r, MaxFrames);
        for (int i = 0; i < frames; i++)
        {
            d.FrameSeconds.Add(r.ReadSingle());
        }
        for (int i = 0; i < frames; i++)
        {
            d.FrameScales.Add(r.ReadSingle());
        }
        int count = Count(r, MaxSteps);
        // An array, so that each column can fill its own field of every element in place; the
        // finished steps are copied into the list afterwards.
        var steps = new ReplayStep[count];
        var column = ReadColumn(r, count);
        for (int i = 0; i < count; i++)
        {
            steps[i].Controls.Steer = column[i];
        }
        column = ReadColumn(r, count);
        for (int i = 0; i < count; i++)
        {
            steps[i].Controls.Throttle = column[i];
        }
        column = ReadColumn(r, count);
        for (int i = 0; i < count; i++)
        {
            steps[i].Controls.Brake = column[i];
        }
        for (int i = 0; i < count; i++)
        {
            byte f = r.ReadByte();
            // The bit values are those packed by Flags; a byte of 17, for instance, is handbrake
            // (1) plus placed (16).
            steps[i].Controls.Handbrake = (f & 1) != 0;
            steps[i].Controls.Boost = (f & 2) != 0;
            steps[i].BoostActivated = (f & 4) != 0;
            steps[i].BoostPressed = (f & 8) != 0;
            steps[i].Placed = (f & 16) != 0;
        }
        for (int i = 0; i < count; i++)
        {
            if (steps[i].Placed)
            {
                steps[i].Position = ReadVector(r);
                steps[i].Rotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
        }
        d.Steps.AddRange(steps);
        int ghost = Count(r, MaxSteps);
        var line = new Vector4[ghost];
        for (int k = 0; k < 4; k++)
        {
            ReadGhostColumn(r, line, k);
        }
        d.Ghost.AddRange(line);
        d.ResultLine = r.ReadString();
        d.RaceTime = r.ReadSingle();
        d.Complete = r.ReadBoolean();
        return d;
    }

    /// <summary>
    /// Every field within what a recorded race can hold, before any race is built from it: a file
    /// whose checksum matches may still have been made by hand.
    /// </summary>
    private static void Validate(ReplayData d)
    {
        static void Check(bool ok, string what)
        {
            if (!ok)
            {
                throw new ReplayFormatException($"is damaged ({what})");
            }
        }
        // A quick race is told by a track of 0 or more, and that decides which limits apply to the
        // level and the opponents below.
        bool quick = d.QuickTrack >= 0;
        int tracks = Generation.Tracks.TrackCatalog.Count;
        Check(d.QuickTrack >= -1 && d.QuickTrack < tracks, $"its quick-race track {d.QuickTrack} is not one of 0-{tracks - 1}");
        int levels = quick ? tracks : Content.GameLimits.LevelCount(d.Mode);
        Check(d.Level >= 0 && d.Level < levels, $"its level {d.Level} is not one of 0-{levels - 1}");
        int cards = Enum.GetValues<RaceType>().Length;
        Check(d.ModeCard >= Content.GameScenes.NoModeCard && d.ModeCard < cards, $"its mode card {d.ModeCard} is not one of {Content.GameScenes.NoModeCard}-{cards - 1}");
        Check(d.Car >= 0 && d.Car < Content.GameLimits.CarCount, $"its car {d.Car} is not one of 0-{Content.GameLimits.CarCount - 1}");
        int opponents = quick ? Race.QuickRaceSettings.MaxOpponents : Content.GameLimits.MaxOpponents;
        Check(d.Opponents >= 0 && d.Opponents <= opponents, $"its {d.Opponents} opponents are not 0-{opponents}");
        Check(d.Laps >= 1 && d.Laps <= Race.QuickRaceSettings.MaxLaps, $"its {d.Laps} laps are not 1-{Race.QuickRaceSettings.MaxLaps}");
        Check(Enum.IsDefined((Race.AiSkill)d.Skill), $"its skill {d.Skill} is unknown");
        var c = d.Clock;
        Check(Finite(c.Time) && Finite(c.UnscaledTime) && Finite(c.FixedTime) && c.FrameCount >= 0 && c.FixedStepCount >= 0, "its clock is impossible");
        Check(d.FrameScales.Count == d.FrameSeconds.Count, "its frame times and scales differ in number");
        // Host time and scaled time are summed separately: the first bounds race length and frame
        // count, the second the physics steps. Frames of 10 s in total at scale 2 give 10 and 20.
        double seconds = 0, scaled = 0;
        for (int i = 0; i < d.FrameSeconds.Count; i++)
        {
            float f = d.FrameSeconds[i], k = d.FrameScales[i];
            Check(float.IsFinite(f) && f >= 0f && f <= MaxFrameSeconds, $"frame {i} lasts {f} s");
            Check(float.IsFinite(k) && k >= 0f && k <= MaxTimeScale, $"frame {i} has a time scale of {k}");
            seconds += f;
            scaled += (double)f * k;
        }
        Check(seconds <= MaxRaceSeconds, $"its frames last {seconds:0} s, longer than any race");
        // At 10,000 frames a second plus the slack, 60 s of frames allow 600,600 of them.
        Check(d.FrameSeconds.Count <= seconds * MaxFramesPerSecond + FrameSlack, $"{d.FrameSeconds.Count} frames in {seconds:0.###} s of race");
        double stepsPossible = scaled / Platform.Engine.Time.FixedDeltaTime + FrameSlack;
        Check(d.Steps.Count <= stepsPossible, $"{d.Steps.Count} physics steps in {scaled:0.###} s of race");
        for (int i = 0; i < d.Steps.Count; i++)
        {
            var s = d.Steps[i];
            Check(float.IsFinite(s.Controls.Steer) && float.IsFinite(s.Controls.Throttle) && float.IsFinite(s.Controls.Brake), $"step {i} has controls that are not numbers");
            if (s.Placed)
            {
                var q = s.Rotation;
                Check(Near(s.Position.X) && Near(s.Position.Y) && Near(s.Position.Z), $"step {i} puts the car at an impossible position");
                // The length need not be exactly 1, which leaves room for rounding, but a zero or
                // badly scaled quaternion is refused because it describes no usable rotation.
                Check(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.Length() is > 0.5f and < 1.5f, $"step {i} turns the car impossibly");
            }
        }
        // RecordingDriver adds a point whenever the step count before the step is a multiple of
        // GhostEvery, so 11 steps give 3 points (at 0, 5 and 10); the limit here is 11 / 5 + 2 =
        // 4.
        Check(d.Ghost.Count <= d.Steps.Count / ReplayData.GhostEvery + 2, $"its ghost line has {d.Ghost.Count} points for {d.Steps.Count} steps");
        foreach (var p in d.Ghost)
        {
            Check(Near(p.X) && Near(p.Y) && Near(p.Z) && Near(p.W), "its ghost line leaves the world");
        }
        Check(float.IsFinite(d.RaceTime) && d.RaceTime >= 0f && d.RaceTime <= MaxRaceSeconds, $"its race time {d.RaceTime} is impossible");
    }

    /// <summary>
    /// Also refuses negative values, which its name does not say; the clock's times must be zero or
    /// more.
    /// </summary>
    private static bool Finite(float v) => float.IsFinite(v) && v >= 0f;

    private static bool Near(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;

    // A column of floats, bit for bit: each value XORed with the one before (equal neighbours
    // give zeros, close ones zeros in the high bytes), then split into its four byte planes.
    private static void WriteColumn(BinaryWriter w, List<ReplayStep> steps, Func<ReplayStep, float> value)
    {
        int n = steps.Count;
        var planes = new byte[4 * n];
        uint previous = 0;
        for (int i = 0; i < n; i++)
        {
            uint bits = BitConverter.SingleToUInt32Bits(value(steps[i]));
            uint x = bits ^ previous;
            previous = bits;
            for (int b = 0; b < 4; b++)
            {
                // Plane b holds byte b of every value, highest byte first. For 1, 1, 0.5 the bits
                // are 3F800000, 3F800000, 3F000000, the XORs 3F800000, 0, 00800000, and the planes
                // 3F 00 00, 80 00 80, then six zeros.
                planes[b * n + i] = (byte)(x >> (24 - 8 * b));
            }
        }
        w.Write(planes);
    }

    private static float[] ReadColumn(BinaryReader r, int n)
    {
        var planes = r.ReadBytes(4 * n);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // shortage is turned into an exception here.
        if (planes.Length != 4 * n)
        {
            throw new EndOfStreamException();
        }
        var values = new float[n];
        uint previous = 0;
        for (int i = 0; i < n; i++)
        {
            uint x = 0;
            for (int b = 0; b < 4; b++)
            {
                x |= (uint)planes[b * n + i] << (24 - 8 * b);
            }
            // XOR undoes itself: applied to the previous value's bits, the stored difference gives
            // this value's bits, which then serve the next one. Both sides start from 0.
            previous ^= x;
            values[i] = BitConverter.UInt32BitsToSingle(previous);
        }
        return values;
    }

    // The ghost's line is only drawn, never raced: centimetres and ten-thousandths of a radian
    // are plenty. Each coordinate is kept as the change of its change (small on a smooth line).
    private const float GhostScale = 100f;
    /// <summary>
    /// Finer than the position scale because headings are small numbers in radians. Writer and
    /// reader both pick it for column 3, and changing either scale changes what stored ghosts mean.
    /// </summary>
    private const float GhostYawScale = 10000f;

    private static void WriteGhostColumn(BinaryWriter w, List<Vector4> line, int k)
    {
        float scale = k == 3 ? GhostYawScale : GhostScale;
        long previous = 0, step = 0;
        foreach (var p in line)
        {
            float v = k switch { 0 => p.X, 1 => p.Y, 2 => p.Z, _ => p.W };
            // Each value is rounded to a whole number before differences are taken, so rounding
            // errors do not add up along the line. A value that is not finite is stored as 0.
            long q = float.IsFinite(v) ? (long)MathF.Round(v * scale) : 0;
            long change = q - previous;
            // For 1, 1.5 and 2 m the whole numbers are 100, 150, 200, their changes 100, 50, 50,
            // and the changes of those 100, -50, 0. Zigzag makes them 200, 99, 0, which take two,
            // one and one bytes.
            w.Write7BitEncodedInt64(Zigzag(change - step));
            step = change;
            previous = q;
        }
    }

    private static void ReadGhostColumn(BinaryReader r, Vector4[] line, int k)
    {
        float scale = k == 3 ? GhostYawScale : GhostScale;
        long previous = 0, step = 0;
        for (int i = 0; i < line.Length; i++)
        {
            // Two running sums undo the two differences: 100, -50, 0 give steps of 100, 50, 50 and
            // positions of 100, 150, 200.
            step += Unzigzag(r.Read7BitEncodedInt64());
            previous += step;
            float v = previous / scale;
            line[i] = k switch { 0 => line[i] with { X = v }, 1 => line[i] with { Y = v }, 2 => line[i] with { Z = v }, _ => line[i] with { W = v } };
        }
    }

    /// <summary>
    /// Maps 0, -1, 1, -2 to 0, 1, 2, 3, so small changes of either sign stay short in the 7-bit
    /// coding, where a plain negative number would take the full length.
    /// </summary>
    private static long Zigzag(long v) => (v << 1) ^ (v >> 63);

    /// <summary>
    /// The shift is done unsigned so that a set top bit is not spread as a sign. 99 gives 49 ^ -1 =
    /// -50.
    /// </summary>
    private static long Unzigzag(long v) => (long)((ulong)v >> 1) ^ -(v & 1);

    private static byte Flags(in ReplayStep s) => (byte)(
        (s.Controls.Handbrake ? 1 : 0) | (s.Controls.Boost ? 2 : 0) | (s.BoostActivated ? 4 : 0)
        | (s.BoostPressed ? 8 : 0) | (s.Placed ? 16 : 0));

    /// <summary>
    /// Reads a list's length and refuses a negative or oversized one before the caller allocates or
    /// loops by it.
    /// </summary>
    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max)
        {
            throw new ReplayFormatException("is damaged (an impossible count)");
        }
        return n;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
