namespace Quorvane.Engine.Storage;

/// <summary>A preference store that lives only as long as the process, for tests and as the fallback when no file can be used.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> _entries;

    /// <summary>An empty store that saves nothing, as tests and a game without a disk need.</summary>
    public MemoryPreferenceStore()
        : this(new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal), SaveProblem.None)
    {
    }

    /// <summary>The values read from a store file that this session cannot write, and why.</summary>
    internal MemoryPreferenceStore(Dictionary<string, PreferenceEntry> entries, SaveProblem problem)
    {
        _entries = entries;
        Problem = problem;
    }

    /// <summary>The number of keys held.</summary>
    public int Count => _entries.Count;

    /// <inheritdoc/>
    public SaveProblem Problem { get; }

    /// <inheritdoc/>
    public int GetInt(string key) => Find(key).AsInt();

    /// <inheritdoc/>
    public float GetFloat(string key) => Find(key).AsFloat();

    /// <inheritdoc/>
    public string GetString(string key) => Find(key).AsString();

    /// <inheritdoc/>
    public void SetInt(string key, int value) => Put(key, PreferenceEntry.OfInt(value));

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => Put(key, PreferenceEntry.OfFloat(value));

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PreferenceEntry.OfString(value));
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries.Remove(key);
    }

    /// <inheritdoc/>
    public void DeleteAll() => _entries.Clear();

    private PreferenceEntry Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.GetValueOrDefault(key);
    }

    private void Put(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
    }
}
