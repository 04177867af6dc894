namespace Velmora.Platform.Engine;

/// <summary>
/// The preference store: integer entries by case-sensitive key. Reading an absent key gives 0.
/// A write takes effect at once for every later read; what reaches the storage is whole
/// commits: the writes of one frame (the world brackets every frame) or of one
/// <see cref="Batch"/> go together, as one save, when it ends, so a kill keeps all of them or
/// none. A write outside both is its own commit. Writing the value a key already holds, or a
/// commit whose values all end where they began, touches nothing.
/// </summary>
public sealed class PlayerPrefs
{
    private readonly IPrefsStorage storage;
    private readonly Dictionary<string, int> entries;

    // The entries as the storage last made them durable.
    private readonly Dictionary<string, int> saved;
    private int depth;
    private bool dirty;

    public PlayerPrefs(IPrefsStorage storage)
    {
        this.storage = storage;
        entries = new Dictionary<string, int>(storage.Load(), StringComparer.Ordinal);
        saved = new Dictionary<string, int>(entries, StringComparer.Ordinal);
    }

    /// <summary>What the storage has to tell the player (a damaged file recovered), or null.</summary>
    public string? Notice => storage.Notice;

    public IReadOnlyDictionary<string, int> Entries => entries;

    /// <summary>True while changes are held that the storage has not made durable (a batch open, or a failed save).</summary>
    public bool HasUnsavedChanges => dirty;

    public int GetInt(string key) => entries.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>The value as last made durable (what the next launch reads), absent as 0.</summary>
    public int GetSavedInt(string key) => saved.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        entries[key] = value;
        dirty = true;
        if (depth == 0)
        {
            Commit();
        }
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one commit (the first-run set-up, a purchase). Inside a
    /// frame or another batch it joins that one. When it throws, nothing of it is committed here.
    /// </summary>
    public void Batch(Action writes)
    {
        BeginBatch();
        bool done = false;
        try
        {
            writes();
            done = true;
        }
        finally
        {
            EndBatch(done);
        }
    }

    /// <summary>Opens a commit bracket (the world opens one per frame).</summary>
    internal void BeginBatch() => depth++;

    /// <summary>Closes a bracket; the outermost commits when <paramref name="commit"/> is true.</summary>
    internal void EndBatch(bool commit)
    {
        if (depth == 0)
        {
            throw new InvalidOperationException("EndBatch without BeginBatch");
        }
        depth--;
        if (depth == 0 && commit)
        {
            Commit();
        }
    }

    /// <summary>Hands the held changes to the storage now, as one save.</summary>
    public void Commit()
    {
        if (!dirty)
        {
            return;
        }
        if (SameAsSaved())
        {
            dirty = false;
            return;
        }
        if (storage.Save(entries))
        {
            foreach (var (key, value) in entries)
            {
                saved[key] = value;
            }
            dirty = false;
        }
    }

    /// <summary>Tells the player, through the storage's channel, of a saved value found unusable where it is read.</summary>
    public void ReportDamage(string message) => storage.Report(message);

    private bool SameAsSaved()
    {
        if (entries.Count != saved.Count)
        {
            return false;
        }
        foreach (var (key, value) in entries)
        {
            if (!saved.TryGetValue(key, out var s) || s != value)
            {
                return false;
            }
        }
        return true;
    }
}
