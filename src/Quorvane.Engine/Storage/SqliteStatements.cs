using System.Buffers;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quorvane.Engine.Storage;

/// <summary>The store's prepared statements on its one connection, used by its writer thread alone.</summary>
/// <remarks>
/// Every statement goes straight to the library's prepared statement, keys and texts encoded on the stack: the
/// provider's command allocates a few hundred bytes a call, and the writer's commits would then be the only allocation
/// left in a climbing frame.
/// </remarks>
internal sealed class SqliteStatements : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;
    private readonly sqlite3_stmt _deleteAll;
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _commit;
    private readonly sqlite3_stmt _rollback;
    private readonly sqlite3_stmt _checkpoint;

    public SqliteStatements(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = Prepare("INSERT INTO preferences (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _delete = Prepare("DELETE FROM preferences WHERE key = ?1");
        _deleteAll = Prepare("DELETE FROM preferences");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _checkpoint = Prepare("PRAGMA wal_checkpoint(TRUNCATE)");
    }

    public void Begin() => Run(_begin);

    public void Commit() => Run(_commit);

    /// <summary>Undoes an open transaction; SQLite may already have undone it itself (a full disk does).</summary>
    public void RollbackIfOpen()
    {
        if (raw.sqlite3_get_autocommit(_connection.Handle) == 0) Run(_rollback);
    }

    /// <summary>Folds the log into the file and truncates the log to nothing.</summary>
    public void Checkpoint() => Run(_checkpoint);

    public void Upsert(string key, PreferenceEntry entry)
    {
        try
        {
            BindText(_upsert, 1, key);
            Check(raw.sqlite3_bind_int64(_upsert, 2, (int)entry.Kind));
            if (entry.Kind == PreferenceKind.String) BindText(_upsert, 3, entry.Text ?? "");
            else Check(raw.sqlite3_bind_int64(_upsert, 3, entry.Number));
            Step(_upsert);
        }
        finally
        {
            raw.sqlite3_reset(_upsert);
            raw.sqlite3_clear_bindings(_upsert);
        }
    }

    public void Delete(string key)
    {
        try
        {
            BindText(_delete, 1, key);
            Step(_delete);
        }
        finally
        {
            raw.sqlite3_reset(_delete);
            raw.sqlite3_clear_bindings(_delete);
        }
    }

    public void DeleteAll() => Run(_deleteAll);

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _checkpoint.Dispose();
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_connection.Handle, sql, out var statement));
        return statement;
    }

    private void Run(sqlite3_stmt statement)
    {
        try
        {
            Step(statement);
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    /// <summary>Steps to the end; a checkpoint answers with a row first.</summary>
    private void Step(sqlite3_stmt statement)
    {
        int rc;
        while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
        {
        }

        if (rc != raw.SQLITE_DONE) Check(rc);
    }

    private void BindText(sqlite3_stmt statement, int index, string text)
    {
        const int StackLimit = 512;
        var size = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        var buffer = size <= StackLimit ? stackalloc byte[StackLimit] : (rented = ArrayPool<byte>.Shared.Rent(size));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, buffer);
            // The library copies the bytes before this returns (a transient binding).
            Check(raw.sqlite3_bind_text(statement, index, buffer[..length]));
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private void Check(int rc)
    {
        if (rc is raw.SQLITE_OK or raw.SQLITE_DONE or raw.SQLITE_ROW) return;
        throw new SqliteException($"SQLite Error {rc}: '{raw.sqlite3_errmsg(_connection.Handle).utf8_to_string()}'.", rc);
    }
}
