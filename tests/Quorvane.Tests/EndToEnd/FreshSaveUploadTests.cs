/*
 * Runs the game inside the test process with --start-run on an empty data folder, and checks that
 * a run starts while no upload is attempted. RunUntil steps frames until the service is reached;
 * then the static game state, the log and the store are read. That state outlives a test, so it is
 * reset on both sides of it.
 */
using System.Diagnostics;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>The shipped game with its own leaderboard service: a fresh save started with --start-run plays, but sends nothing until a name exists.</summary>
[Collection(LeaderboardGameCollection.Name)]
public sealed class FreshSaveUploadTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private readonly TempFolder _temp = new();
    private readonly MemoryLog _log = new();

    public FreshSaveUploadTests() => ClassWideValues.Reset(StaticsReset.Session);

    public void Dispose()
    {
        ClassWideValues.Reset(StaticsReset.Session);
        _temp.Dispose();
    }

    [Fact]
    public void Start_run_on_a_fresh_save_uploads_nothing_and_the_name_entry_still_waits()
    {
        using var host = TestHosts.Create(_temp, _log, Path.Combine(AppContext.BaseDirectory, "content"), "Quorvane", "--start-run");
        Assert.Null(host.Problem);
        var driver = new HeadlessDriver(host.Loop, HeadlessRun.FrameDelta);

        // Being connected comes first, so that the missing upload below is due to the missing name
        // and not to an unreachable service.
        Assert.True(RunUntil(driver, () => Coroutines.isConnected), Text());
        driver.Frames(30);

        Assert.NotNull(Coroutines.gun);
        Assert.Null(MainMenu.username);
        Assert.Contains("No upload yet: the player has no name.", _log.Messages(LogLevel.Info));
        Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("Upload Successful", StringComparison.Ordinal) || l.Message.StartsWith("Error uploading", StringComparison.Ordinal));
        Assert.NotEqual(1, host.Store.GetInt(StoredKeys.StartMenu));
    }

    private static bool RunUntil(HeadlessDriver driver, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // The limit is wall time because the service answers in real time, and the last check of
        // done counts a condition met by the final frame.
        while (!done() && clock.Elapsed < Limit)
        {
            driver.Frame();
            Thread.Sleep(1);
        }
        return done();
    }

    private string Text() => string.Join("\n", _log.Lines.Select(l => $"{l.Level}: {l.Message}"));
}
