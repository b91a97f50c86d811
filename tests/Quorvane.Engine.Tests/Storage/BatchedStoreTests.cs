/*
 * Checks how the SQLite preference store saves on its writer thread when commits are delayed, held
 * or refused. Open puts a FaultyStoreFile between the store and its real file, and the tests
 * switch faults on and off through _file. The store answers reads from its session values, while
 * Rows reads the database file separately, so the two can be compared. Since commits happen on
 * another thread, the tests poll with Eventually instead of expecting the file to change at once.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>The store's writer thread: batches, flushes, resets and recovery from a full disk, through a fault-injecting file.</summary>
public sealed class BatchedStoreTests : IDisposable
{
    /// <summary>
    /// Delays of tens of milliseconds, so that batches and retries come soon enough for the polling
    /// tests.
    /// </summary>
    private static readonly StoreTiming Quick = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(50), 20);
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();
    private readonly List<SqlitePreferenceStore> _opened = [];
    /// <summary>
    /// Set by the callback in Open, so it is null until a store has been opened; Dispose allows for
    /// that.
    /// </summary>
    private FaultyStoreFile _file = null!;

    private string StorePath => _dir.File("prefs.db");

    public void Dispose()
    {
        // A commit still held would keep the writer waiting for up to 30 seconds, so it is
        // released before the stores are disposed. The directory goes last, once the stores no
        // longer use their files. Stores a test has already disposed are disposed here a second
        // time.
        _file?.Hold?.Set();
        _opened.ForEach(s => s.Dispose());
        _dir.Dispose();
    }

    [Fact]
    public void A_write_leaves_the_disk_alone_until_its_batch_and_a_flush_commits_at_once()
    {
        // With 30 seconds for the delays, no batch falls due during the 200 ms sleep, so only the
        // flush can bring the row to the file.
        var store = Open(new StoreTiming(TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30), 20));
        store.SetInt("Coins", 7);
        Thread.Sleep(200);
        Assert.False(StoreFileRows.Read(StorePath).ContainsKey("Coins"));

        store.Flush();

        Assert.True(StoreFileRows.Eventually(() => Rows().GetValueOrDefault("Coins") is 7L, 2));
        Assert.Equal(7, store.GetInt("Coins"));
    }

    [Fact]
    public void A_full_disk_keeps_the_session_in_memory_and_everything_is_saved_by_itself_once_space_returns()
    {
        var store = Open(Quick);
        store.SetString("Username", "Ann");
        store.Flush();
        Assert.True(StoreFileRows.Eventually(() => Rows().ContainsKey("Username")));
        _file.Full = true;

        // All these writes go to one key while commits fail; only the last value, 500, has to
        // reach the file later.
        for (var i = 1; i <= 500; i++) store.SetInt("Coins", i);
        store.SetInt("HighScore", 124);
        store.DeleteKey("Username");
        Assert.True(StoreFileRows.Eventually(() => store.IsFailing));
        Assert.Equal((500, 124), (store.GetInt("Coins"), store.GetInt("HighScore")));
        // The delete is known to the session only; the file still has the last committed row.
        Assert.Equal("Ann", Rows()["Username"]);

        _file.Full = false;

        Assert.True(StoreFileRows.Eventually(() => !store.IsFailing && Rows().GetValueOrDefault("Coins") is 500L));
        // Comparing the whole table shows that the delete was saved along with the writes. SQLite
        // returns integers as long, hence 500L.
        Assert.Equal(new Dictionary<string, object> { ["Coins"] = 500L, ["HighScore"] = 124L }, Rows());
        // However many retries failed in between, the outage gives one error and its end one info
        // line.
        Assert.Single(_log.Messages(LogLevel.Error));
        Assert.Contains("accepts writes again", Assert.Single(_log.Messages(LogLevel.Info)), StringComparison.Ordinal);
    }

    [Fact]
    public void When_the_log_holds_the_last_free_space_the_store_checkpoints_it_away_and_saves_without_waiting()
    {
        // Retries are far off: only the checkpoint right after the failure can save the change in time.
        var store = Open(new StoreTiming(TimeSpan.FromMilliseconds(20), TimeSpan.FromSeconds(60), 1000));
        // The first commit throws, Checkpoint clears this flag, and the next commit goes through.
        _file.FullUntilCheckpoint = true;

        store.SetInt("Coins", 42);

        // The writer clears its failing state just after the commit lands, so wait for both.
        Assert.True(StoreFileRows.Eventually(() => Rows().GetValueOrDefault("Coins") is 42L && !store.IsFailing, 3));
        Assert.True(_file.Checkpoints >= 1);
    }

    [Theory]
    [InlineData("while the earlier batch is being committed")]
    [InlineData("while the disk is full")]
    public void Nothing_changed_before_a_progress_reset_is_written_after_it(string when)
    {
        var store = Open(Quick);
        var holding = when == "while the earlier batch is being committed";
        // Held or full before the writes: a writer quick enough to commit them first would leave no commit to hold or fail.
        if (holding) _file.Hold = new ManualResetEventSlim();
        else _file.Full = true;
        store.SetInt("Coins", 300);
        store.SetInt("GunBought3", 1);
        // From this point the old values are either inside a commit that has not yet reached the
        // real file, or waiting after a failed one. The reset below must win in both cases.
        if (holding) Assert.True(_file.CommitStarted.Wait(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken));
        else Assert.True(StoreFileRows.Eventually(() => store.IsFailing));

        store.DeleteAll();
        store.SetString("Username", "Bo");
        _file.Full = false;
        _file.Hold?.Set();

        Assert.True(StoreFileRows.Eventually(() => Rows().ContainsKey("Username") && !Rows().ContainsKey("Coins")));
        // Disposing lets the writer finish, so an old value written late would still show up in
        // the comparison.
        store.Dispose();
        Assert.Equal(new Dictionary<string, object> { ["Username"] = "Bo" }, Rows());
    }

    [Fact]
    public void A_store_that_cannot_save_at_exit_names_in_one_line_what_kept_its_old_value()
    {
        var store = Open(Quick);
        store.SetInt("HighScore", 89);
        store.Flush();
        Assert.True(StoreFileRows.Eventually(() => Rows().ContainsKey("HighScore")));
        _file.Full = true;
        store.SetInt("Coins", 14_183);
        store.SetInt("ShootTimes", 900);

        store.Dispose();

        var line = _log.Lines[^1];
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"Progress could not be saved to '{StorePath}'", line.Message, StringComparison.Ordinal);
        Assert.Contains("disk is full", line.Message, StringComparison.Ordinal);
        Assert.Contains("Coins, ShootTimes kept their last saved values", line.Message, StringComparison.Ordinal);
        // HighScore was committed before the disk filled up, so it must not be listed as unsaved.
        Assert.DoesNotContain("HighScore", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Message);
        Assert.Equal(new Dictionary<string, object> { ["HighScore"] = 89L }, Rows());
    }

    [Fact]
    public void A_reset_that_cannot_be_saved_is_named_at_exit()
    {
        var store = Open(Quick);
        _file.Full = true;
        store.DeleteAll();

        store.Dispose();

        // No key was written, so the reset itself is what the exit line has to name.
        Assert.Contains("the progress reset kept", _log.Lines[^1].Message, StringComparison.Ordinal);
    }

    private Dictionary<string, object> Rows() => StoreFileRows.Read(StorePath);

    private SqlitePreferenceStore Open(StoreTiming timing)
    {
        var store = SqliteStoreOpener.Open(StorePath, _log, TimeProvider.System, timing, inner => _file = new FaultyStoreFile(inner));
        _opened.Add(store);
        return store;
    }
}
