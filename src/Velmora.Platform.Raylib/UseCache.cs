namespace Velmora.Platform.Backend;

/// <summary>
/// Device copies (GPU meshes, textures) by key: each entry notes the frame it was last used,
/// and every second or so the entries unused for <c>keepFrames</c> frames are released.
/// </summary>
internal sealed class UseCache<TKey, TValue>(int keepFrames, Action<TValue> release) : IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, Slot> entries = [];
    private int frame;

    public int Count => entries.Count;

    /// <summary>Advances the frame counter and, now and then, releases what nobody uses.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }
        foreach (var (key, slot) in entries)
        {
            if (frame - slot.LastUsed > keepFrames)
            {
                release(slot.Value);
                entries.Remove(key);
            }
        }
    }

    /// <summary>The entry for <paramref name="key"/>, marked as used this frame.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var slot))
        {
            slot.LastUsed = frame;
            value = slot.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Marks an entry as still wanted, drawn this frame or not.</summary>
    public void Touch(TKey key)
    {
        if (entries.TryGetValue(key, out var slot))
        {
            slot.LastUsed = frame;
        }
    }

    /// <summary>Stores a fresh entry (releasing one it replaces), used this frame.</summary>
    public void Set(TKey key, TValue value)
    {
        if (entries.TryGetValue(key, out var old))
        {
            release(old.Value);
        }
        entries[key] = new Slot(value) { LastUsed = frame };
    }

    public void Dispose()
    {
        foreach (var slot in entries.Values)
        {
            release(slot.Value);
        }
        entries.Clear();
    }

    private sealed class Slot(TValue value)
    {
        public TValue Value { get; } = value;
        public int LastUsed { get; set; }
    }
}
