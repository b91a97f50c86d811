using Quorvane.Engine.Logging;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Tests.EndToEnd;

/// <summary>
/// The game's leaderboard requests against services that are down, too slow or answer garbage: frames keep coming
/// while the requests hang, nothing throws, the table downloaded before stays (or the no-internet notice shows when
/// the probe failed), and the log says what failed without the write code.
/// </summary>
[Collection(LeaderboardGameCollection.Name)]
public sealed class LeaderboardReliabilityTests
{
    private const string OneSecondTimeout = "--Web:TimeoutSeconds=1";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>What is wrong with the service.</summary>
    public enum Fault
    {
        /// <summary>Nothing listens: the connection is refused.</summary>
        Stopped,

        /// <summary>Takes the request and never answers, so the one-second time-out ends it.</summary>
        Slow,

        /// <summary>Answers bytes that are no HTTP at all.</summary>
        Binary,

        /// <summary>Answers 200 with ten megabytes.</summary>
        TenMegabytes,

        /// <summary>Answers one line that never ends.</summary>
        NoLineFeed,
    }

    public static TheoryData<Fault> Faults => [.. Enum.GetValues<Fault>()];

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_broken_board_keeps_the_previous_table_and_logs_both_failures_without_the_write_code(Fault fault)
    {
        await using var probe = LeaderboardFakeServer.Text("ok");
        var (boardUrl, broken) = Start(fault);
        await using (broken)
        {
            using var game = new LeaderboardGame(OneSecondTimeout, $"--Web:LeaderboardUrl={boardUrl}lb/", $"--Web:ProbeUrl={probe.Url}health");
            GameState.SetPlayer("Ann", 42);
            Coroutines.FormatHighscores("Old|9|1\n");

            var run = game.RunUntilRequestsEnd(Limit);

            Assert.True(run.Done, $"the requests did not end within {Limit.TotalSeconds} s\n{game.LogText}");
            AssertFramesKeptRunning(fault, run);
            Assert.True(Coroutines.isConnected);
            var info = game.Log.Messages(LogLevel.Info);
            Assert.Contains(info, m => m.StartsWith("Error uploading: ", StringComparison.Ordinal));
            Assert.Contains(info, m => m.StartsWith("Error downloading: ", StringComparison.Ordinal));
            AssertCleanLog(game);
            if (broken is not null)
            {
                // The run tokens asked for beside them (POSTs under /runs/) meet the same broken board and change nothing here.
                Assert.Equal(
                    ["/lb/" + LeaderboardGame.ReadCode + "/pipe/", "/lb/" + LeaderboardGame.WriteCode + "/add/Ann/42"],
                    broken.Targets.Where(t => !t.StartsWith("/runs/", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
            }

            game.OpenBoard();
            Assert.True(game.Board.ActiveSelf);
            Assert.Equal(["Old|9"], game.ShownRows());
            Assert.Equal("2.Ann|42", game.PlayerRow());
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failed_probe_sends_nothing_else_and_the_screen_shows_the_no_internet_notice(Fault fault)
    {
        await using var board = LeaderboardFakeServer.Text("Bo|80|1\n");
        var (probeUrl, broken) = Start(fault);
        await using (broken)
        {
            using var game = new LeaderboardGame(OneSecondTimeout, $"--Web:LeaderboardUrl={board.Url}lb/", $"--Web:ProbeUrl={probeUrl}health");
            GameState.SetPlayer("Ann", 42);

            var run = game.RunUntilRequestsEnd(Limit);

            Assert.True(run.Done, $"the probe did not end within {Limit.TotalSeconds} s\n{game.LogText}");
            AssertFramesKeptRunning(fault, run);
            Assert.False(Coroutines.isConnected);
            Assert.Empty(board.Targets);
            AssertCleanLog(game);

            game.OpenBoard();
            Assert.False(game.Board.ActiveSelf);
            Assert.True(game.NoInternet.ActiveSelf);
        }
    }

    public static TheoryData<string, string, string[], string> OddTables => new()
    {
        // Only 32-bit whole numbers count; the rest of the table stays usable.
        { "scores that are not numbers", "Ann|lots|1\nBo|12|2\nCy|1.5|3\nDi|-7|4\nEd|99999999999|5\nFay|0x10|6\n|\nGus\n", ["Bo|12", "Di|-7"], "3.Ann|42" },
        { "one row without its line feed", "Zed|77|1", ["Zed|77"], "2.Ann|42" },
        { "rows with extra or missing fields", "Zed|77|1|x|y\nAnn|42\n", ["Zed|77", "Ann|42"], "2.Ann|42" },

        // No valid row at all: the table downloaded before stays, and with it the player's place.
        { "an empty answer", "", ["Old|9"], "2.Ann|42" },
        { "an error page", "<html><body>Bad Gateway</body></html>\n", ["Old|9"], "2.Ann|42" },
    };

    [Theory]
    [MemberData(nameof(OddTables))]
    public async Task An_odd_table_is_read_as_far_as_it_is_valid(string why, string table, string[] rows, string player)
    {
        await using var server = LeaderboardFakeServer.Text(table);
        using var game = new LeaderboardGame(OneSecondTimeout, $"--Web:LeaderboardUrl={server.Url}lb/", $"--Web:ProbeUrl={server.Url}health");
        GameState.SetPlayer("Ann", 42);
        Coroutines.FormatHighscores("Old|9|1\n");

        var run = game.RunUntilRequestsEnd(Limit);

        Assert.True(run.Done, why);
        var summary = Assert.Single(game.Log.Messages(LogLevel.Info), m => m.StartsWith("Leaderboard downloaded: ", StringComparison.Ordinal));
        Assert.EndsWith($"{System.Text.Encoding.UTF8.GetByteCount(table)} bytes" + (rows[0] == "Old|9" ? "; the previous table is kept" : ""), summary, StringComparison.Ordinal);
        Assert.Contains("Upload Successful", game.Log.Messages(LogLevel.Info));
        AssertCleanLog(game);
        game.OpenBoard();
        Assert.Equal(rows, game.ShownRows());
        Assert.Equal(player, game.PlayerRow());
    }

    [Fact]
    public async Task A_table_of_random_bytes_opens_the_screen_without_failing_and_keeps_the_previous_table()
    {
        await using var server = LeaderboardFakeServer.BinaryBody();
        using var game = new LeaderboardGame(OneSecondTimeout, $"--Web:LeaderboardUrl={server.Url}lb/", $"--Web:ProbeUrl={server.Url}health");
        GameState.SetPlayer("Ann", 42);
        Coroutines.FormatHighscores("Old|9|1\n");

        var run = game.RunUntilRequestsEnd(Limit);

        Assert.True(run.Done);
        AssertCleanLog(game);
        Assert.Contains(game.Log.Messages(LogLevel.Info), m => m.StartsWith("Leaderboard downloaded: no valid row in ", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Any(c => char.IsControl(c)));
        game.OpenBoard();
        Assert.True(game.Board.ActiveSelf);
        Assert.Equal(["Old|9"], game.ShownRows());
        Assert.Equal("2.Ann|42", game.PlayerRow());
    }

    private static (string Url, LeaderboardFakeServer? Server) Start(Fault fault)
    {
        var server = fault switch
        {
            Fault.Slow => LeaderboardFakeServer.Silent(),
            Fault.Binary => LeaderboardFakeServer.Binary(),
            Fault.TenMegabytes => LeaderboardFakeServer.TenMegabytes(),
            Fault.NoLineFeed => LeaderboardFakeServer.NoLineFeed(),
            _ => null,
        };
        return (server?.Url ?? LeaderboardFakeServer.StoppedUrl(), server);
    }

    // Every misbehaving answer takes at least LeaderboardFakeServer.Delay (the silent one a whole second), so a frame
    // that waited on the network would last that long, and only a few frames would fit in the wait.
    private static void AssertFramesKeptRunning(Fault fault, LeaderboardFrameRun run)
    {
        if (fault == Fault.Stopped)
        {
            return;
        }

        Assert.True(run.Frames >= 20, $"only {run.Frames} frames ran while the requests were pending");
        Assert.True(run.Longest < LeaderboardFakeServer.Delay, $"a frame took {run.Longest.TotalMilliseconds:0} ms");
    }

    private static void AssertCleanLog(LeaderboardGame game)
    {
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains(LeaderboardGame.WriteCode, StringComparison.Ordinal));
        Assert.True(game.Log.Messages(LogLevel.Error).Count == 0, game.LogText);
    }
}
