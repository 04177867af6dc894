using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Platform.Engine;

namespace Velmora.State;

/// <summary>
/// The quick-race records, <c>DATA_DIR/records.json</c>: per track and car the best lap and the
/// best race time for each number of laps. The file is only written when a time is beaten, as a
/// whole: a temporary file, flushed, renamed over the old one. It is read through
/// <see cref="DataFile"/> (a regular file of at most <see cref="DataFile.SaveMaxBytes"/>, UTF-8).
/// A damaged file is kept aside (<c>records.json.damaged-TIME</c>, never over an earlier one) and
/// the player told; entries with impossible times are skipped. A file that cannot be read at all
/// (unreadable, a pipe, a folder, a link to a device, too large) is left as it is on disk and the
/// records are off for the run, so nothing is written over it.
/// <code>{"track3-car7":{"bestLap":56.62,"bestRace":{"3":171.2}}}</code>
/// </summary>
public sealed class RecordsStore
{
    public const string FileName = "records.json";

    private readonly Dictionary<(int Track, int Car), (float? Lap, Dictionary<int, float> Race)> records = [];
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, NewLine = "\n" };

    private readonly Action<string> warn;
    private readonly Func<DateTime> utcNow;

    /// <param name="utcNow">Clock for the name of a damaged file kept aside.</param>
    public RecordsStore(string dataDir, Action<string>? warn = null, Func<DateTime>? utcNow = null)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        this.warn = warn ?? (_ => { });
#pragma warning disable RS0030 // Only names a damaged file kept aside; nothing in the simulation reads it.
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
        Load();
    }

    public string Path { get; }

    /// <summary>False when the file could not be read: records are neither kept nor written this run.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>The records of a track and car; null when it has none.</summary>
    public TrackRecord? Get(int track, int car) =>
        records.TryGetValue((track, car), out var r) ? new TrackRecord(r.Lap, new Dictionary<int, float>(r.Race)) : null;

    /// <summary>
    /// Offers a finished race's best lap and race time; keeps (and writes) whichever beats the
    /// record. Times that are not positive and finite are refused. Returns which were new records.
    /// </summary>
    public (bool Lap, bool Race) Offer(int track, int car, int laps, float bestLap, float raceTime)
    {
        if (!Enabled)
        {
            return (false, false);
        }
        bool lapOk = float.IsFinite(bestLap) && bestLap > 0f;
        bool raceOk = float.IsFinite(raceTime) && raceTime > 0f && laps >= 1;
        if (!records.TryGetValue((track, car), out var r))
        {
            r = (null, []);
        }
        bool newLap = lapOk && (r.Lap is not { } lap || bestLap < lap);
        bool newRace = raceOk && (!r.Race.TryGetValue(laps, out float race) || raceTime < race);
        if (!newLap && !newRace)
        {
            return (false, false);
        }
        if (newLap)
        {
            r.Lap = bestLap;
        }
        if (newRace)
        {
            r.Race[laps] = raceTime;
        }
        records[(track, car)] = r;
        Save();
        return (newLap, newRace);
    }

    /// <summary>
    /// Gives "track3-car7" for (3, 7). Indices must be 0 or more: a minus sign would add a third
    /// part when ParseKey splits at "-".
    /// </summary>
    private static string Key(int track, int car) => string.Create(CultureInfo.InvariantCulture, $"track{track}-car{car}");

    private void Load()
    {
        var outcome = DataFile.TryReadText(Path, out string text, out string? problem);
        switch (outcome)
        {
            case FileReadOutcome.Missing:
                return;
            case FileReadOutcome.Read or FileReadOutcome.NotText:
                break;
            default:
                // Not damaged as far as anyone can tell: left as it is, and nothing written over it.
                Enabled = false;
                warn($"cannot read the quick-race records {Path} ({problem}); it is left as it is and no records are kept this time");
                return;
        }
        JsonObject? root;
        try
        {
            root = outcome == FileReadOutcome.Read ? JsonNode.Parse(text) as JsonObject : null;
        }
        catch (JsonException)
        {
            root = null;
        }
        if (root is null)
        {
            SetAside(outcome == FileReadOutcome.NotText ? "is not UTF-8 text" : "was damaged");
            return;
        }
        foreach (var (key, value) in root)
        {
            if (ParseKey(key) is not { } id || value is not JsonObject entry)
            {
                continue;
            }
            float? lap = Time(entry["bestLap"]);
            var race = new Dictionary<int, float>();
            if (entry["bestRace"] is JsonObject races)
            {
                foreach (var (laps, time) in races)
                {
                    if (int.TryParse(laps, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && Time(time) is { } t)
                    {
                        race[n] = t;
                    }
                }
            }
            records[id] = (lap, race);
        }
    }

    private static float? Time(JsonNode? node)
    {
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d > 0)
        {
            return (float)d;
        }
        return null;
    }

    private static (int, int)? ParseKey(string key)
    {
        var parts = key.Split('-');
        if (parts.Length == 2 && parts[0].StartsWith("track", StringComparison.Ordinal) && parts[1].StartsWith("car", StringComparison.Ordinal)
            && int.TryParse(parts[0].AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int track)
            && int.TryParse(parts[1].AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out int car))
        {
            return (track, car);
        }
        return null;
    }

    private void SetAside(string what)
    {
        try
        {
            string aside = DataFile.MoveAside(Path, FileName + ".damaged-", utcNow());
            warn($"the quick-race records {Path} {what}; it is kept as {aside} and the records start afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept where it is: a new record must not replace it either.
            Enabled = false;
            warn($"the quick-race records {Path} {what} and cannot be kept aside ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}); no records are kept this time");
        }
    }

    private void Save()
    {
        var root = new JsonObject();
        // Sorts by track, then car, as numbers, so track 10 follows track 2 and the output order
        // is stable.
        foreach (var ((track, car), (lap, race)) in records.OrderBy(r => r.Key))
        {
            var entry = new JsonObject();
            if (lap is { } l)
            {
                // Rounding as a double keeps the text short: the float 56.62 widens to about
                // 56.619999 and is written as 56.62.
                entry["bestLap"] = Math.Round((double)l, 3);
            }
            var races = new JsonObject();
            foreach (var (laps, time) in race.OrderBy(r => r.Key))
            {
                races[laps.ToString(CultureInfo.InvariantCulture)] = Math.Round((double)time, 3);
            }
            entry["bestRace"] = races;
            root[Key(track, car)] = entry;
        }
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            AtomicFile.Replace(Path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(Indented) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed save only warns. The new time stays in memory and goes out with the next
            // successful save.
            warn($"could not save the records in {Path} ({e.Message.ReplaceLineEndings(" ")})");
        }
    }
}
