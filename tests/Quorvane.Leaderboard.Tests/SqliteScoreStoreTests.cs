/*
 * Runs the inherited ScoreStoreContract tests against a SQLite file by overriding OpenStoreAsync,
 * and adds two tests that work on the file itself. Stores opened within one test share FilePath,
 * so a later store reads what an earlier one wrote. xUnit creates a new instance for each test,
 * which gives each its own folder. Dispose closes the stores before it deletes that folder.
 */
using Microsoft.Data.Sqlite;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Tests;

/// <summary>The store contract on SQLite, plus what only a file can show.</summary>
public sealed class SqliteScoreStoreTests : ScoreStoreContract, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-sqlite", Guid.NewGuid().ToString("N"));
    private readonly List<SqliteScoreStore> _stores = [];

    /// <summary>
    /// Nothing in the reopening test creates "nested", so that test also needs the store to make
    /// missing parent folders.
    /// </summary>
    private string FilePath => Path.Combine(_folder, "nested", "board.db");

    [Fact]
    public async Task ScoresOutliveTheStoreAndTheFileUsesWal()
    {
        var board = NewBoard();
        // Disposed before the reopen, so the score read back can only have come from the file.
        using (var first = new SqliteScoreStore(FilePath))
        {
            await first.InitializeAsync(TestContext.Current.CancellationToken);
            await first.SubmitAsync(board, "Ann", 120, T0, TestContext.Current.CancellationToken);
        }

        var reopened = await OpenStoreAsync();

        Assert.Equal([new ScoreEntry("Ann", 120, T0)], await reopened.TopAsync(board, 10, TestContext.Current.CancellationToken));
        // WAL mode is recorded in the database file, so a plain second connection sees it.
        await using var probe = new SqliteConnection($"Data Source={FilePath}");
        await probe.OpenAsync(TestContext.Current.CancellationToken);
        await using var command = probe.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", await command.ExecuteScalarAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task AFileThatIsNotADatabaseFailsInitialisationNamingIt()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // 4096 bytes of 'x' lack the header that SQLite expects at the start of a database.
        await File.WriteAllTextAsync(FilePath, new string('x', 4096), TestContext.Current.CancellationToken);
        using var store = new SqliteScoreStore(FilePath);

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => store.InitializeAsync(TestContext.Current.CancellationToken));

        Assert.Contains(FilePath, error.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        foreach (var store in _stores)
        {
            store.Dispose();
        }

        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    protected override async Task<IScoreStore> OpenStoreAsync()
    {
        var store = new SqliteScoreStore(FilePath);
        // Listed before initialisation, so Dispose still closes a store whose InitializeAsync
        // threw.
        _stores.Add(store);
        await store.InitializeAsync(TestContext.Current.CancellationToken);
        return store;
    }
}
