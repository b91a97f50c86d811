using Microsoft.Data.Sqlite;

namespace Quorvane.Engine.Storage;

/// <summary>The store's SQLite file on its one connection, which only the writer thread uses once the store is open.</summary>
internal sealed class SqliteStoreFile(SqliteConnection connection) : IStoreFile
{
    private readonly SqliteStatements _statements = new(connection);

    public SqliteConnection Connection => connection;

    public void Commit(StoreBatch batch)
    {
        try
        {
            _statements.Begin();
            if (batch.ClearFirst) _statements.DeleteAll();
            foreach (var (key, entry) in batch.Changes)
            {
                if (entry.IsDeleted) _statements.Delete(key);
                else _statements.Upsert(key, entry);
            }

            _statements.Commit();
        }
        catch (SqliteException)
        {
            try
            {
                _statements.RollbackIfOpen();
            }
            catch (SqliteException)
            {
                // The failure of the commit itself is the one worth reporting.
            }

            throw;
        }
    }

    public void Checkpoint() => _statements.Checkpoint();

    public void Dispose()
    {
        _statements.Dispose();
        connection.Dispose();
    }
}
