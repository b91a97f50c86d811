/*
 * Passes short recordings through KeptReplays on an in-memory store and reads back the slots it
 * fills: one for the last run and one per gun for its best. Each test builds its own store, so the
 * order of its Keep calls alone decides what the slots hold.
 */
using Quorvane.Engine.Storage;
using Quorvane.Game.Replay;

namespace Quorvane.Game.Tests.Replay;

/// <summary>The save keeps the last run and each gun's best run.</summary>
public sealed class KeptReplaysTests
{
    private static RunRecording Run(int gun, int score) =>
        new("1.0", 7, 42, gun, 1, [0x08], new RunResult(score, 0, 0, 0, 10, 99));

    [Fact]
    public void The_last_run_is_always_kept_and_a_guns_best_only_by_a_higher_score_of_that_gun()
    {
        var store = new MemoryPreferenceStore();

        KeptReplays.Keep(store, Run(gun: 2, score: 30));
        // This run takes the last-run slot but must leave 30 as gun 2's best.
        KeptReplays.Keep(store, Run(gun: 2, score: 12));
        KeptReplays.Keep(store, Run(gun: 0, score: 5));

        Assert.Equal(5, KeptReplays.Read(store, KeptReplays.LastKey)!.Result.Score);
        Assert.Equal(30, KeptReplays.Read(store, KeptReplays.BestKey(2))!.Result.Score);
        Assert.Equal(5, KeptReplays.Read(store, KeptReplays.BestKey(0))!.Result.Score);
        KeptReplays.Keep(store, Run(gun: 2, score: 31));
        Assert.Equal(31, KeptReplays.Read(store, KeptReplays.BestKey(2))!.Result.Score);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64 !")]
    [InlineData("AAAA")]
    public void A_missing_or_damaged_kept_recording_reads_as_none_and_a_new_run_replaces_it(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(KeptReplays.BestKey(1), stored);

        Assert.Null(KeptReplays.Read(store, KeptReplays.BestKey(1)));
        // A score of zero is enough here, since a slot that reads as null holds no score to beat.
        KeptReplays.Keep(store, Run(gun: 1, score: 0));
        Assert.Equal(0, KeptReplays.Read(store, KeptReplays.BestKey(1))!.Result.Score);
    }
}
