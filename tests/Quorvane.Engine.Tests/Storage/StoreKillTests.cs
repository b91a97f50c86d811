using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>
/// SIGKILLs a writer process (tools/StoreBurst) at random moments, over and over on one store: every reopen finds an
/// intact file holding an unbroken prefix of the writes, and nothing older than the stated window is ever lost.
/// </summary>
public sealed class StoreKillTests
{
    /// <summary>What a kill may lose: the store's batch window (50 ms) plus the commit under way, with room for a busy machine.</summary>
    private static readonly TimeSpan LossWindow = TimeSpan.FromMilliseconds(100);

    [Fact]
    public void A_process_killed_at_random_moments_loses_at_most_the_last_window_and_never_corrupts_the_store()
    {
        using var dir = new TempDirectory();
        var path = dir.File("preferences.db");
        var random = new Random(20261225);
        var kept = new List<int>();
        for (var round = 0; round < 12; round++)
        {
            var (confirmedBeforeWindow, confirmed) = RunAndKill(path, round, TimeSpan.FromMilliseconds(random.Next(150, 700)));

            var log = new MemoryLog();
            var store = PreferenceStores.Open(path, log);
            try
            {
                Assert.IsType<SqlitePreferenceStore>(store);
                Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
                var present = 0;
                while (store.HasKey($"r{round}i{present}")) present++;
                Assert.True(present - 1 >= confirmedBeforeWindow, $"round {round}: {present} steps kept, but step {confirmedBeforeWindow} was confirmed more than {LossWindow.TotalMilliseconds} ms before the kill");
                Assert.InRange(present, 0, confirmed + 1);
                // One commit is one transaction, but a step's three values are three writes and the writer may commit
                // between two of them: every step before the last kept one is whole, a step confirmed a window before
                // the kill is whole, the last kept step holds right values as far as it goes, and nothing comes after a gap.
                for (var i = 0; i < Math.Max(present - 1, confirmedBeforeWindow + 1); i++) AssertStep(store, round, i);
                if (present > 0) AssertPartOfStep(store, round, present - 1);
                Assert.False(store.HasKey($"r{round}f{present}") || store.HasKey($"r{round}i{present + 1}"));
                for (var earlier = 0; earlier < round; earlier++)
                {
                    Assert.True(store.HasKey($"r{earlier}i{kept[earlier] - 1}") || kept[earlier] == 0);
                    Assert.False(store.HasKey($"r{earlier}i{kept[earlier]}"));
                }

                kept.Add(present);
            }
            finally
            {
                ((IDisposable)store).Dispose();
            }
        }
    }

    private static void AssertPartOfStep(IPreferenceStore store, int round, int i)
    {
        Assert.Equal(i, store.GetInt($"r{round}i{i}"));
        if (store.HasKey($"r{round}f{i}")) Assert.Equal(i + 0.5f, store.GetFloat($"r{round}f{i}"));
        if (store.HasKey($"r{round}s{i}")) Assert.Equal($"value {i}", store.GetString($"r{round}s{i}"));
    }

    private static void AssertStep(IPreferenceStore store, int round, int i)
    {
        Assert.Equal(i, store.GetInt($"r{round}i{i}"));
        Assert.Equal(i + 0.5f, store.GetFloat($"r{round}f{i}"));
        Assert.Equal($"value {i}", store.GetString($"r{round}s{i}"));
    }

    /// <summary>Starts the writer, kills it <paramref name="after"/> its first confirmation; returns the last step confirmed a window before the kill, and the last at all.</summary>
    private static (int BeforeWindow, int Last) RunAndKill(string path, int round, TimeSpan after)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "StoreBurst.dll");
        Assert.True(File.Exists(tool), $"the writer tool is missing at {tool}");
        var clock = Stopwatch.StartNew();
        var lines = new ConcurrentQueue<(int Step, TimeSpan At)>();
        using var first = new ManualResetEventSlim();
        using var writer = new Process
        {
            StartInfo = new ProcessStartInfo("dotnet", [tool, path, round.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            },
        };
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lines.Enqueue((int.Parse(line, CultureInfo.InvariantCulture), clock.Elapsed));
            first.Set();
        };
        writer.Start();
        writer.BeginOutputReadLine();
        Assert.True(first.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken), "the writer confirmed nothing");
        Thread.Sleep(after);
        var killedAt = clock.Elapsed;
        // Kill sends SIGKILL on Linux: no finalizer, no flush, no goodbye.
        writer.Kill(entireProcessTree: true);
        writer.WaitForExit(10_000);
        var beforeWindow = lines.Where(l => l.At <= killedAt - LossWindow).Select(l => l.Step).DefaultIfEmpty(-1).Max();
        return (beforeWindow, lines.Max(l => l.Step));
    }
}
