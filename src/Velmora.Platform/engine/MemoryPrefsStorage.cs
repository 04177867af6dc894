/*
 * Copies the whole dictionary on the way in and out, so a caller such as PlayerPrefs can keep
 * editing its entries without altering what was last saved.
 */
namespace Velmora.Platform.Engine;

/// <summary>Entries kept in memory only (tests, and a fallback when nothing can be written).</summary>
public sealed class MemoryPrefsStorage : IPrefsStorage
{
    private Dictionary<string, int> saved;

    public MemoryPrefsStorage(IReadOnlyDictionary<string, int>? initial = null) =>
        saved = initial is null ? [] : new Dictionary<string, int>(initial);

    public int SaveCount { get; private set; }
    public string? Notice { get; private set; }
    public IReadOnlyDictionary<string, int> Saved => saved;

    public IReadOnlyDictionary<string, int> Load() => new Dictionary<string, int>(saved);

    public bool Save(IReadOnlyDictionary<string, int> entries)
    {
        // Replaces rather than merges: a key missing from entries is dropped, and a Saved
        // reference taken earlier keeps showing the old set.
        saved = new Dictionary<string, int>(entries);
        SaveCount++;
        return true;
    }

    /// <summary>
    /// A later message overwrites the earlier one; saving does not clear it.
    /// </summary>
    public void Report(string message) => Notice = message;
}
