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

    public const ushort FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "VMRP"u8;

    private const int HeaderSize = 4 + 2 + 4 + 4 + 4;

    // Sanity limits: a day of frames, an hour of steps, far more than any race.
    private const int MaxFrames = 60 * 60 * 60 * 24;
    private const int MaxSteps = 50 * 60 * 60 * 24;
    private const int MaxBody = 64 * 1024 * 1024;

    public static byte[] Write(ReplayData data)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(w, data);
        }
        var raw = body.ToArray();
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(raw);
        }
        var bytes = packed.ToArray();
        var file = new byte[HeaderSize + bytes.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), SimulationVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), (uint)raw.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(14), Crc32.Compute(bytes));
        bytes.CopyTo(file, HeaderSize);
        return file;
    }

    /// <summary>Reads a replay; a file that is not one, is damaged or cut short, or is from another simulation throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayData Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize || !file[..4].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("is not a Velmora replay");
        }
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        uint simulation = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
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
        if (Crc32.Compute(file[HeaderSize..]) != crc)
        {
            throw new ReplayFormatException("is damaged or cut short (its checksum does not match)");
        }
        var raw = new byte[length];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(file[HeaderSize..].ToArray()), CompressionMode.Decompress);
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
            if (r.BaseStream.Position != raw.Length)
            {
                throw new ReplayFormatException("is damaged (data after its end)");
            }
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
        foreach (var (key, value) in d.Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write(value);
        }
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
        d.Clock = new Platform.Engine.ClockState(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt64());
        int prefs = Count(r, 100_000);
        for (int i = 0; i < prefs; i++)
        {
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
                planes[b * n + i] = (byte)(x >> (24 - 8 * b));
            }
        }
        w.Write(planes);
    }

    private static float[] ReadColumn(BinaryReader r, int n)
    {
        var planes = r.ReadBytes(4 * n);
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
            previous ^= x;
            values[i] = BitConverter.UInt32BitsToSingle(previous);
        }
        return values;
    }

    // The ghost's line is only drawn, never raced: centimetres and ten-thousandths of a radian
    // are plenty. Each coordinate is kept as the change of its change (small on a smooth line).
    private const float GhostScale = 100f;
    private const float GhostYawScale = 10000f;

    private static void WriteGhostColumn(BinaryWriter w, List<Vector4> line, int k)
    {
        float scale = k == 3 ? GhostYawScale : GhostScale;
        long previous = 0, step = 0;
        foreach (var p in line)
        {
            float v = k switch { 0 => p.X, 1 => p.Y, 2 => p.Z, _ => p.W };
            long q = float.IsFinite(v) ? (long)MathF.Round(v * scale) : 0;
            long change = q - previous;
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
            step += Unzigzag(r.Read7BitEncodedInt64());
            previous += step;
            float v = previous / scale;
            line[i] = k switch { 0 => line[i] with { X = v }, 1 => line[i] with { Y = v }, 2 => line[i] with { Z = v }, _ => line[i] with { W = v } };
        }
    }

    private static long Zigzag(long v) => (v << 1) ^ (v >> 63);

    private static long Unzigzag(long v) => (long)((ulong)v >> 1) ^ -(v & 1);

    private static byte Flags(in ReplayStep s) => (byte)(
        (s.Controls.Handbrake ? 1 : 0) | (s.Controls.Boost ? 2 : 0) | (s.BoostActivated ? 4 : 0)
        | (s.BoostPressed ? 8 : 0) | (s.Placed ? 16 : 0));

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
