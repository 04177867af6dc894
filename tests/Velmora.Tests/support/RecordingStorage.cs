/*
 * Keeps prefs in memory and compares each saved snapshot with the one before it, so a test can see
 * which keys a save added or altered. Seed sets a starting value without counting it as a change.
 */
using Velmora.Platform.Engine;

namespace Velmora.Tests.Support;

/// <summary>Prefs storage that records which key each save changed, in order.</summary>
internal sealed class RecordingStorage : IPrefsStorage
{
    private Dictionary<string, int> last = [];

    public List<string> ChangedKeys { get; } = [];

    /// <summary>The keys each save changed, one list per save.</summary>
    public List<List<string>> Saves { get; } = [];
    public string? Notice { get; private set; }

    public IReadOnlyDictionary<string, int> Load() => new Dictionary<string, int>(last);

    public bool Save(IReadOnlyDictionary<string, int> entries)
    {
        var changed = new List<string>();
        // Only keys in the new snapshot are compared, so a dropped key is not listed. A save that
        // alters nothing still adds an empty list to Saves.
        foreach (var (key, value) in entries)
        {
            if (!last.TryGetValue(key, out var old) || old != value)
            {
                changed.Add(key);
            }
        }
        ChangedKeys.AddRange(changed);
        Saves.Add(changed);
        last = new Dictionary<string, int>(entries);
        return true;
    }

    public void Report(string message) => Notice = message;

    public void Seed(string key, int value) => last[key] = value;
}
