using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Platform.Engine;

namespace Velmora.State;

/// <summary>
/// The quick-race records, <c>DATA_DIR/records.json</c>: per track and car the best lap and the
/// best race time for each number of laps. The file is only written when a time is beaten, as a
/// whole: a temporary file, flushed, renamed over the old one. A damaged file is kept aside
/// (<c>records.json.damaged</c>) and the player told; entries with impossible times are skipped.
/// <code>{"track3-car7":{"bestLap":56.62,"bestRace":{"3":171.2}}}</code>
/// </summary>
public sealed class RecordsStore
{
    public const string FileName = "records.json";

    private readonly Dictionary<(int Track, int Car), (float? Lap, Dictionary<int, float> Race)> records = [];
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, NewLine = "\n" };

    private readonly Action<string> warn;

    public RecordsStore(string dataDir, Action<string>? warn = null)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        this.warn = warn ?? (_ => { });
        Load();
    }

    public string Path { get; }

    /// <summary>The records of a track and car; null when it has none.</summary>
    public TrackRecord? Get(int track, int car) =>
        records.TryGetValue((track, car), out var r) ? new TrackRecord(r.Lap, new Dictionary<int, float>(r.Race)) : null;

    /// <summary>
    /// Offers a finished race's best lap and race time; keeps (and writes) whichever beats the
    /// record. Times that are not positive and finite are refused. Returns which were new records.
    /// </summary>
    public (bool Lap, bool Race) Offer(int track, int car, int laps, float bestLap, float raceTime)
    {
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

    private static string Key(int track, int car) => string.Create(CultureInfo.InvariantCulture, $"track{track}-car{car}");

    private void Load()
    {
        if (!File.Exists(Path))
        {
            return;
        }
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(Path)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            root = null;
        }
        if (root is null)
        {
            SetAside();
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

    private void SetAside()
    {
        var aside = Path + ".damaged";
        try
        {
            File.Move(Path, aside, overwrite: true);
            warn($"{Path} was damaged; it is kept as {aside} and the records start afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{Path} is damaged and cannot be moved aside ({e.Message.ReplaceLineEndings(" ")})");
        }
    }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var ((track, car), (lap, race)) in records.OrderBy(r => r.Key))
        {
            var entry = new JsonObject();
            if (lap is { } l)
            {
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
            warn($"could not save the records in {Path} ({e.Message.ReplaceLineEndings(" ")})");
        }
    }
}
