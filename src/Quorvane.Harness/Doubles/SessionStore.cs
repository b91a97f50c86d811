/*
 * Forwards reads, writes and deletes to a private in-memory store, while the reported problem and
 * the flush count stay apart from the values held there.
 */
using Quorvane.Engine.Storage;

namespace Quorvane.Harness.Doubles;

/// <summary>A memory store that reports a chosen reason for not saving and counts the game's requests to save now.</summary>
public sealed class SessionStore(SaveProblem problem = SaveProblem.None) : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>
    /// Fixed at construction and checked by no write: a store made with a problem still keeps and
    /// returns values.
    /// </summary>
    public SaveProblem Problem => problem;

    public int Flushes { get; private set; }

    /// <summary>
    /// Moves no data, since each set has already reached the inner store.
    /// </summary>
    public void Flush() => Flushes++;

    public int GetInt(string key) => _inner.GetInt(key);

    public float GetFloat(string key) => _inner.GetFloat(key);

    public string GetString(string key) => _inner.GetString(key);

    public void SetInt(string key, int value) => _inner.SetInt(key, value);

    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

    public void SetString(string key, string value) => _inner.SetString(key, value);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    /// <summary>
    /// Leaves the flush count as it was.
    /// </summary>
    public void DeleteAll() => _inner.DeleteAll();
}
