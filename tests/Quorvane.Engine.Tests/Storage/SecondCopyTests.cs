/*
 * Opens one preference file twice at the same time, once with the first holder in another process
 * and once with both in this one. In each test PreferenceStores.Open reports AlreadyRunning for
 * the second store, which still answers reads with the values already saved. The test then writes
 * through the second store, ends the first holder and opens the file again to see whose writes it
 * contains. StartWriter supplies the outside process and returns only when its rows can be read
 * from the file.
 */
using System.Diagnostics;
using System.Globalization;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>Two copies of the game on one data folder: the second plays without saving and never touches the first's progress.</summary>
public sealed class SecondCopyTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    private string StorePath => _dir.File("preferences.db");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_copy_in_another_process_loads_the_progress_saves_nothing_and_a_killed_first_copy_blocks_no_one()
    {
        using var first = StartWriter();
        var log = new MemoryLog();

        var second = PreferenceStores.Open(StorePath, log);
        Assert.Equal(SaveProblem.AlreadyRunning, second.Problem);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("Another copy of the game is running", warning, StringComparison.Ordinal);
        // The expected value 0 is also what an absent key gives, so HasKey is needed to prove that
        // the row was loaded.
        Assert.True(second.GetInt("r0i0") == 0 && second.HasKey("r0i0"));
        // What a second copy would do to a first's progress: a fresh start written over it.
        second.DeleteAll();
        second.SetInt("Coins", 0);
        (second as IDisposable)?.Dispose();

        Thread.Sleep(200);
        // The first copy ends without closing its store, so the next open also shows that a dead
        // process leaves no lock behind.
        first.Kill(entireProcessTree: true);
        first.WaitForExit(10_000);

        var next = PreferenceStores.Open(StorePath, new MemoryLog());
        try
        {
            Assert.IsType<SqlitePreferenceStore>(next);
            Assert.Equal(SaveProblem.None, next.Problem);
            // StartWriter saw r0i100 in the file before the second store opened; if it were
            // missing now, the second's DeleteAll would have reached the file.
            Assert.True(next.HasKey("r0i0") && next.HasKey("r0i100"), "the first copy's progress is there");
            Assert.False(next.HasKey("Coins"));
        }
        finally
        {
            ((IDisposable)next).Dispose();
        }
    }

    [Fact]
    public void A_second_copy_in_the_same_process_is_refused_too_and_the_lock_passes_on_when_the_first_closes()
    {
        var first = SqlitePreferenceStore.Open(StorePath, new MemoryLog());
        first.SetInt("Coins", 3610);
        first.Flush();
        // The second store can load only what the file holds, so wait until the row is really
        // there.
        Assert.True(StoreFileRows.Eventually(() => StoreFileRows.Read(StorePath).ContainsKey("Coins")));

        var second = PreferenceStores.Open(StorePath, new MemoryLog());
        Assert.Equal((SaveProblem.AlreadyRunning, 3610), (second.Problem, second.GetInt("Coins")));
        second.SetInt("Coins", 0);
        // Written after the second store's attempt, to show that the first can still save; the
        // third store must find this 150, and 3610 instead of the second's 0.
        first.SetInt("GamesPlayed", 150);
        first.Dispose();

        using var third = SqlitePreferenceStore.Open(StorePath, new MemoryLog());
        Assert.Equal((3610, 150), (third.GetInt("Coins"), third.GetInt("GamesPlayed")));
    }

    /// <summary>
    /// The caller owns the returned process, which is still running, and must kill it.
    /// </summary>
    private Process StartWriter()
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "StoreBurst.dll");
        var writer = Process.Start(new ProcessStartInfo("dotnet", [tool, StorePath, "0"]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // Running for 150 steps and its first commits made.
        string? line;
        // Reads on past 149 and stops at the first number from 150 up, or when the output ends.
        while ((line = writer.StandardOutput.ReadLine()) is not null && int.Parse(line, CultureInfo.InvariantCulture) < 150)
        {
        }

        Assert.True(StoreFileRows.Eventually(() => StoreFileRows.Read(StorePath).ContainsKey("r0i100")));
        // Keep its output flowing so that it never blocks on a full pipe.
        writer.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        return writer;
    }
}
