/*
 * Damages SQLite files byte by byte and checks what the preference store rescues from them on the
 * next open. WriteProgress fills a store through Put, which also records each value in _written as
 * the expected content. After the store is closed, a test overwrites pages in the file, opens it
 * again and compares the surviving keys with _written. The other tests cover rows that exist only
 * in the write-ahead log, rows wiped by a reset, and a disk that cannot be written.
 */
using System.Text;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>A store file with pages destroyed: it is set aside whole and every row still readable goes into the fresh store.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// SQLite numbers its pages from 1, so page p starts at byte (p - 1) * 4096. The offsets in
    /// these tests rely on the store using this page size.
    /// </summary>
    private const int PageSize = 4096;
    private const string Stamp = "20310203T040506Z"; // the ManualClock's start time
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();
    private readonly ManualClock _clock = new();
    private readonly Dictionary<string, object> _written = new(StringComparer.Ordinal);

    private string StorePath => _dir.File("preferences.db");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_row_on_an_intact_page_is_carried_into_the_fresh_store_and_the_damaged_file_is_kept_aside(int destroyed)
    {
        WriteProgress();
        // These keys may or may not survive, so the test demands only that all the others do.
        var lost = DestroyLeafPages(destroyed);
        var damaged = File.ReadAllBytes(StorePath);

        using (var store = Open())
        {
            var carried = _written.Keys.Where(store.HasKey).ToList();
            Assert.All(_written.Keys.Except(lost), key => Assert.True(store.HasKey(key), $"{key} was on an intact page"));
            Assert.All(carried, key => Assert.Equal(_written[key], Read(store, key)));
            // At least half of the rows must come through, and at least one must be missing;
            // otherwise the damage would have hit nothing and the test would prove nothing.
            Assert.True(carried.Count >= _written.Count / 2, $"only {carried.Count} of {_written.Count} rows carried");
            Assert.True(carried.Count < _written.Count, "the destroyed pages held rows");

            var warning = Assert.Single(_log.Messages(LogLevel.Warning));
            Assert.Contains($"'{StorePath}.corrupt-{Stamp}'", warning, StringComparison.Ordinal);
            Assert.Contains($"with the {carried.Count} values that could still be read", warning, StringComparison.Ordinal);
        }

        // The file set aside must equal the damaged one byte for byte, so the rescue may not alter
        // it.
        Assert.Equal(damaged, File.ReadAllBytes($"{StorePath}.corrupt-{Stamp}"));
        using var next = Open();
        Assert.Equal("Ann", next.GetString("Username"));
        Assert.Equal(_written.Keys.Except(lost).Count(), _written.Keys.Except(lost).Count(next.HasKey));
        // Still one warning after the second open: the fresh store is sound and needs no rescue.
        Assert.Single(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_value_committed_only_in_the_write_ahead_log_is_carried_too()
    {
        WriteProgress();
        // This store stays open while its files are copied, because closing the last connection
        // makes SQLite move the log into the main file and delete it.
        var live = Open();
        live.SetInt("Coins", 777);
        Assert.True(StoreFileRows.Eventually(() => StoreFileRows.Read(StorePath).ContainsKey("Coins")));
        // What a killed game leaves: the new row is in the log alone; then a page of the main file is destroyed.
        var killed = _dir.File("killed.db");
        File.Copy(StorePath, killed);
        File.Copy(StorePath + "-wal", killed + "-wal");
        live.Dispose();
        var bytes = File.ReadAllBytes(killed);
        Assert.False(Contains(bytes, "Coins"), "the fixture must hold the new row in its log only");
        // The range gives pages 2 to the last; page 1 is left out because it begins with the file
        // header. A first byte of 0x0A marks a leaf page of an index b-tree in the SQLite format.
        // Pages naming the long value are passed over, and the second match is taken.
        var leaf = Enumerable.Range(2, (bytes.Length / PageSize) - 1).Where(p => bytes[(p - 1) * PageSize] == 0x0A && !Contains(Page(bytes, p), "Big")).Skip(1).First();
        bytes.AsSpan((leaf - 1) * PageSize, PageSize).Fill(0);
        File.WriteAllBytes(killed, bytes);

        using var reopened = SqlitePreferenceStore.Open(killed, _log, _clock);

        Assert.Equal(777, reopened.GetInt("Coins"));
        Assert.Equal("Ann", reopened.GetString("Username"));
        Assert.Contains("could still be read", Assert.Single(_log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void Values_deleted_by_a_progress_reset_never_come_back_from_a_damaged_file()
    {
        using (var store = Open())
        {
            for (var i = 0; i < 300; i++) store.SetString($"Old{i:000}", new string('o', 100));
            store.Flush();
            // The rows must be in the file before the reset, or deleting them would leave no free
            // pages to garble.
            Assert.True(StoreFileRows.Eventually(() => StoreFileRows.Read(StorePath).Count == 300));
            store.DeleteAll();
            store.SetInt("Coins", 5);
        }

        // The freed pages' list, garbled: a page-by-page reader can no longer tell which pages are free.
        var bytes = File.ReadAllBytes(StorePath);
        // Bytes 32 to 35 of the SQLite header hold, big-endian, the number of the first page of
        // the free list, or 0 when there is none.
        var trunk = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(32));
        Assert.True(trunk > 0, "the fixture must have free pages");
        // Bytes 4 to 7 of that page count the free pages it lists. The value becomes 0x7F7F7F7F,
        // over two billion, far more than a page can list.
        bytes.AsSpan(((trunk - 1) * PageSize) + 4, 4).Fill(0x7F);
        File.WriteAllBytes(StorePath, bytes);

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Coins"));
        // The old rows' bytes may still lie in freed pages, so a rescue that took them for live
        // rows would undo the reset.
        Assert.False(reopened.HasKey("Old000") || reopened.HasKey("Old299"));
        Assert.Contains("could not be used", Assert.Single(_log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_store_on_a_read_only_disk_is_read_page_by_page_and_left_in_place()
    {
        using var disk = SmallDisk.TryMount(1024, out var reason);
        if (disk is null)
        {
            Assert.Skip(reason);
            return;
        }

        var path = disk.File("preferences.db");
        using (var store = SqlitePreferenceStore.Open(path, new MemoryLog()))
        {
            for (var i = 0; i < 300; i++) store.SetInt($"Int{i:000}", i);
        }

        var bytes = File.ReadAllBytes(path);
        var leaf = Enumerable.Range(2, (bytes.Length / PageSize) - 1).First(p => bytes[(p - 1) * PageSize] == 0x0A);
        // A page filled with 0x55 has no valid page type, so its rows are lost while the other
        // pages stay readable.
        bytes.AsSpan((leaf - 1) * PageSize, PageSize).Fill(0x55);
        File.WriteAllBytes(path, bytes);
        disk.MakeReadOnly();

        var loaded = PreferenceStores.Open(path, _log);

        Assert.Equal(SaveProblem.ReadOnly, loaded.Problem);
        var kept = Enumerable.Range(0, 300).Count(i => loaded.HasKey($"Int{i:000}"));
        // At least half of the 300 values must be read, and at most 299, since the destroyed page
        // held some.
        Assert.InRange(kept, 150, 299);
        Assert.All(Enumerable.Range(0, 300).Where(i => loaded.HasKey($"Int{i:000}")), i => Assert.Equal(i, loaded.GetInt($"Int{i:000}")));
        Assert.Contains("damaged", Assert.Single(_log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        // On a disk that cannot be written the file is neither moved nor replaced.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        disk.MakeWritable();
    }

    /// <summary>
    /// Writes 603 rows, enough to spread over many leaf pages, and closes the store so that the
    /// file is complete before it is damaged.
    /// </summary>
    private void WriteProgress()
    {
        using var store = Open();
        Put(store, "Username", "Ann");
        // One repeat takes 2 + 3 + 1 = 6 bytes in UTF-8, so the value is 18,000 bytes long.
        Put(store, "Big", string.Concat(Enumerable.Repeat("ß名x", 3000))); // longer than a page: read through its overflow pages
        Put(store, "GiftTimer", 1799.5f);
        for (var i = 0; i < 300; i++)
        {
            Put(store, $"Key{i:000}", new string((char)('a' + (i % 26)), 100));
            // The numbers run from -1,000,000 to 1,367,781, so negative values and various sizes
            // are covered.
            Put(store, $"Int{i:000}", (i * 7919) - 1_000_000);
        }
    }

    /// <summary>Overwrites <paramref name="count"/> leaf pages that do not hold the long value; returns the keys whose names were on them.</summary>
    private HashSet<string> DestroyLeafPages(int count)
    {
        var bytes = File.ReadAllBytes(StorePath);
        Assert.False(File.Exists(StorePath + "-wal") && new FileInfo(StorePath + "-wal").Length > 0, "the fixture must be one closed file");
        var leaves = Enumerable.Range(2, (bytes.Length / PageSize) - 1)
            .Where(p => bytes[(p - 1) * PageSize] == 0x0A && !Contains(Page(bytes, p), "Big"))
            .ToList();
        Assert.True(leaves.Count > 2 * count, $"the fixture has only {leaves.Count} leaf pages");
        var random = new Random(7);
        var lost = new HashSet<string>(StringComparer.Ordinal);
        // Takes every second leaf, at list positions 1, 3, 5, so that intact leaves lie between
        // the destroyed ones. The check above makes sure there are enough of them.
        foreach (var page in leaves.Where((_, i) => i % 2 == 1).Take(count))
        {
            // The names must be collected before the next statement overwrites the page.
            lost.UnionWith(_written.Keys.Where(k => Contains(Page(bytes, page), k)));
            random.NextBytes(bytes.AsSpan((page - 1) * PageSize, PageSize));
        }

        File.WriteAllBytes(StorePath, bytes);
        return lost;
    }

    private static ReadOnlySpan<byte> Page(byte[] bytes, int page) => bytes.AsSpan((page - 1) * PageSize, PageSize);

    private static bool Contains(ReadOnlySpan<byte> page, string text) => page.IndexOf(Encoding.UTF8.GetBytes(text)) >= 0;

    private void Put(SqlitePreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int number: store.SetInt(key, number); break;
            case float real: store.SetFloat(key, real); break;
            default: store.SetString(key, (string)value); break;
        }

        _written[key] = value;
    }

    /// <summary>
    /// Chooses the getter by key name, which has to match the types WriteProgress stores: a new
    /// float or int key needs its own case here.
    /// </summary>
    private static object Read(IPreferenceStore store, string key) => key switch
    {
        "GiftTimer" => store.GetFloat(key),
        _ when key.StartsWith("Int", StringComparison.Ordinal) => store.GetInt(key),
        _ => store.GetString(key),
    };

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(StorePath, _log, _clock);
}
