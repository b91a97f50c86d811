using Microsoft.Data.Sqlite;
using Quorvane.Engine.Storage;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Bench;

/// <summary>
/// The store as it was before writes were batched, kept to measure against: every write one autocommitted upsert on
/// the calling thread, in WAL mode with synchronous NORMAL and the library's default checkpoint every 1000 pages.
/// </summary>
internal sealed class WriteThroughStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteStatements _statements;

    public WriteThroughStore(string path)
    {
        // The store's own opener makes the file; the old pragmas are then put back on a connection of this class's own.
        SqlitePreferenceStore.Open(path, NullLog.Instance).Dispose();
        _connection = new SqliteConnection($"Data Source={path};Pooling=False");
        _connection.Open();
        using var pragma = _connection.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 1000";
        pragma.ExecuteNonQuery();
        _statements = new SqliteStatements(_connection);
    }

    public void SetFloat(string key, float value) => _statements.Upsert(key, PreferenceEntry.OfFloat(value));

    public void SetInt(string key, int value) => _statements.Upsert(key, PreferenceEntry.OfInt(value));

    public void Dispose()
    {
        _statements.Dispose();
        _connection.Dispose();
    }
}
