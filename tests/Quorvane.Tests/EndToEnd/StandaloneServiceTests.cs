/*
 * Starts the leaderboard service as its own process on a loopback port, once per store, and drives
 * the headless game against it until its requests settle. Another player's score goes in over
 * plain HTTP before the game starts, so the downloaded table has two rows whose order can be
 * checked. The Redis case first needs a server that answers; without one the test is skipped, or
 * fails in CI. The service and the game are disposed on leaving the try block, before the finally
 * block deletes the keys they left in Redis.
 */
using System.Net.Sockets;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Web;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Leaderboard.Tests.Support;
using Quorvane.Tests.Support;
using StackExchange.Redis;

namespace Quorvane.Tests.EndToEnd;

/// <summary>
/// The game against the standalone service set up as the README tells an operator: the service started with its
/// codes, store and address on the command line, the game given only `--Web:LeaderboardUrl`. The game probes the
/// service's health URL, uploads its best, downloads the table and shows it; the board page lists the same rows.
/// </summary>
[Collection(LeaderboardGameCollection.Name)]
public sealed class StandaloneServiceTests
{
    /// <summary>
    /// Bounds each wait on its own, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private static string RedisAddress => Environment.GetEnvironmentVariable("QUORVANE_TEST_REDIS") is { Length: > 0 } set ? set : "127.0.0.1:6379";

    [Theory]
    [InlineData("Sqlite")]
    [InlineData("Redis")]
    public async Task The_game_plays_against_the_standalone_service_with_only_the_leaderboard_url_set(string store)
    {
        using var temp = new TempFolder();
        var port = ServiceProcess.FreePort();
        // A fresh prefix for each run keeps its keys apart from others in the same Redis, and the
        // cleanup finds them by it.
        var prefix = $"quorvane-test:{Guid.NewGuid():N}:";
        List<string> args =
        [
            $"--Leaderboard:ReadCode={LeaderboardGame.ReadCode}",
            $"--Leaderboard:WriteCode={LeaderboardGame.WriteCode}",
            $"--Leaderboard:Store={store}",
            $"--Leaderboard:SqlitePath={temp.File("leaderboard.db")}",
            "--urls", $"http://127.0.0.1:{port}",
        ];
        // Asked for before the try block, so a skip leaves nothing to clean up; null for SQLite,
        // which turns the cleanup off.
        var redis = store == "Redis" ? await RedisOrSkipAsync() : null;
        if (redis is not null)
        {
            args.AddRange([$"--Leaderboard:RedisConnection={RedisAddress}", $"--Leaderboard:RedisKeyPrefix={prefix}"]);
        }

        try
        {
            using var service = await ServiceProcess.StartAsync(args);
            var baseUrl = service.BaseUrl.ToString();
            using (var http = new HttpClient { Timeout = Limit })
            {
                using var other = await http.GetAsync($"{baseUrl}lb/{LeaderboardGame.WriteCode}/add/Bo/80", TestContext.Current.CancellationToken);
                Assert.Equal(200, (int)other.StatusCode);
            }

            using var game = new LeaderboardGame($"--Web:LeaderboardUrl={baseUrl}lb/");
            // Set after the constructor, which resets the session values, and before the first
            // frames run. The space in the name has to survive the upload's URL and the way back
            // in the table.
            GameState.SetPlayer("Ann Lee", 120);

            // No pending routine would also be true after a failed probe, so the wait asks for a
            // downloaded table too.
            var start = game.RunUntil(() => game.PendingRoutines == 0 && Coroutines.highscoresList is not null, Limit);

            Assert.True(start.Done, game.LogText + "\n" + service.Output);
            Assert.Equal($"{baseUrl}health", Coroutines.probeURL);
            Assert.True(Coroutines.isConnected, game.LogText);
            Assert.Contains("Upload Successful", game.Log.Messages(LogLevel.Info));
            game.OpenBoard();
            Assert.True(game.Board.ActiveSelf);
            // No table is seeded here, so Ann Lee's row shows that her upload was stored before
            // the table was served; 120 beats 80, hence place 1.
            Assert.Equal(["Ann Lee|120", "Bo|80"], game.ShownRows());
            Assert.Equal("1.Ann Lee|120", game.PlayerRow());

            using var web = new HttpWebClient(Limit);
            var page = web.Get($"{baseUrl}board/{LeaderboardGame.ReadCode}");
            var until = DateTime.UtcNow + Limit;
            while (!page.IsDone && DateTime.UtcNow < until) Thread.Sleep(10);
            Assert.True(page.Succeeded, page.Error);
            Assert.True(page.Text.IndexOf("Ann Lee", StringComparison.Ordinal) < page.Text.IndexOf("Bo", StringComparison.Ordinal), page.Text);
            Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains(LeaderboardGame.WriteCode, StringComparison.Ordinal));
            Assert.DoesNotContain(LeaderboardGame.WriteCode, service.Output, StringComparison.Ordinal);
        }
        finally
        {
            if (redis is not null)
            {
                // Keys are listed through a server, not a database, so the connection's first
                // endpoint is used.
                var server = redis.GetServer(redis.GetEndPoints()[0]);
                await foreach (var key in server.KeysAsync(pattern: prefix + "*"))
                {
                    await redis.GetDatabase().KeyDeleteAsync(key);
                }

                await redis.DisposeAsync();
            }
        }
    }

    private static async Task<ConnectionMultiplexer> RedisOrSkipAsync()
    {
        var address = RedisAddress;
        try
        {
            var options = ConfigurationOptions.Parse(address);
            // Makes an unreachable server throw here, where it becomes a skip, instead of
            // returning a connection that keeps retrying.
            options.AbortOnConnectFail = true;
            options.ConnectTimeout = 3000;
            return await ConnectionMultiplexer.ConnectAsync(options).WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (Exception e) when (e is RedisConnectionException or TimeoutException or SocketException)
        {
            var message = $"No Redis server answers at {address}; start redis-server or set QUORVANE_TEST_REDIS.";
            if (AppProcess.InCi) Assert.Fail(message);
            Assert.Skip(message);
            // Not reached, as Fail and Skip both throw, but the method must not end without a
            // value.
            throw;
        }
    }
}
