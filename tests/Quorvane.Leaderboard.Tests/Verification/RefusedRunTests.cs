/*
 * Uploads spoiled recordings and checks where each is stopped. Damage, a foreign format, version
 * or content, a bad size, a run over the step cap and a bad name or claim get a 4xx at the upload
 * itself. A readable recording whose stated result differs from its replay, or whose replay
 * overruns its time, is taken first and refused in its verdict. The recordings come from a shared
 * fixture, so the tests change copies and leave its bytes alone.
 */
using Quorvane.Game.Replay;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>Recordings that must not rank: refused with a reason, at the upload or by the replay, and never a 5xx.</summary>
[Collection(RecordedRunsCollection.Name)]
public sealed class RefusedRunTests(RecordedRuns runs)
{
    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    /// <summary>
    /// Each row holds the kind that picks the bytes, the expected status and a part of the answer's
    /// text. "oversized" has no arm of its own in the test's switch and takes the default, so a new
    /// kind added here without an arm would be sent as the oversized body.
    /// </summary>
    public static TheoryData<string, int, string> UploadRefusals => new()
    {
        { "truncated", 400, "cannot be read" },
        { "flipped-byte", 400, "damaged" },
        { "future-format", 400, $"format {RunRecordingFormat.Version + 1}" },
        { "other-version", 422, "game version 0.0-elsewhere" },
        { "other-content", 422, "other content" },
        { "empty", 400, "must be the run's recording" },
        { "oversized", 413, "at most 65536 bytes" },
    };

    [Theory]
    [MemberData(nameof(UploadRefusals))]
    public async Task ARecordingThisServiceCannotPlayIsRefusedAtTheUploadWithItsReason(string kind, int status, string reason)
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        var run = runs.Short;
        // The checksum fills the last 8 bytes, so Length - 12 lies four bytes before it: the
        // content changes while the stored checksum does not. The version and content cases go
        // through Rewritten instead of a raw byte edit, since they must get past the damage check
        // to be refused with 422. The default arm is one byte over the 65536 limit.
        var bytes = kind switch
        {
            "truncated" => run.Bytes[..(run.Bytes.Length / 2)],
            "flipped-byte" => Flipped(run.Bytes, run.Bytes.Length - 12),
            "future-format" => FutureFormat(run.Bytes),
            "other-version" => run.Rewritten(r => r with { GameVersion = "0.0-elsewhere" }),
            "other-content" => run.Rewritten(r => r with { ContentFingerprint = r.ContentFingerprint ^ 1 }),
            "empty" => [],
            _ => new byte[64 * 1024 + 1],
        };

        var (answer, body) = await host.UploadAsync(bytes, "Ann", 10);

        Assert.Equal(status, answer);
        Assert.Contains(reason, body, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', body);
        Assert.Empty(await host.RowsAsync());
    }

    /// <summary>
    /// "event" is the one without an arm of its own in the test's switch; it takes the default, as
    /// would any new name added here without an arm.
    /// </summary>
    public static TheoryData<string> Tampered => ["score", "death-step", "poses", "event", "seed", "gun"];

    [Theory]
    [MemberData(nameof(Tampered))]
    public async Task ARecordingWhoseOwnResultIsNotItsReplaysIsRefusedByTheReplay(string field)
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        var run = runs.Short;
        var result = run.Recording.Result;
        // Each arm alters one thing and leaves the rest as recorded, so the replay and the stated
        // result no longer agree. The with expressions build new records, which keeps the shared
        // recording as it was for other tests.
        var bytes = run.Rewritten(r => field switch
        {
            "score" => r with { Result = result with { Score = result.Score + 500 } },
            "death-step" => r with { Result = result with { DeathStep = result.DeathStep + 50 } },
            "poses" => r with { Result = result with { PoseChecksum = result.PoseChecksum ^ 0x10 } },
            "seed" => r with { Seed = r.Seed + 1 },
            // No such gun: the replay must refuse it whatever the game does with the index.
            "gun" => r with { Gun = 200 },
            // The first press a step later: a valid file of another input, which the replay does not take to the same end.
            _ => r with { Events = ShiftFirstEvent(r.Events) },
        });
        // The altered file must still read as valid; otherwise the refusal could come from the
        // format checks and the test would say nothing about the replay.
        Assert.True(RunRecordingFormat.TryRead(bytes, out _, out var why), why);

        var verdict = await host.UploadAndWaitAsync(bytes, "Ann", 10);

