using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>A store that cannot be written this session, on a real disk (a tmpfs; skipped where mounting is not allowed): the save is loaded and the reason reported.</summary>
public sealed class UnwritableStoreTests
{
    public static TheoryData<string, SaveProblem> Disks => new()
    {
        { "read-only, closed cleanly", SaveProblem.ReadOnly },
        { "read-only, left by a killed game", SaveProblem.ReadOnly },
        { "full at start, closed cleanly", SaveProblem.DiskFull },
        { "full at start, left by a killed game", SaveProblem.DiskFull },
    };

    [Theory]
    [MemberData(nameof(Disks))]
    public void The_saved_progress_is_loaded_the_file_left_alone_and_the_reason_reported(string disk, SaveProblem expected)
    {
        using var small = SmallDisk.TryMount(256, out var reason);
        if (small is null)
        {
            Assert.Skip(reason);
            return;
        }

        var path = small.File("preferences.db");
        Save(path, disk.EndsWith("killed game", StringComparison.Ordinal));
        if (expected == SaveProblem.ReadOnly) small.MakeReadOnly();
        else small.Fill();
        var before = Snapshot(path);
        var log = new MemoryLog();

        var store = PreferenceStores.Open(path, log);
        try
        {
            Assert.Equal(expected, store.Problem);
            Assert.Equal((14_183, 124, "Ann"), (store.GetInt("Coins"), store.GetInt("HighScore"), store.GetString("Username")));
            var error = Assert.Single(log.Messages(LogLevel.Error));
            Assert.Contains(path, error, StringComparison.Ordinal);
            store.SetInt("Coins", 1);
            Assert.Equal(1, store.GetInt("Coins"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        Assert.Equal(before, Snapshot(path));
        if (expected == SaveProblem.ReadOnly) small.MakeWritable();
    }

    /// <summary>Leaves the progress as a cleanly closed store, or as the files a killed game leaves (the last commits in the log only).</summary>
    private static void Save(string path, bool killed)
    {
        var source = killed ? path + ".live" : path;
        var store = SqlitePreferenceStore.Open(source, new MemoryLog());
        store.SetInt("Coins", 14_183);
        store.SetInt("HighScore", 124);
        store.SetString("Username", "Ann");
        if (!killed)
        {
            store.Dispose();
            return;
        }

        // No flush: a flush checkpoints the log, and a killed game's last commits are still in it.
        Assert.True(StoreFileRows.Eventually(() => StoreFileRows.Read(source).Count == 3));
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Copy(source + suffix, path + suffix);
        store.Dispose();
        foreach (var suffix in new[] { "", "-wal", "-shm", ".lock" }) File.Delete(source + suffix);
        Assert.True(new FileInfo(path + "-wal").Length > 0, "the fixture must hold its last commits in the log");
    }

    /// <summary>The main file and its log; SQLite may leave an empty log where there was none, which holds nothing.</summary>
    private static Dictionary<string, byte[]> Snapshot(string path) =>
        new[] { "", "-wal" }.ToDictionary(s => s, s => File.Exists(path + s) ? File.ReadAllBytes(path + s) : []);
}
