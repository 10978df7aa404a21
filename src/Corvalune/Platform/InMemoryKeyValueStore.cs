namespace Corvalune.Platform;

/// <summary>
/// A key-value store held in memory only: the cache in front of the disk-backed store, the
/// store of a game given none (it plays unsaved) and of headless tests. Safe to use from any thread.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0)
        => TryGet(key, out Slot slot) && slot.Kind == SlotKind.Int ? slot.Int : defaultValue;

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, out Slot slot) && slot.Kind == SlotKind.Real ? slot.Real : defaultValue;

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "")
        => TryGet(key, out Slot slot) && slot.Kind == SlotKind.String ? slot.Text! : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value) => Put(key, new Slot(SlotKind.Int, value, 0f, null));

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => Put(key, new Slot(SlotKind.Real, 0, value, null));

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Slot(SlotKind.String, 0, 0f, value));
    }

    /// <inheritdoc/>
    public bool HasKey(string key) => TryGet(key, out _);

    /// <inheritdoc/>
    public IReadOnlyList<KeyValueEntry> AllEntries()
    {
        var entries = new List<KeyValueEntry>();
        lock (gate)
        {
            foreach ((string key, Slot slot) in slots)
            {
                entries.Add(slot.Kind switch
                {
                    SlotKind.Int => KeyValueEntry.OfInt(key, slot.Int),
                    SlotKind.Real => KeyValueEntry.OfFloat(key, slot.Real),
                    _ => KeyValueEntry.OfString(key, slot.Text!),
                });
            }
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    private bool TryGet(string key, out Slot slot)
    {
        // A read never fails the game, not even on a null key.
        if (key is null)
        {
            slot = default;
            return false;
        }
        lock (gate)
        {
            return slots.TryGetValue(key, out slot);
        }
    }

    private void Put(string key, Slot slot)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            slots[key] = slot;
        }
    }

    private enum SlotKind : byte
    {
        Int,
        Real,
        String,
    }

    // Unboxed, so reads and writes in a frame allocate nothing.
    private readonly record struct Slot(SlotKind Kind, int Int, float Real, string? Text);
}