        Assert.StartsWith("refused ", verdict);
        Assert.Empty(await host.RowsAsync());
    }

    [Fact]
    public async Task RandomBytesAndRandomDamageAreRefusedWithoutAServerError()
    {
        await using var host = await LeaderboardTestHost.StartAsync();
        // The fixed seed repeats the same draws, so a failing upload can be reproduced with the
        // same recording.
        var random = new Random(20261225);
        var statuses = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            byte[] bytes;
            // The 60 rounds split evenly: remainder 0 sends 1 to 599 random bytes, 1 sends a
            // damaged copy of full length, and 2 sends a damaged copy that is also cut short.
            if (i % 3 == 0)
            {
                bytes = new byte[random.Next(1, 600)];
                random.NextBytes(bytes);
            }
            else
            {
                bytes = (byte[])runs.Short.Bytes.Clone();
                // The mask runs from 1 to 255 because XOR with 0 would leave the byte unchanged.
                for (var flips = random.Next(1, 4); flips > 0; flips--) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                // Some keep the magic but lose their end, so every reader branch sees cut input too.
                if (i % 3 == 2) bytes = bytes[..random.Next(4, bytes.Length)];
            }

            var (status, body) = await host.UploadAsync(bytes, "Fuzz", 1);
            statuses.Add(status);
            // A 202 is accepted only on condition that the replay then refuses the run, which the
            // next line waits for.
            Assert.True(status is >= 400 and < 500 || status == 202, $"{status} {body}");
            if (status == 202) Assert.StartsWith("refused ", await host.VerdictAsync(body));
        }

        Assert.Empty(await host.RowsAsync());
        // The service is still whole after all of it.
        Assert.StartsWith("unverified ", await host.UploadAndWaitAsync(runs.Short.Bytes, "Ann"));
    }

    [Fact]
    public async Task ARunLongerThanTheStepCapIsRefusedUnplayed()
    {
        // The cap is one step below the run's length, so a run that dies at step 3000 meets a cap
        // of 2999 and is over by the smallest possible amount.
        var steps = runs.Short.Recording.Result.DeathStep - 1;
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["MaxReplaySteps"] = steps.ToString(System.Globalization.CultureInfo.InvariantCulture) });

        var (status, body) = await host.UploadAsync(runs.Short.Bytes, "Ann", 10);

        Assert.Equal(422, status);
        Assert.Contains($"more than the {steps} this service replays", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AReplayOverItsTimeBudgetIsRefusedAndTheWorkerGoesOn()
    {
        // With a single worker, Bob's verdict can arrive only if the worker that gave up on Ann's
        // replay is still taking jobs.
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["ReplayBudgetSeconds"] = "0.01", ["VerificationWorkers"] = "1" });

        var verdict = await host.UploadAndWaitAsync(runs.Long.Bytes, "Ann", 10);

        Assert.StartsWith("refused the replay took longer than the 0.01 s", verdict);
        Assert.StartsWith("refused ", await host.UploadAndWaitAsync(runs.Long.Bytes, "Bob", 10));
    }

    [Theory]
    [InlineData("", 10, "name")]
    [InlineData("Ann", -1, "claimed score")]
    public async Task ABadNameOrClaimIsRefused(string name, int score, string reason)
    {
        await using var host = await LeaderboardTestHost.StartAsync();

        // The recording is a good one, so the 400 can only come from the name or the claim.
        var (status, body) = await host.UploadAsync(runs.Short.Bytes, name, score);

        Assert.Equal(400, status);
        Assert.Contains(reason, body, StringComparison.OrdinalIgnoreCase);
    }

    private static byte[] Flipped(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x01;
        return copy;
    }

    // Format 2 with its checksum made good: a newer game's file, refused for its format and not as damage.
    private static byte[] FutureFormat(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        Assert.True(copy[4] <= RunRecordingFormat.Version, "the format number is not where the test looks");
        copy[4] = RunRecordingFormat.Version + 1;
        // This is 64-bit FNV-1a over everything but the last 8 bytes, where the result is then
        // stored. The multiplication has to wrap on overflow. Without the new checksum the changed
        // format byte would be reported as damage.
        var hash = 14695981039346656037UL;
        foreach (var b in copy.AsSpan(0, copy.Length - 8)) hash = (hash ^ b) * 1099511628211;
        BitConverter.TryWriteBytes(copy.AsSpan(copy.Length - 8), hash);
        return copy;
    }

    private static byte[] ShiftFirstEvent(byte[] events)
    {
        var copy = (byte[])events.Clone();
        // One byte holds the first event when it is below 128: its step count sits above the three code bits.
        Assert.True(copy[0] < 128 - 8, $"first event byte {copy[0]}");
        // Adding 8 raises the step count by one and keeps the code: 42 (step 5, code 2) becomes 50
        // (step 6, code 2). The check above keeps the sum below 128, so the event still fits in
        // one byte.
        copy[0] += 8;
        return copy;
    }
}
