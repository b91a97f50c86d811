using Quorvane.Engine.Logging;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Tests.EndToEnd;

/// <summary>The game with no leaderboard configured: it starts its own service, uploads its best, downloads and shows the player's row; a better run's score is in the next download.</summary>
[Collection(LeaderboardGameCollection.Name)]
public sealed class LeaderboardEndToEndTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task The_built_in_service_takes_the_best_score_and_the_screen_shows_it_and_a_better_run_replaces_it()
    {
        using var game = new LeaderboardGame();
        Assert.StartsWith("http://127.0.0.1:", Coroutines.webURL, StringComparison.Ordinal);
        await AddAsync(game, "Bo", 80);
        GameState.SetPlayer("Ann", 120);

        // The start step: the probe, the upload of the best score, then the download, which therefore holds it.
        var start = game.RunUntil(() => game.PendingRoutines == 0 && Coroutines.highscoresList is not null, Limit);
        Assert.True(start.Done, game.LogText);
        Assert.True(Coroutines.isConnected);
        Assert.Contains("Upload Successful", game.Log.Messages(LogLevel.Info));
        game.OpenBoard();
        Assert.Equal(["Ann|120", "Bo|80"], game.ShownRows());
        Assert.Equal("1.Ann|120", game.PlayerRow());
        Assert.Equal("1.Ann|120", game.PlayerRow());

        // A run that ends higher, through the death trigger, uploads the new best at once.
        game.DieAt(300.5f);
        Assert.Equal(150, Score.highScore);
        Assert.True(game.RunUntilRequestsEnd(Limit).Done, game.LogText);
        Assert.Equal(2, game.Log.Messages(LogLevel.Info).Count(m => m == "Upload Successful"));

        Assert.Equal(["Ann|150", "Bo|80"], DownloadAndShow(game));
        Assert.Equal("1.Ann|150", game.PlayerRow());
        Assert.Contains("Leaderboard downloaded: 2 rows, ", game.Log.Messages(LogLevel.Info).Last(m => m.StartsWith("Leaderboard downloaded", StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("Bo|80", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains(LeaderboardGame.WriteCode, StringComparison.Ordinal));
        Assert.True(game.Log.Messages(LogLevel.Error).Count == 0, game.LogText);
    }

    private static string[] DownloadAndShow(LeaderboardGame game)
    {
        game.Coroutines.DownloadHighscores();
        Assert.True(game.RunUntilRequestsEnd(Limit).Done, game.LogText);
        game.OpenBoard();
        return game.ShownRows();
    }

    // Another player's score, sent to the service the game started, before the game's own requests.
    private static async Task AddAsync(LeaderboardGame game, string name, int score)
    {
        await game.Host.Leaderboard.Ready.WaitAsync(Limit);
        using var http = new HttpClient { Timeout = Limit };
        using var answer = await http.GetAsync($"{game.Host.Leaderboard.BoardUrl}{LeaderboardGame.WriteCode}/add/{name}/{score}");
        Assert.Equal(200, (int)answer.StatusCode);
    }
}
