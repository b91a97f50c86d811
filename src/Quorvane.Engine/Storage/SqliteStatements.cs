using Microsoft.Data.Sqlite;

namespace Quorvane.Engine.Storage;

/// <summary>The store's prepared statements on its one connection; each call is one autocommitted statement.</summary>
internal sealed class SqliteStatements : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

    public SqliteStatements(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = Command("INSERT INTO preferences (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _delete = Command("DELETE FROM preferences WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Command("DELETE FROM preferences");
    }

    public void Upsert(string key, PreferenceEntry entry)
    {
        _upsertKey.Value = key;
        _upsertKind.Value = (int)entry.Kind;
        if (entry.Kind == PreferenceKind.String)
        {
            _upsertValue.SqliteType = SqliteType.Text;
            _upsertValue.Value = entry.Text;
        }
        else
        {
            _upsertValue.SqliteType = SqliteType.Integer;
            _upsertValue.Value = entry.Number;
        }

        _upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    /// <summary>Makes the file hold exactly <paramref name="entries"/>, in one transaction.</summary>
    public void ReplaceAll(IReadOnlyDictionary<string, PreferenceEntry> entries)
    {
        using var transaction = _connection.BeginTransaction();
        _deleteAll.Transaction = _upsert.Transaction = transaction;
        try
        {
            _deleteAll.ExecuteNonQuery();
            foreach (var (key, entry) in entries)
            {
                Upsert(key, entry);
            }

            transaction.Commit();
        }
        finally
        {
            _deleteAll.Transaction = _upsert.Transaction = null;
        }
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }
}
