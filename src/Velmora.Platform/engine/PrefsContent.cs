using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmora.Platform.Engine;

/// <summary>
/// A preference file read entry by entry: every entry that is a 32-bit integer under a key of
/// valid text is kept; the others (a string, a fraction, a nested value, a number beyond 32 bits,
/// a key that is not valid UTF-8 or holds half a surrogate pair) are listed as bad, so one bad
/// entry never costs the rest. A file that is not one JSON object is not readable at all.
/// </summary>
internal sealed class PrefsContent
{
    private PrefsContent(bool isObject, Dictionary<string, int> entries, List<(string? Key, string Shown)> bad)
    {
        IsObject = isObject;
        Entries = entries;
        Bad = bad;
    }

    /// <summary>False when the bytes are not one JSON object (torn, empty, another shape).</summary>
    public bool IsObject { get; }

    public Dictionary<string, int> Entries { get; }

    /// <summary>Bad entries: the key where it is usable text (else null) and how to name it to the player.</summary>
    public List<(string? Key, string Shown)> Bad { get; }

    public static PrefsContent Parse(byte[] bytes)
    {
        var entries = new Dictionary<string, int>(StringComparer.Ordinal);
        var bad = new List<(string?, string)>();
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            json = json[3..];
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new PrefsContent(false, [], []);
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    // Bad UTF-8, or an escaped half of a surrogate pair: no text to name it by.
                    bad.Add((null, "a key that is not valid text"));
                    continue;
                }
                if (!IsValidText(name))
                {
                    bad.Add((null, Show(name)));
                    continue;
                }
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    entries[name] = v;
                }
                else
                {
                    entries.Remove(name);
                    bad.Add((name, Show(name)));
                }
            }
            return new PrefsContent(true, entries, bad);
        }
        catch (JsonException)
        {
            return new PrefsContent(false, [], []);
        }
    }

    /// <summary>One line of bytes for the entries, keys in ordinal order.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, int> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteNumber(key, entries[key]);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>"Car1, Cash" or "Car1, Cash, Sound and 4 more": names for a one-line notice.</summary>
    public static string List(IEnumerable<string> shown)
    {
        const int Named = 5;
        var all = shown.Distinct(StringComparer.Ordinal).ToList();
        var text = string.Join(", ", all.Take(Named));
        return all.Count > Named ? text + string.Create(CultureInfo.InvariantCulture, $" and {all.Count - Named} more") : text;
    }

    // No half surrogate pairs: such a key could be neither written back nor shown.
    private static bool IsValidText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return false;
            }
        }
        return true;
    }

    // Quoted, control and surrogate characters escaped, long keys cut: safe in a one-line notice.
    private static string Show(string key)
    {
        const int Longest = 32;
        var sb = new StringBuilder("\"");
        foreach (char c in key.Length > Longest ? key[..Longest] : key)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '"' || c == '\\')
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.Append(key.Length > Longest ? "…\"" : "\"").ToString();
    }
}
