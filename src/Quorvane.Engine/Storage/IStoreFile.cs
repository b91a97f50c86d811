namespace Quorvane.Engine.Storage;

/// <summary>The store's file as its writer thread sees it; failures are <see cref="Microsoft.Data.Sqlite.SqliteException"/>s.</summary>
internal interface IStoreFile : IDisposable
{
    /// <summary>Writes <paramref name="batch"/> in one transaction: all of it or, on failure, none of it.</summary>
    void Commit(StoreBatch batch);

    /// <summary>Folds the write-ahead log into the file and truncates the log to nothing, giving its space back.</summary>
    void Checkpoint();
}
