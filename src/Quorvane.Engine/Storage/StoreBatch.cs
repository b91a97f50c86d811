namespace Quorvane.Engine.Storage;

/// <summary>The changes made since the last commit: the latest value per key (a default entry means "deleted"), after an optional wipe of every key.</summary>
internal sealed class StoreBatch
{
    /// <summary>The latest change per key; <see cref="PreferenceEntry.IsDeleted"/> entries remove their key.</summary>
    public Dictionary<string, PreferenceEntry> Changes { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether every key is removed before <see cref="Changes"/> apply (a progress reset).</summary>
    public bool ClearFirst { get; set; }

    public bool IsEmpty => !ClearFirst && Changes.Count == 0;

    /// <summary>Forgets everything; the dictionary keeps its capacity, so the next changes do not allocate.</summary>
    public void Reset()
    {
        Changes.Clear();
        ClearFirst = false;
    }

    /// <summary>Puts <paramref name="older"/>, which failed to commit, beneath this batch: this batch's changes stay the newest.</summary>
    public void Underlay(StoreBatch older)
    {
        // A wipe made since the failed batch supersedes all of it.
        if (ClearFirst) return;
        foreach (var (key, entry) in older.Changes) Changes.TryAdd(key, entry);
        ClearFirst = older.ClearFirst;
    }
}
