using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>
/// The preference store in an SQLite file: WAL mode, one connection, one small statement per write, so
/// every write has reached the file when the call returns and survives an app crash.
/// </summary>
/// <remarks>
/// All values are also held in memory: reads never touch the file, and when a write fails (disk full,
/// file gone read-only) the session keeps working, the failure is logged once, and the whole store is
/// written again as soon as the file accepts writes.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    private readonly Dictionary<string, PreferenceEntry> _entries;
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private readonly SqliteStatements _statements;
    private SqliteConnection? _connection;
    private DateTimeOffset? _failingSince;
    private DateTimeOffset _lastRetry;

    internal SqlitePreferenceStore(string path, SqliteConnection connection, Dictionary<string, PreferenceEntry> entries, ILog log, TimeProvider clock)
    {
        Path = path;
        _connection = connection;
        _entries = entries;
        _log = log;
        _clock = clock;
        _statements = new SqliteStatements(connection);
    }

    /// <summary>The full path of the store file.</summary>
    public string Path { get; }

    /// <summary>Whether the last write failed, so that recent changes are held in memory only.</summary>
    public bool IsFailing
    {
        get
        {
            lock (_gate)
            {
                return _failingSince is not null;
            }
        }
    }

    internal SqliteConnection? Connection => _connection;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing. A file that is not a
    /// usable store is moved aside to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" with a warning and a fresh store begins.
    /// </summary>
    /// <exception cref="PreferenceStoreException">The file or its folder cannot be opened or created at all.</exception>
    public static SqlitePreferenceStore Open(string path, ILog log, TimeProvider? clock = null) =>
        SqliteStoreOpener.Open(path, log, clock ?? TimeProvider.System);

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
        lock (_gate)
        {
            return _entries.ContainsKey(key);
        }
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _entries.Remove(key);
            Save(Write.Delete, key, default);
        }
    }

    /// <inheritdoc/>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _entries.Clear();
            Save(Write.DeleteAll, "", default);
        }
    }

    /// <summary>Closes the file; later writes are kept in memory only.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _statements.Dispose();
            _connection?.Dispose();
            _connection = null;
        }
    }

    private PreferenceEntry Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _entries.GetValueOrDefault(key);
        }
    }

    private void Put(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _entries[key] = entry;
            Save(Write.Upsert, key, entry);
        }
    }

    private void Save(Write write, string key, PreferenceEntry entry)
    {
        if (_connection is null)
        {
            if (_failingSince is null)
            {
                _failingSince = _clock.GetUtcNow();
                _log.Error($"The preference store '{Path}' was closed; later changes are kept in memory for this session only.");
            }

            return;
        }

        if (_failingSince is not null)
        {
            RetryAll();
            return;
        }

        try
        {
            switch (write)
            {
                case Write.Upsert:
                    _statements.Upsert(key, entry);
                    break;
                case Write.Delete:
                    _statements.Delete(key);
                    break;
                default:
                    _statements.DeleteAll();
                    break;
            }
        }
        catch (SqliteException e)
        {
            Fail(e.Message);
        }
    }

    private void RetryAll()
    {
        // Earlier changes were lost on the way to the file; writing the whole store again is one
        // transaction of a few dozen rows, tried at most every few seconds while the file refuses.
        var now = _clock.GetUtcNow();
        if (now - _lastRetry < RetryInterval)
        {
            return;
        }

        _lastRetry = now;
        try
        {
            _statements.ReplaceAll(_entries);
            _log.Info($"The preference store '{Path}' accepts writes again; every change since {_failingSince:u} has been saved.");
            _failingSince = null;
        }
        catch (SqliteException)
        {
            // Still refused; the first failure was already logged.
        }
    }

    private void Fail(string reason)
    {
        if (_failingSince is not null)
        {
            return;
        }

        _failingSince = _lastRetry = _clock.GetUtcNow();
        _log.Error($"Writing the preference store '{Path}' failed ({reason}); changes are kept in memory and saved once the file accepts writes again.");
    }

    private enum Write
    {
        Upsert,
        Delete,
        DeleteAll,
    }
}
