using Velmora.Platform.Engine;

namespace Velmora.Tests.Support;

/// <summary>Prefs storage that records which key each save changed, in order.</summary>
internal sealed class RecordingStorage : IPrefsStorage
{
    private Dictionary<string, int> last = [];

    public List<string> ChangedKeys { get; } = [];
    public string? Notice => null;

    public IReadOnlyDictionary<string, int> Load() => new Dictionary<string, int>(last);

    public void Save(IReadOnlyDictionary<string, int> entries)
    {
        foreach (var (key, value) in entries)
        {
            if (!last.TryGetValue(key, out var old) || old != value)
            {
                ChangedKeys.Add(key);
            }
        }
        last = new Dictionary<string, int>(entries);
    }

    public void Seed(string key, int value) => last[key] = value;
}
