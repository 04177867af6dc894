namespace Velmora.Platform.Engine;

/// <summary>Where preference entries live between launches.</summary>
public interface IPrefsStorage
{
    /// <summary>Every stored entry, read once at start-up.</summary>
    IReadOnlyDictionary<string, int> Load();

    /// <summary>Makes the whole set durable (called after every change).</summary>
    void Save(IReadOnlyDictionary<string, int> entries);

    /// <summary>A message for the player about the stored data (a damaged file kept aside), or null.</summary>
    string? Notice { get; }
}

/// <summary>Entries kept in memory only (tests, and a fallback when nothing can be written).</summary>
public sealed class MemoryPrefsStorage : IPrefsStorage
{
    private Dictionary<string, int> saved;

    public MemoryPrefsStorage(IReadOnlyDictionary<string, int>? initial = null) =>
        saved = initial is null ? [] : new Dictionary<string, int>(initial);

    public int SaveCount { get; private set; }
    public string? Notice => null;
    public IReadOnlyDictionary<string, int> Saved => saved;

    public IReadOnlyDictionary<string, int> Load() => new Dictionary<string, int>(saved);

    public void Save(IReadOnlyDictionary<string, int> entries)
    {
        saved = new Dictionary<string, int>(entries);
        SaveCount++;
    }
}

/// <summary>
/// The preference store: integer entries by case-sensitive key. Reading an absent key gives 0.
/// A write that changes a value reaches the storage at once; writing the value a key already
/// holds touches nothing.
/// </summary>
public sealed class PlayerPrefs
{
    private readonly IPrefsStorage storage;
    private readonly Dictionary<string, int> entries;

    public PlayerPrefs(IPrefsStorage storage)
    {
        this.storage = storage;
        entries = new Dictionary<string, int>(storage.Load(), StringComparer.Ordinal);
    }

    /// <summary>What the storage has to tell the player (a damaged file recovered), or null.</summary>
    public string? Notice => storage.Notice;

    public IReadOnlyDictionary<string, int> Entries => entries;

    public int GetInt(string key) => entries.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        entries[key] = value;
        storage.Save(entries);
    }
}
