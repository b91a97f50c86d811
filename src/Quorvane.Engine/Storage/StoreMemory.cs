namespace Quorvane.Engine.Storage;

/// <summary>
/// The store's values, which are the truth while the game runs, and the changes not yet handed to the writer. The game
/// thread's calls touch only dictionaries that keep their capacity, so a write does not allocate once a key is known.
/// </summary>
internal sealed class StoreMemory(Dictionary<string, PreferenceEntry> entries)
{
    private readonly Lock _gate = new();
    private StoreBatch _pending = new();
    private StoreBatch _spare = new();

    public PreferenceEntry Get(string key)
    {
        lock (_gate) return entries.GetValueOrDefault(key);
    }

    public bool Has(string key)
    {
        lock (_gate) return entries.ContainsKey(key);
    }

    public void Set(string key, PreferenceEntry entry)
    {
        lock (_gate)
        {
            entries[key] = entry;
            _pending.Changes[key] = entry;
        }
    }

    public void Remove(string key)
    {
        lock (_gate)
        {
            entries.Remove(key);
            _pending.Changes[key] = default;
        }
    }

    public void RemoveAll()
    {
        lock (_gate)
        {
            entries.Clear();
            // Nothing changed before the wipe may reach the file after it.
            _pending.Changes.Clear();
            _pending.ClearFirst = true;
        }
    }

    public void QueueEverything()
    {
        lock (_gate)
        {
            foreach (var (key, entry) in entries) _pending.Changes[key] = entry;
        }
    }

    /// <summary>The changes so far, for the writer to commit; later changes gather in a new batch.</summary>
    public StoreBatch Take()
    {
        lock (_gate)
        {
            var taken = _pending;
            _pending = _spare;
            return taken;
        }
    }

    /// <summary>Hands back a batch from <see cref="Take"/>; one that failed to commit goes beneath the changes made since.</summary>
    public void Return(StoreBatch batch, bool committed)
    {
        lock (_gate)
        {
            if (!committed) _pending.Underlay(batch);
            batch.Reset();
            _spare = batch;
        }
    }

    /// <summary>What has not reached the file: the keys changed and whether a wipe of every key is among them.</summary>
    public (IReadOnlyList<string> Keys, bool Wipe) Unsaved()
    {
        lock (_gate) return ([.. _pending.Changes.Keys.Order(StringComparer.Ordinal)], _pending.ClearFirst);
    }
}
