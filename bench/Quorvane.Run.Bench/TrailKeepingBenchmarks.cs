using BenchmarkDotNet.Attributes;
using Quorvane.Engine.Storage;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Run.Bench;

/// <summary>
/// What a death costs the frame it happens in when the save's trail slots are full of ten-minute climbs: the best on the
/// run's seed is found by the slots' first bytes and read back whole (base64, checksum, every pose checked), and a better
/// run writes its trail too. Each call starts from the same save, with nothing held in memory, as after a start.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class TrailKeepingBenchmarks
{
    private readonly MemoryPreferenceStore _store = new();
    private GhostTrail _worse = null!;
    private GhostTrail _better = null!;
    private string[] _slots = [];

    [GlobalSetup]
    public void Setup()
    {
        for (var seed = 1; seed <= KeptTrails.Slots; seed++) Ghosts.KeepIfBest(_store, TenMinutes(seed, score: 100));
        _worse = TenMinutes(KeptTrails.Slots, score: 50);
        _better = TenMinutes(KeptTrails.Slots, score: 150);
        _slots = [.. Enumerable.Range(0, KeptTrails.Slots).Select(slot => _store.GetString(KeptTrails.SlotKey(slot)))];
    }

    [IterationSetup]
    public void FromTheSave()
    {
        ClassWideValues.Reset(StaticsReset.Progress);
        for (var slot = 0; slot < _slots.Length; slot++) _store.SetString(KeptTrails.SlotKey(slot), _slots[slot]);
    }

    [Benchmark(Baseline = true)]
    public bool WorseRunOnAKeptSeed() => Ghosts.KeepIfBest(_store, _worse);

    [Benchmark]
    public bool BetterRunOnAKeptSeed() => Ghosts.KeepIfBest(_store, _better);

    // 30,000 steps of a climb in arcs, turning: about 3 bytes a step, as the gun's own ten minutes measure.
    private static GhostTrail TenMinutes(int seed, int score)
    {
        var writer = new TrailWriter(TrailRecorder.InitialCapacity);
        for (var i = 0; i < 30_000; i++) writer.Add(new GhostPose(MathF.Sin(i * 0.01f + seed), i * 0.08f - 5f * MathF.Abs(MathF.Sin(i * 0.04f)), i * 12.5f % 360f));
        return new GhostTrail(seed, 0, score, (ulong)seed, writer.Steps, writer.Bytes.ToArray());
    }
}
