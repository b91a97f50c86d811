using Quorvane.Engine.Storage;

namespace Quorvane.Harness.Doubles;

/// <summary>An in-memory preference store that also keeps every int written, so tests can tell "stored nothing" from "stored the same value".</summary>
public sealed class RecordingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>Every int write, oldest first.</summary>
    public List<(string Key, int Value)> IntWrites { get; } = [];

    /// <summary>The values written to one key, oldest first.</summary>
    public List<int> WritesTo(string key) => [.. IntWrites.Where(w => w.Key == key).Select(w => w.Value)];

    public int GetInt(string key) => _inner.GetInt(key);

    public float GetFloat(string key) => _inner.GetFloat(key);

    public string GetString(string key) => _inner.GetString(key);

    public void SetInt(string key, int value)
    {
        IntWrites.Add((key, value));
        _inner.SetInt(key, value);
    }

    /// <summary>Every float write, oldest first.</summary>
    public List<(string Key, float Value)> FloatWrites { get; } = [];

    /// <summary>The float values written to one key, oldest first.</summary>
    public List<float> FloatWritesTo(string key) => [.. FloatWrites.Where(w => w.Key == key).Select(w => w.Value)];

    public void SetFloat(string key, float value)
    {
        FloatWrites.Add((key, value));
        _inner.SetFloat(key, value);
    }

    public void SetString(string key, string value) => _inner.SetString(key, value);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();
}
