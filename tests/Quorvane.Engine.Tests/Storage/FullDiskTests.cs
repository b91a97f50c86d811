/*
 * Runs the SQLite preference store on a small mounted disk that is really filled and freed, where
 * other tests only simulate the fault. Each test mounts a disk or skips, opens a store, fills the
 * disk and goes on writing as a game session would. Results are checked through a reopened store,
 * through OnDisk, which queries the file itself, and through the log. The store runs on a
 * ManualClock, so time passes for it only when a test advances it, while the sleeps give its
 * writer thread real time to work.
 */
using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>The store on a real disk that fills up: a 64 KiB tmpfs (skipped where mounting is not allowed).</summary>
public sealed class FullDiskTests
{
    private readonly MemoryLog _log = new();
    private readonly ManualClock _clock = new();

    [Fact]
    public void A_disk_with_little_room_left_keeps_a_whole_session()
    {
        using var disk = SmallDisk.TryMount(1024, out var reason);
        if (disk is null)
        {
            Assert.Skip(reason);
            return;
        }

        var path = disk.File("preferences.db");
        var store = SqlitePreferenceStore.Open(path, _log, _clock);
        store.SetString("Username", "Ann");
        // Leaves 256 KiB, which has to last for 5000 changes; a log growing without limit could
        // use it up.
        disk.Fill(leave: 256 * 1024);
        var coins = 0;
        for (var i = 0; i < 5000; i++)
        {
            store.SetInt("Coins", ++coins);
            if (i == 2500) store.SetInt("HighScore", 124);
            if (i % 100 == 0) Thread.Sleep(5); // a session takes time; the store's own work runs meanwhile
        }

        store.Dispose();

        // The room left was enough, so the session must end without a single error.
        Assert.Empty(_log.Messages(LogLevel.Error));
        using var next = SqlitePreferenceStore.Open(path, _log, _clock);
        Assert.Equal((coins, 124, "Ann"), (next.GetInt("Coins"), next.GetInt("HighScore"), next.GetString("Username")));
    }

    [Fact]
    public void A_session_on_a_disk_that_fills_is_saved_whole_once_space_returns()
    {
        using var disk = SmallDisk.TryMount(64, out var reason);
        if (disk is null)
        {
            Assert.Skip(reason);
            return;
        }

        var path = disk.File("preferences.db");
        using var store = SqlitePreferenceStore.Open(path, _log, _clock);
        store.SetString("Username", "Ann");
        // From here the disk has no room, so the 3000 changes below have to be kept in memory.
        disk.Fill();

        var coins = 0;
        for (var i = 0; i < 3000; i++)
        {
            store.SetInt("Coins", ++coins);
            if (i == 1500) store.SetInt("HighScore", 124);
        }

        disk.Free();
        for (var i = 0; i < 500; i++) store.SetInt("Coins", ++coins);

        // The store saves by itself once there is room; nothing the player does is needed but going on playing.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline uses real time, so a store that never saves ends the loop after 10 seconds
        // and fails the assertion below. The cast is needed because SQLite returns a long, and a
        // boxed int never equals a boxed long.
        while (!Equals(OnDisk(path, "Coins"), (long)coins) && DateTime.UtcNow < deadline)
        {
            // The store's clock stands still otherwise, so this step lets any wait it measures by
            // that clock run out.
            _clock.Advance(TimeSpan.FromSeconds(6));
            store.SetInt("Coins", coins);
            Thread.Sleep(50);
        }

        // HighScore was written once, while the disk was full, and never repeated; finding it
        // shows that the whole session was kept.
        Assert.Equal(((object)(long)coins, (object)124L, (object)"Ann"), (OnDisk(path, "Coins"), OnDisk(path, "HighScore"), OnDisk(path, "Username")));
    }

    [Fact]
    public void A_disk_that_stays_full_keeps_what_was_saved_before_and_the_exit_says_what_was_not()
    {
        using var disk = SmallDisk.TryMount(64, out var reason);
        if (disk is null)
        {
            Assert.Skip(reason);
            return;
        }

        var path = disk.File("preferences.db");
        // Closed before the disk fills, so these three values are the saved state that must
        // survive.
        using (var before = SqlitePreferenceStore.Open(path, _log, _clock))
        {
            before.SetString("Username", "Ann");
            before.SetInt("Coins", 500);
            before.SetInt("HighScore", 89);
        }

        var store = SqlitePreferenceStore.Open(path, _log, _clock);
        var coins = 500;
        // Whatever room the store makes for itself is taken again at once, so it cannot save at all.
        for (var round = 0; round < 10; round++)
        {
            disk.Fill();
            for (var i = 0; i < 300; i++) store.SetInt("Coins", ++coins);
            store.SetInt("HighScore", 100 + round);
            _clock.Advance(TimeSpan.FromSeconds(6));
            Thread.Sleep(120);
        }

        disk.Fill();
        store.Dispose();

        var exit = _log.Lines[^1];
        Assert.Equal(LogLevel.Error, exit.Level);
        Assert.Contains("could not be saved", exit.Message, StringComparison.Ordinal);
        Assert.Contains("Coins", exit.Message, StringComparison.Ordinal);
        Assert.Contains("HighScore", exit.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Username", exit.Message, StringComparison.Ordinal);

        disk.Free();
        using var next = SqlitePreferenceStore.Open(path, new MemoryLog(), _clock);
        Assert.Equal("Ann", next.GetString("Username"));
        // Ten rounds of 300 raise coins from 500 to 3500, and HighScore ends at 100 + 9 = 109.
        // Either the old value or one from the session is accepted, but nothing outside those
        // limits.
        Assert.InRange(next.GetInt("Coins"), 500, coins);
        Assert.InRange(next.GetInt("HighScore"), 89, 109);
    }

    /// <summary>
    /// Reads through a separate read-only connection, so it sees what is committed and not what the
    /// store holds in memory. Without pooling the connection really closes on disposal. The result
    /// is null when the key has no row.
    /// </summary>
    private static object? OnDisk(string path, string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM preferences WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }
}
