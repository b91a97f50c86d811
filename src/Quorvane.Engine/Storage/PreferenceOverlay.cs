namespace Quorvane.Engine.Storage;

/// <summary>
/// The store as the scenes see it: a pass-through to the app's store, over which a layer can be opened. While the layer
/// is open every write, delete and wipe lands in it and reads see it first; closing it drops all of that, so the store
/// beneath holds exactly what it held when the layer opened (a replay being watched plays on it).
/// </summary>
/// <remarks>Closed, it adds one call and allocates nothing. Flushing an open layer asks nothing of the store beneath,
/// which has nothing new to save.</remarks>
public sealed class PreferenceOverlay(IPreferenceStore inner) : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> _layer = new(StringComparer.Ordinal);
    private bool _wiped;

    /// <summary>The store beneath, which the layer never writes.</summary>
    public IPreferenceStore Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>Whether a layer is open.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Opens an empty layer (an open one is emptied).</summary>
    public void Open()
    {
        _layer.Clear();
        _wiped = false;
        IsOpen = true;
    }

    /// <summary>Drops the layer and what was written into it; reads and writes reach the store beneath again.</summary>
    public void Close()
    {
        _layer.Clear();
        _wiped = false;
        IsOpen = false;
    }

    /// <inheritdoc/>
    public SaveProblem Problem => Inner.Problem;

    /// <inheritdoc/>
    public int GetInt(string key) => TryLayer(key, out var e) ? e.AsInt() : Inner.GetInt(key);

    /// <inheritdoc/>
    public float GetFloat(string key) => TryLayer(key, out var e) ? e.AsFloat() : Inner.GetFloat(key);

    /// <inheritdoc/>
    public string GetString(string key) => TryLayer(key, out var e) ? e.AsString() : Inner.GetString(key);

    /// <inheritdoc/>
    public bool HasKey(string key) => TryLayer(key, out var e) ? !e.IsDeleted : Inner.HasKey(key);

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        if (IsOpen) Put(key, PreferenceEntry.OfInt(value));
        else Inner.SetInt(key, value);
    }

    /// <inheritdoc/>
    public void SetFloat(string key, float value)
    {
        if (IsOpen) Put(key, PreferenceEntry.OfFloat(value));
        else Inner.SetFloat(key, value);
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (IsOpen) Put(key, PreferenceEntry.OfString(value));
        else Inner.SetString(key, value);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        // A deleted key is a blank entry in the layer, so it hides the value beneath until the layer closes.
        if (IsOpen) Put(key, default);
        else Inner.DeleteKey(key);
    }

    /// <inheritdoc/>
    public void DeleteAll()
    {
        if (!IsOpen)
        {
            Inner.DeleteAll();
            return;
        }
        _layer.Clear();
        _wiped = true;
    }

    /// <inheritdoc/>
    public void Flush()
    {
        if (!IsOpen) Inner.Flush();
    }

    // In the layer: its entry (a blank one for a deleted key, or for any key after a wipe).
    private bool TryLayer(string key, out PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        entry = default;
        if (!IsOpen) return false;
        return _layer.TryGetValue(key, out entry) || _wiped;
    }

    private void Put(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _layer[key] = entry;
    }
}
