/*
 * Checks replay verification in two ways: directly, with four ReplayVerifier instances working at
 * once on recorded runs, and through the host, with one daily run uploaded and judged. The
 * recordings come from the RecordedRuns fixture, whose printed results are the reference for the
 * verifiers' answers. For the daily run a spy takes the place of IDailyBoard, so the test can see
 * what was handed over while the main board stays empty.
 */
using Quorvane.Leaderboard.Daily;
using System.Runtime.Loader;
using Microsoft.Extensions.DependencyInjection;
using Quorvane.Leaderboard.Tests.Support;
using Quorvane.Leaderboard.Verification;
using Quorvane.Verification;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>Verifiers side by side, each with its own copy of the game, agree with the game's own replay; daily runs go to their day's board.</summary>
[Collection(RecordedRunsCollection.Name)]
public sealed class ParallelVerifierTests(RecordedRuns runs)
{
    [Fact]
    public async Task VerifiersInParallelGiveTheGamesOwnResultsRunAfterRun()
    {
        var limits = new VerificationLimits(VerificationLimits.DefaultContentRoot, 1_000_000, TimeSpan.FromSeconds(60));
        RecordedRun[] order = [runs.Short, runs.Long, runs.Long, runs.Short, runs.Short, runs.Long];

        var verdicts = await Task.WhenAll(Enumerable.Range(0, 4).Select(worker => Task.Run(() =>
        {
            // One verifier serves all six replays of its worker, so state left behind by one run
            // would spoil the verdict on a later one.
            var verifier = new ReplayVerifier(limits);
            // Each worker its own order, so no two replay the same run in step.
            return order.Skip(worker).Concat(order.Take(worker)).Select(run => (run, verifier.Verify(run.Bytes))).ToArray();
        }, TestContext.Current.CancellationToken)));

        foreach (var (run, verdict) in verdicts.SelectMany(v => v))
        {
            Assert.True(verdict.Replayed, verdict.Refusal);
            var r = run.Recording.Result;
            // Rebuilt in the exact layout of the game's printed line, with the checksum as 16 hex
            // digits, so one string comparison covers all six values.
            Assert.Equal(run.PrintedResult, $"score={verdict.Score} coins={verdict.Coins} refills={verdict.Refills} boosters={verdict.Boosters} death-step={verdict.DeathStep} poses={verdict.PoseChecksum:x16}");
            Assert.Equal((r.Score, r.DeathStep, run.Recording.Seed), (verdict.Score, verdict.DeathStep, verdict.Seed));
        }

        // Each verifier played its own copy of the game, not the one this process loaded.
        var copies = AssemblyLoadContext.All.Where(c => c.Name == "quorvane-verifier" && c.Assemblies.Any(a => a.GetName().Name == "Quorvane.Game")).ToArray();
        // A lower bound and not an exact count, because load contexts belong to the whole process
        // and other tests may have created more.
        Assert.True(copies.Length >= 4, $"{copies.Length} verifier contexts hold the game");
        Assert.DoesNotContain(typeof(Quorvane.Game.QuorvaneGame).Assembly, copies.SelectMany(c => c.Assemblies));
    }

    [Fact]
    public async Task AVerifiedDailyRunIsHandedToItsDaysBoardAndNotRankedOnTheMainBoard()
    {
        var daily = new DailyBoardSpy();
        await using var host = await LeaderboardTestHost.StartAsync(
            new Dictionary<string, string?> { ["RunTokenKey"] = RunClient.TokenKey },
            services: s => s.AddSingleton<IDailyBoard>(daily));
        var run = runs.Short;
        var day = new DateOnly(2026, 3, 1);
        // The day travels in the token; the upload call itself names no day.
        var token = host.Token(run.Recording.Seed, daily: day);
        host.PlayOut(run);

        var (_, id) = await host.UploadAsync(run.Bytes, "Ann", run.Score, token);

        Assert.Equal($"verified {run.Score}", await host.VerdictAsync(id));
        Assert.Equal([(day, "Ann", run.Score, id)], daily.Submitted);
        Assert.Empty(await host.RowsAsync());
    }

    private sealed class DailyBoardSpy : IDailyBoard
    {
        public List<(DateOnly, string, int, string)> Submitted { get; } = [];

        public Task SubmitAsync(DateOnly date, string name, int score, string runId, byte[] recording, CancellationToken cancellationToken)
        {
            // The call may come from a thread other than the test's, and List is not built for
            // concurrent writes.
            lock (Submitted) Submitted.Add((date, name, score, runId));
            return Task.CompletedTask;
        }
    }
}
