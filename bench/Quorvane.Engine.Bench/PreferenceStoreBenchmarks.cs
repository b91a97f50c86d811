using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Bench;

/// <summary>
/// One write and one read of the preference store, the SQLite store beside the memory store in one run. The raw
/// FULL-synchronous write is the same statement with an fsync per commit: the cost the store avoids.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class PreferenceStoreBenchmarks
{
    private string _folder = "";
    private SqlitePreferenceStore _sqlite = null!;
    private MemoryPreferenceStore _memory = null!;
    private SqliteConnection _fullSync = null!;
    private SqliteCommand _fullSyncUpsert = null!;
    private SqliteParameter _fullSyncValue = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvane-bench", Guid.NewGuid().ToString("N"));
        _sqlite = SqlitePreferenceStore.Open(Path.Combine(_folder, "prefs.db"), new ConsoleLog());
        _memory = new MemoryPreferenceStore();
        foreach (IPreferenceStore store in new IPreferenceStore[] { _sqlite, _memory })
        {
            store.SetInt("Coins", 120);
            store.SetString("Username", "Ann");
            for (var gun = 0; gun < 20; gun++)
            {
                store.SetInt("GunBought" + gun, 1);
            }
        }

        SqlitePreferenceStore.Open(Path.Combine(_folder, "full.db"), new ConsoleLog()).Dispose();
        _fullSync = new SqliteConnection($"Data Source={Path.Combine(_folder, "full.db")};Pooling=False");
        _fullSync.Open();
        using (var pragma = _fullSync.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL";
            pragma.ExecuteNonQuery();
        }

        _fullSyncUpsert = _fullSync.CreateCommand();
        _fullSyncUpsert.CommandText = "INSERT INTO preferences (key, kind, value) VALUES ('Coins', 1, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _fullSyncValue = _fullSyncUpsert.Parameters.Add("$value", SqliteType.Integer);
        _fullSyncUpsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sqlite.Dispose();
        _fullSyncUpsert.Dispose();
        _fullSync.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("SetInt")]
    public void MemorySetInt() => _memory.SetInt("Coins", ++_value);

    [Benchmark]
    [BenchmarkCategory("SetInt")]
    public void SqliteSetInt() => _sqlite.SetInt("Coins", ++_value);

    [Benchmark]
    [BenchmarkCategory("SetInt")]
    public void RawSqliteFullSyncSetInt()
    {
        _fullSyncValue.Value = ++_value;
        _fullSyncUpsert.ExecuteNonQuery();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("GetInt")]
    public int MemoryGetInt() => _memory.GetInt("Coins");

    [Benchmark]
    [BenchmarkCategory("GetInt")]
    public int SqliteGetInt() => _sqlite.GetInt("Coins");
}
