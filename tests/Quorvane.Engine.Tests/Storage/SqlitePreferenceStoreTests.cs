/*
 * Tests what is particular to the SQLite store: what survives a crash, how damaged files and rows
 * are handled, and when memory takes over. The tests share one path in a temporary folder, a log
 * and a clock, and check the file, its neighbours and the logged lines after each step.
 * SqlitePreferenceStore.Open throws when the path cannot be used, while PreferenceStores.Open
 * turns that into a memory store and one logged error. Raw connections and MakeBrokenFile change
 * the file behind the store's back, and do so only while no store has it open.
 */
using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private const string Stamp = "20310203T040506Z"; // the ManualClock's start time
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();
    /// <summary>
    /// No test here advances it, so files moved aside within one test get the same stamp.
    /// </summary>
    private readonly ManualClock _clock = new();

    private string StorePath => _dir.File("prefs.db");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void What_a_killed_process_leaves_holds_every_committed_change()
    {
        using var writer = Open();
        writer.SetInt("Coins", 120);
        writer.SetFloat("GiftTimer", 99.5f);
        writer.SetString("Username", "Ann");
        writer.Flush();
        Assert.True(StoreFileRows.Eventually(() => StoreFileRows.Read(StorePath).Count == 3));
        writer.SetInt("Coins", 121);
        writer.DeleteKey("Username");
        writer.Flush();
        // The delete was issued after Coins became 121, so once the delete shows in the file, the
        // earlier change must be there too.
        Assert.True(StoreFileRows.Eventually(() => !StoreFileRows.Read(StorePath).ContainsKey("Username")));

        // The files as they are on disk right now are exactly what a killed process leaves behind.
        var crashed = _dir.File("crashed.db");
        // In WAL mode, commits not yet checkpointed are only in the -wal file, so a copy of the
        // main file alone could miss them. The -shm file can stay behind because SQLite rebuilds
        // it from the log.
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(StorePath + suffix))
            {
                File.Copy(StorePath + suffix, crashed + suffix);
            }
        }

        // Opens the copy, since the writer still holds the file at StorePath.
        using var afterCrash = SqlitePreferenceStore.Open(crashed, _log);
        Assert.Equal((121, 99.5f), (afterCrash.GetInt("Coins"), afterCrash.GetFloat("GiftTimer")));
        Assert.False(afterCrash.HasKey("Username"));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ann")]
    [InlineData("Zoë 名前 😀")]
    [InlineData(null)]
    public void Keys_and_texts_of_any_length_and_script_are_read_back_as_written(string? text)
    {
        // Null stands for a text too long for the stack buffer the store encodes short texts in.
        text ??= string.Concat(Enumerable.Repeat("ß名", 400));
        // The long text has 800 characters but 2,000 bytes in UTF-8 (2 + 3 bytes, 400 times), so a
        // size counted in characters would be too small. The prefix and suffix keep the three keys
        // distinct, even for an empty text.
        var key = "Challenge" + text;
        using (var writer = Open())
        {
            writer.SetString(key, text);
            writer.SetInt(text + "#", -7);
            writer.SetFloat("f" + text, -0.25f);
        }

        using var reader = Open();
        Assert.Equal((text, -7, -0.25f), (reader.GetString(key), reader.GetInt(text + "#"), reader.GetFloat("f" + text)));
    }

    [Fact]
    public void The_file_is_in_wal_mode_with_synchronous_normal_and_its_folder_is_created()
    {
        var nested = Path.Combine(_dir.Path, "a", "b", "prefs.db");
        using var store = SqlitePreferenceStore.Open(nested, _log);

        // The synchronous and wal_autocheckpoint settings belong to a connection, not to the file,
        // so the store's own connection has to be asked.
        using var command = store.Connection!.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
        command.CommandText = "PRAGMA synchronous";
        Assert.Equal(1L, command.ExecuteScalar()); // 1 = NORMAL
        command.CommandText = "PRAGMA wal_autocheckpoint";
        // SQLite integers arrive as boxed long values, which an int would not equal; hence the
        // cast here and 1L above.
        Assert.Equal((long)SqliteStoreSchema.AutoCheckpointPages, command.ExecuteScalar());
        Assert.True(File.Exists(nested));
    }

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("a truncated store")]
    [InlineData("another program's database")]
    [InlineData("a store of a newer format")]
    [InlineData("a store with other columns")]
    public void A_file_that_is_not_a_usable_store_is_moved_aside_unchanged_and_a_fresh_store_begins(string fixture)
    {
        MakeBrokenFile(fixture);
        // Taken before the store opens, because afterwards a fresh store lies at this path.
        var original = File.ReadAllBytes(StorePath);

        using (var store = Open())
        {
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("Coins", 5);
        }

        var aside = StorePath + ".corrupt-" + Stamp;
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{StorePath}'", warning.Message, StringComparison.Ordinal);
        Assert.Contains($"'{aside}'", warning.Message, StringComparison.Ordinal);

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Coins"));
        // Still the one warning from the first opening: the fresh store is accepted without a
        // word.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_second_broken_file_at_the_same_second_gets_its_own_name_and_side_files_move_with_it()
    {
        File.WriteAllText(StorePath, "first broken file");
        Open().Dispose();
        // Overwrites the sound store that the opening above has just put in place of the first
        // broken file.
        File.WriteAllText(StorePath, "second broken file");
        File.WriteAllText(StorePath + "-wal", "its write-ahead log");
        Open().Dispose();

        var first = StorePath + ".corrupt-" + Stamp;
        // Both files get the same stamp, so the second takes "-2" after it. Its log keeps the full
        // new name in front of "-wal", so the pair still belongs together.
        var second = first + "-2";
        Assert.Equal("first broken file", File.ReadAllText(first));
        Assert.Equal("second broken file", File.ReadAllText(second));
        Assert.Equal("its write-ahead log", File.ReadAllText(second + "-wal"));
        Assert.Equal(2, _log.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void Rows_of_an_unknown_form_read_as_absent_with_a_warning_and_the_rest_is_kept()
    {
        using (var store = Open())
        {
            store.SetInt("Coins", 5);
        }

        // Without pooling, disposing the connection really closes the file, so the store can open
        // it next.
        using (var raw = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            raw.Open();
            using var insert = raw.CreateCommand();
            // Each row breaks one rule: text under the kind used for ints, a number above
            // int.MaxValue (2,147,483,647), and a kind the store does not know. The table's own
            // columns accept all three, so the check has to come when the store loads them.
            insert.CommandText = "INSERT INTO preferences VALUES ('TextAsInt', 1, 'text'), ('TooBig', 1, 5000000000), ('NoSuchKind', 9, 1)";
            insert.ExecuteNonQuery();
        }

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Coins"));
        Assert.False(reopened.HasKey("TextAsInt") || reopened.HasKey("TooBig") || reopened.HasKey("NoSuchKind"));
        // One warning names all the rejected keys, rather than one warning per row.
        var warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.All(["'TextAsInt'", "'TooBig'", "'NoSuchKind'"], key => Assert.Contains(key, warning, StringComparison.Ordinal));
        Assert.DoesNotContain("'Coins'", warning, StringComparison.Ordinal);
        // Bad rows alone do not make the file count as broken, so it stays where it is.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Writes_after_closing_stay_in_memory_and_are_reported_once()
    {
        var store = Open();
        store.Dispose();

        store.SetInt("Coins", 9);
        store.SetInt("Coins", 10);

        Assert.Equal(10, store.GetInt("Coins"));
        // Two writes came after closing, but only the first may log an error.
        Assert.Single(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_clear_error_and_a_memory_store()
    {
        // A plain file where a folder is needed makes creation fail even for root, which
        // permissions would not.
        File.WriteAllText(_dir.File("not-a-folder"), "");
        var path = Path.Combine(_dir.File("not-a-folder"), "prefs.db");

        var thrown = Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.Open(path, _log));
        Assert.Contains("not-a-folder", thrown.Message, StringComparison.Ordinal);

        var store = PreferenceStores.Open(path, _log);
        Assert.IsType<MemoryPreferenceStore>(store);
        store.SetInt("Coins", 3);
        Assert.Equal(3, store.GetInt("Coins"));
        // Both openings share this log, so a single error also shows that the one that threw left
        // the reporting to its caller.
        var error = Assert.Single(_log.Messages(LogLevel.Error));
        Assert.Contains("cannot be created", error, StringComparison.Ordinal);
        Assert.Contains("in memory for this session only", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_path_that_is_a_folder_is_refused_with_a_clear_message()
    {
        Directory.CreateDirectory(StorePath);

        var store = PreferenceStores.Open(StorePath, _log);

        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.Contains("is a folder", Assert.Single(_log.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_folder_falls_back_to_memory_without_creating_anything()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix permissions only.");
            return;
        }

        var folder = _dir.File("locked");
        Directory.CreateDirectory(folder);
        // Read and execute without write: the folder can still be entered and listed, which the
        // last check needs, but nothing can be created in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Root is not bound by permission bits, so try a real write instead of trusting the mode
        // just set.
        if (CanWriteIn(folder))
        {
            Assert.Skip("This process writes through read-only permissions (it runs as root); the other unwritable-path tests still run.");
        }

        var store = PreferenceStores.Open(Path.Combine(folder, "prefs.db"), _log);

        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.Contains(folder, Assert.Single(_log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        // Looks for entries of every sort, so a leftover lock or side file would fail the test as
        // well.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_sound_store_that_cannot_be_opened_for_another_reason_is_left_in_place()
    {
        using (var store = Open())
        {
            store.SetInt("Coins", 7);
        }

        var original = File.ReadAllBytes(StorePath);
        Directory.CreateDirectory(StorePath + "-wal"); // SQLite cannot create its log: not damage, so nothing moves

        var fallback = PreferenceStores.Open(StorePath, _log, _clock);

        Assert.IsType<MemoryPreferenceStore>(fallback);
        Assert.Single(_log.Messages(LogLevel.Error));
        // A file moved aside is reported as a warning, so none may appear here; the failure is
        // logged as an error only.
        Assert.Empty(_log.Messages(LogLevel.Warning));
        Assert.Equal(original, File.ReadAllBytes(StorePath));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Only a refused access counts as "no"; other exceptions escape and fail the test.
    /// </summary>
    private static bool CanWriteIn(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(StorePath, _log, _clock);

    /// <summary>
    /// Leaves one closed file at StorePath that a store must refuse, each fixture for a different
    /// reason.
    /// </summary>
    private void MakeBrokenFile(string fixture)
    {
        switch (fixture)
        {
            case "garbage bytes":
                // The cast keeps the low byte, so the values run 0, 7, 14 up to 252 and go on with
                // 3; the file lacks the header SQLite looks for.
                File.WriteAllBytes(StorePath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]);
                break;
            case "a truncated store":
                // Uses a log of its own, so that _log holds only what the test itself causes.
                using (var store = SqlitePreferenceStore.Open(StorePath, new MemoryLog()))
                {
                    for (var i = 0; i < 200; i++)
                    {
                        store.SetString("Key" + i, new string('v', 100));
                    }
                }

                using (var file = new FileStream(StorePath, FileMode.Open))
                {
                    // The 200 texts alone take 20,000 bytes, so this cuts off most of the file but
                    // leaves its valid header. SQLite pages are powers of two from 512 bytes up,
                    // so 5,000 also ends inside a page.
                    file.SetLength(5000);
                }

                break;
            case "another program's database":
                // A sound SQLite file, so only its missing store marks and its foreign table can
                // give it away.
                Sql("CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('Ann', 3)");
                break;
            case "a store of a newer format":
                SqlitePreferenceStore.Open(StorePath, new MemoryLog()).Dispose();
                // The store itself made this file, and only the version number is then raised
                // above the 1 used in the next case.
                Sql("PRAGMA user_version = 2");
                break;
            case "a store with other columns":
                // Application id and version are right here, so only a look at the columns can
                // find the fault: two, where the store's rows have three values.
                Sql($"PRAGMA application_id = {SqliteStoreSchema.ApplicationId}; PRAGMA user_version = 1; CREATE TABLE preferences (key TEXT, value)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fixture));
        }

        // With a log left over, the main file alone would not be the whole fixture, and comparing
        // its bytes would prove less.
        Assert.False(File.Exists(StorePath + "-wal"), "the fixture must be one closed file");
    }

    private void Sql(string sql)
    {
        // Pooling is off so that no handle stays open on a file that is about to be read and
        // moved.
        using var raw = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
