using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Bench;

/// <summary>
/// One store write and one read as the game thread sees them, side by side in one run: the memory store, the batched
/// SQLite store (memory now, the disk on its writer thread) and the write-through store it replaced (an autocommitted
/// upsert on the calling thread). The worst frames over many writes are measured by <see cref="StoreFrameTimes"/>.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class PreferenceStoreBenchmarks
{
    private string _folder = "";
    private SqlitePreferenceStore _batched = null!;
    private WriteThroughStore _writeThrough = null!;
    private MemoryPreferenceStore _memory = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvane-bench", Guid.NewGuid().ToString("N"));
        _batched = SqlitePreferenceStore.Open(Path.Combine(_folder, "batched.db"), new ConsoleLog());
        _writeThrough = new WriteThroughStore(Path.Combine(_folder, "write-through.db"));
        _memory = new MemoryPreferenceStore();
        foreach (IPreferenceStore store in new IPreferenceStore[] { _batched, _memory })
        {
            store.SetInt("Coins", 120);
            store.SetString("Username", "Ann");
            for (var gun = 0; gun < 20; gun++)
            {
                store.SetInt("GunBought" + gun, 1);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _batched.Dispose();
        _writeThrough.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("SetInt")]
    public void MemorySetInt() => _memory.SetInt("Coins", ++_value);

    [Benchmark]
    [BenchmarkCategory("SetInt")]
    public void BatchedSetInt() => _batched.SetInt("Coins", ++_value);

    [Benchmark]
    [BenchmarkCategory("SetInt")]
    public void WriteThroughSetInt() => _writeThrough.SetInt("Coins", ++_value);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("GetInt")]
    public int MemoryGetInt() => _memory.GetInt("Coins");

    [Benchmark]
    [BenchmarkCategory("GetInt")]
    public int BatchedGetInt() => _batched.GetInt("Coins");
}
