using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>
/// The preference store in an SQLite file. Memory holds the truth: reads and writes on the game thread touch only
/// memory, and a writer thread commits the changed keys in batches every <see cref="StoreTiming.BatchWindow"/> (50 ms),
/// at once on <see cref="Flush"/>, and at <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// A killed process loses at most the changes of the last window and the commit under way, never more and never the
/// file: every batch is one transaction in a write-ahead log that is checkpointed and truncated as it goes. When the file
/// refuses writes (disk full, gone read-only) the session keeps working and the changes are saved once it accepts them
/// again; what still cannot be saved at exit is named in one error line.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly StoreMemory _memory;
    private readonly SqliteStoreFile _sqlite;
    private readonly StoreWriter _writer;
    private readonly ILog _log;
    private readonly StoreLock? _lock;
    private readonly Lock _closing = new();
    private bool _closed;
    private bool _closedReported;

    internal SqlitePreferenceStore(string path, SqliteStoreFile file, Dictionary<string, PreferenceEntry> entries, ILog log, TimeProvider clock, StoreTiming timing, Func<IStoreFile, IStoreFile>? wrap = null, StoreLock? storeLock = null)
    {
        _lock = storeLock;
        Path = path;
        _sqlite = file;
        _memory = new StoreMemory(entries);
        _log = log;
        _writer = new StoreWriter(_memory, wrap?.Invoke(file) ?? file, path, log, clock, timing);
    }

    /// <summary>The full path of the store file.</summary>
    public string Path { get; }

    /// <summary>Whether the last commit failed, so that recent changes are held in memory only for now.</summary>
    public bool IsFailing => _writer.Failure is not null;

    /// <summary>The store's connection, for tests that look at the file's settings; the writer thread owns it.</summary>
    internal Microsoft.Data.Sqlite.SqliteConnection Connection => _sqlite.Connection;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing. A file that is not a
    /// usable store is moved aside to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" with a warning and a fresh store begins.
    /// </summary>
    /// <exception cref="PreferenceStoreException">The file or its folder cannot be opened or created at all.</exception>
    public static SqlitePreferenceStore Open(string path, ILog log, TimeProvider? clock = null) =>
        SqliteStoreOpener.Open(path, log, clock ?? TimeProvider.System, StoreTiming.Default);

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
        return _memory.Has(key);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _memory.Remove(key);
        ReportIfClosed();
    }

    /// <inheritdoc/>
    public void DeleteAll()
    {
        _memory.RemoveAll();
        ReportIfClosed();
    }

    /// <inheritdoc/>
    public void Flush() => _writer.RequestFlush();

    /// <summary>Hands every value to the writer, for values that are in memory but not yet in the file.</summary>
    internal void QueueEverything() => _memory.QueueEverything();

    /// <summary>Commits what is left (on the calling thread) and closes the file; later writes are kept in memory only.</summary>
    public void Dispose()
    {
        lock (_closing)
        {
            if (_closed) return;
            _closed = true;
        }

        if (!_writer.StopAndCommit()) ReportUnsaved();
        _sqlite.Dispose();
        // Only once the file is closed may another copy of the game take it over.
        _lock?.Dispose();
    }

    private void ReportUnsaved()
    {
        var (keys, wipe) = _memory.Unsaved();
        const int Named = 12;
        var what = string.Join(", ", keys.Take(Named));
        if (keys.Count > Named) what += $" and {keys.Count - Named} more";
        if (wipe) what = keys.Count == 0 ? "the progress reset" : $"the progress reset and then {what}";
        _log.Error($"Progress could not be saved to '{Path}' ({_writer.Failure}): {what} kept their last saved values.");
    }

    private PreferenceEntry Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _memory.Get(key);
    }

    private void Put(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _memory.Set(key, entry);
        ReportIfClosed();
    }

    private void ReportIfClosed()
    {
        if (!_closed || _closedReported) return;
        _closedReported = true;
        _log.Error($"The preference store '{Path}' was closed; later changes are kept in memory for this session only.");
    }
}
