using System.Globalization;
using System.Text.Json;
using Velmora.Platform.Engine;

namespace Velmora.Rewards;

/// <summary>
/// Keeps the rewarded adverts' waits in <c>DATA_DIR/rewards.json</c> (the game's own file, never
/// the saved progress): the seconds of play each reward kind still waits, only those that wait.
/// <code>{"secondsLeft":{"cash":532.4,"doubleReward":75}}</code>
/// Read through the data folder's guarded read (regular files only, size cap, strict UTF-8) and written
/// whole, by temporary file, flush and rename. A file that cannot be read or parsed is named in
/// one line and no kind waits; a wait that is not a number waits the full time; an unknown kind
/// is named and left out. All of this file's reading and writing is here.
/// </summary>
public sealed class RewardTimesFile
{
    public const string FileName = "rewards.json";

    private readonly Action<string> warn;
    private bool saveFailTold;

    public RewardTimesFile(string dataDir, Action<string> warn)
    {
        FilePath = Path.Combine(dataDir, FileName);
        this.warn = warn;
    }

    public string FilePath { get; }

    /// <summary>The waits in the file; none for what it lacks.</summary>
    public RewardCooldowns Load()
    {
        var cooldowns = new RewardCooldowns();
        var outcome = DataFile.TryReadText(FilePath, out var text, out var problem, maxBytes: 64 * 1024);
        if (outcome == FileReadOutcome.Missing)
        {
            return cooldowns;
        }
        if (outcome != FileReadOutcome.Read)
        {
            warn($"{FileName} could not be read ({problem}); the rewarded adverts' waits start afresh");
            return cooldowns;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("secondsLeft", out var waits)
                || waits.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("no \"secondsLeft\" group");
            }
            foreach (var p in waits.EnumerateObject())
            {
                if (KindNamed(p.Name) is not { } kind)
                {
                    warn($"{FileName}: unknown reward \"{p.Name}\" ignored");
                    continue;
                }
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double s) && double.IsFinite(s))
                {
                    cooldowns.Restore(kind, (float)s);
                }
                else
                {
                    warn($"{FileName}: secondsLeft.{p.Name} is {p.Value.GetRawText()}, not a number; that reward waits the full {RewardCooldowns.Seconds / 60f:0} minutes");
                    cooldowns.Restore(kind, RewardCooldowns.Seconds);
                }
            }
        }
        catch (JsonException e)
        {
            warn($"{FileName} is damaged ({e.Message.ReplaceLineEndings(" ")}); the rewarded adverts' waits start afresh");
            return new RewardCooldowns();
        }
        return cooldowns;
    }

    /// <summary>Writes the waits; false (told once a session) when the disk refuses.</summary>
    public bool Save(RewardCooldowns cooldowns)
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            AtomicFile.Replace(FilePath, Serialize(cooldowns));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailTold)
            {
                saveFailTold = true;
                warn($"{FileName} could not be saved ({e.Message.ReplaceLineEndings(" ")}); the rewarded adverts' waits last for this session only");
            }
            return false;
        }
    }

    public static byte[] Serialize(RewardCooldowns cooldowns)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteStartObject("secondsLeft");
            for (var k = (RewardKind)0; k < RewardKind.Count; k++)
            {
                float left = cooldowns.SecondsLeft(k);
                if (left > 0f)
                {
                    w.WriteNumber(NameOf(k), Math.Round(left, 1));
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    // "cash", "car", "modeCard", "modeCard2", "doubleReward".
    private static string NameOf(RewardKind kind)
    {
        string name = kind.ToString();
        return char.ToLowerInvariant(name[0]).ToString(CultureInfo.InvariantCulture) + name[1..];
    }

    private static RewardKind? KindNamed(string name)
    {
        for (var k = (RewardKind)0; k < RewardKind.Count; k++)
        {
            if (NameOf(k) == name)
            {
                return k;
            }
        }
        return null;
    }
}
