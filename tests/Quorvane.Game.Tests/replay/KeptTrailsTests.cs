using Quorvane.Engine.Storage;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Replay;

/// <summary>The best run's trail on each seed: kept in the save and in memory, replaced only by a better run on that seed,
/// and dropped, never thrown, when its slot is damaged.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KeptTrailsTests : IDisposable
{
    public KeptTrailsTests() => ClassWideValues.Reset(StaticsReset.Session);

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    private static GhostTrail Trail(int seed, int score, int steps = 50)
    {
        var writer = new TrailWriter(64);
        for (var i = 0; i < steps; i++) writer.Add(new GhostPose(0.01f * i, 0.05f * i * score, (i * 11f) % 360f));
        return new GhostTrail(seed, 1, score, (ulong)(seed * 1000 + score), writer.Steps, writer.Bytes.ToArray());
    }

    public static TheoryData<int?, int, int> BestOnSeed => new()
    {
        // Score kept before (null: none), the retry's score, the score of the trail kept after.
        { null, 12, 12 },
        { 30, 12, 30 },
        { 30, 30, 30 },
        { 30, 31, 31 },
    };

    [Theory]
    [MemberData(nameof(BestOnSeed))]
    public void The_best_on_a_seed_is_replaced_only_by_a_higher_score_on_that_seed(int? before, int retry, int after)
    {
        var store = new MemoryPreferenceStore();
        var earlier = before is { } b ? Trail(seed: 9, score: b) : null;
        if (earlier is not null) Ghosts.KeepIfBest(store, earlier);
        Ghosts.KeepIfBest(store, Trail(seed: 4, score: 99));

        var kept = Ghosts.KeepIfBest(store, Trail(seed: 9, score: retry));

        Assert.Equal(after == retry && (before is null || retry > before), kept);
        var best = Ghosts.BestOn(store, 9)!;
        Assert.Equal(after, best.Score);
        Assert.Equal(after, KeptTrails.BestOn(store, 9)!.Score);
        // Another seed's best is its own.
        Assert.Equal(99, Ghosts.BestOn(store, 4)!.Score);
        // The poses are the kept run's, not only its score.
        Assert.Equal(Trail(9, after).Poses, best.Poses);
    }

    [Fact]
    public void The_save_keeps_the_trails_of_the_last_few_seeds_and_reads_them_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        for (var seed = 1; seed <= KeptTrails.Slots + 2; seed++) Ghosts.KeepIfBest(store, Trail(seed, score: seed * 10));
        // A new session: nothing held in memory, only the save.
        ClassWideValues.Reset(StaticsReset.Session);

        Assert.Null(Ghosts.BestOn(store, 1));
        Assert.Null(Ghosts.BestOn(store, 2));
        for (var seed = 3; seed <= KeptTrails.Slots + 2; seed++)
        {
            var trail = Ghosts.BestOn(store, seed)!;
            Assert.Equal(seed * 10, trail.Score);
            Assert.Equal(Trail(seed, seed * 10).Poses, trail.Poses);
        }
    }

    [Theory]
    [InlineData("not base64 !")]
    [InlineData("AAAA")]
    [InlineData("UUdIVAEAAAAAAAAAAAAAAAAAAAA=")]
    [InlineData("its own trail, a pose byte flipped")]
    public void A_damaged_slot_reads_as_no_trail_and_is_taken_again(string stored)
    {
        var store = new MemoryPreferenceStore();
        Ghosts.KeepIfBest(store, Trail(seed: 5, score: 40));
        if (stored.StartsWith("its own", StringComparison.Ordinal))
        {
            // The start still names seed 5; only reading the whole trail finds the damage.
            var bytes = Convert.FromBase64String(store.GetString(KeptTrails.SlotKey(0)));
            bytes[40] ^= 0x10;
            stored = Convert.ToBase64String(bytes);
        }
        store.SetString(KeptTrails.SlotKey(0), stored);
        ClassWideValues.Reset(StaticsReset.Session);

        Assert.Null(Ghosts.BestOn(store, 5));
        Assert.True(Ghosts.KeepIfBest(store, Trail(seed: 5, score: 3)));
        Assert.Equal(3, Ghosts.BestOn(store, 5)!.Score);
        Assert.Equal(1, Enumerable.Range(0, KeptTrails.Slots).Count(slot => KeptTrails.Read(store, slot)?.Seed == 5));
    }

    [Fact]
    public void A_trail_too_long_for_the_save_stays_the_best_in_memory_and_clears_the_weaker_saved_one_only()
    {
        var store = new MemoryPreferenceStore();
        for (var seed = 1; seed <= KeptTrails.Slots; seed++) Ghosts.KeepIfBest(store, Trail(seed, score: 10));
        var writer = new TrailWriter(64);
        // Wild poses take the most bytes each, so a short loop outgrows the save's limit.
        var random = new Random(3);
        while (writer.Length <= KeptTrails.MaxSavedBytes) writer.Add(new GhostPose(random.NextSingle() * 1e5f, random.NextSingle() * 1e5f, random.NextSingle() * 360f));
        var longTrail = new GhostTrail(2, 0, 90, 1, writer.Steps, writer.Bytes.ToArray());

        Assert.True(Ghosts.KeepIfBest(store, longTrail));
        Assert.Same(longTrail, Ghosts.BestOn(store, 2));
        Assert.Null(KeptTrails.BestOn(store, 2));

        // A long climb on a new seed takes no other seed's slot.
        Assert.True(Ghosts.KeepIfBest(store, longTrail with { Seed = 9 }));
        Assert.Null(KeptTrails.BestOn(store, 9));
        foreach (var seed in new[] { 1, 3, 4 }) Assert.Equal(10, KeptTrails.BestOn(store, seed)!.Score);
    }

    [Fact]
    public void A_kept_recording_plays_its_own_trail_and_one_without_a_kept_trail_plays_no_ghost()
    {
        var store = new MemoryPreferenceStore();
        var trail = Trail(seed: 8, score: 20);
        Ghosts.KeepIfBest(store, trail);
        var recording = new RunRecording("1.0", 7, 8, trail.Gun, 0, [], new RunResult(20, 0, 0, 0, 60, trail.PoseChecksum));

        Assert.True(Ghosts.PlayInNextRun(store, recording));
        Assert.Equal(trail.Poses, Ghosts.Next!.Poses);

        // The same seed and score but another run (its poses differ): the kept trail is not its.
        Assert.False(Ghosts.PlayInNextRun(store, recording with { Result = recording.Result with { PoseChecksum = 5 } }));
        Assert.Null(Ghosts.Next);
    }
}
