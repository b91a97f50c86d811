/*
 * Starts leaderboards in the test's own process through EmbeddedLeaderboard.StartAsync and talks
 * to them over real loopback HTTP, using the addresses the returned handle gives. Options supplies
 * valid settings whose database lies in a folder unique to the test, and the failure tests bend
 * one part of them. Boards must be disposed before Dispose deletes that folder, which the await
 * using declarations ensure by ending with the test method.
 */
using System.Net.Sockets;
using Quorvane.Leaderboard.Embedded;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>The leaderboard started inside the game's process through the public API.</summary>
public sealed class EmbeddedLeaderboardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder
    /// or a database in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-embedded", Guid.NewGuid().ToString("N"));
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task TheGameCanUploadAndDownloadThroughTheHandleUrls()
    {
        await using var board = await EmbeddedLeaderboard.StartAsync(Options(), TestContext.Current.CancellationToken);

        Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", board.BaseUrl);
        Assert.Equal(board.BaseUrl + "lb/", board.LeaderboardUrl);
        Assert.Equal("ok", await _client.GetStringAsync(board.HealthUrl, TestContext.Current.CancellationToken));
        // The plus sign in the path stands for a space, so the name is stored and downloaded as
        // "Ann Lee".
        Assert.Equal("ok", await _client.GetStringAsync(board.LeaderboardUrl + "w-code-123/add/Ann+Lee/120", TestContext.Current.CancellationToken));
        // Only the start of the line is compared, because the field after the score is a time that
        // differs on each run.
        Assert.StartsWith("Ann Lee|120|", await _client.GetStringAsync(board.LeaderboardUrl + "r-code-123/pipe/", TestContext.Current.CancellationToken), StringComparison.Ordinal);
    }

    [Fact]
    public async Task StoppingFreesThePortAndTheScoresOutliveARestart()
    {
        var first = await EmbeddedLeaderboard.StartAsync(Options(), TestContext.Current.CancellationToken);
        await _client.GetStringAsync(first.LeaderboardUrl + "w-code-123/add/Ann/120", TestContext.Current.CancellationToken);
        var port = new Uri(first.BaseUrl).Port;
        // Disposed by hand because stopping is what is tested here; the second call checks that
        // disposing again does not throw.
        await first.DisposeAsync();
        await first.DisposeAsync();

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _client.GetAsync(first.HealthUrl, TestContext.Current.CancellationToken));
        // Binding the same port succeeds only if the board has let go of it. The block closes the
        // listener again before the second board starts.
        using (var listener = new TcpListener(System.Net.IPAddress.Loopback, port))
        {
            listener.Start();
        }

        // Options names the same file in the same folder as before, so this board opens the
        // database the first one left behind.
        await using var second = await EmbeddedLeaderboard.StartAsync(Options(), TestContext.Current.CancellationToken);
        Assert.StartsWith("Ann|120|", await _client.GetStringAsync(second.LeaderboardUrl + "r-code-123/pipe/", TestContext.Current.CancellationToken), StringComparison.Ordinal);
    }

    [Fact]
    public async Task TwoBoardsRunSideBySideOnDifferentPorts()
    {
        // Each board gets its own database file, so the empty download from the second shows that
        // Ann's upload reached only the first.
        await using var one = await EmbeddedLeaderboard.StartAsync(Options("one.db"), TestContext.Current.CancellationToken);
        await using var two = await EmbeddedLeaderboard.StartAsync(Options("two.db"), TestContext.Current.CancellationToken);

        await _client.GetStringAsync(one.LeaderboardUrl + "w-code-123/add/Ann/1", TestContext.Current.CancellationToken);

        Assert.NotEqual(one.BaseUrl, two.BaseUrl);
        Assert.Equal("", await _client.GetStringAsync(two.LeaderboardUrl + "r-code-123/pipe/", TestContext.Current.CancellationToken));
    }

    [Theory]
    [InlineData("", "w-code-123", "Leaderboard:ReadCode is required")]
    [InlineData("r-code-123", "w code", "Leaderboard:WriteCode must be")]
    [InlineData("same-code", "same-code", "must differ")]
    [InlineData("r-code-123", "w-code-123", "Leaderboard:SqlitePath is required", "")]
    public async Task BadOptionsFailTheStartWithTheReason(string read, string write, string reason, string file = "b.db")
    {
        // An empty file name becomes a blank path here, since combining it with the folder would
        // give the folder's own path and miss the "is required" check.
        var options = new EmbeddedLeaderboardOptions { SqlitePath = file.Length == 0 ? " " : Path.Combine(_folder, file), ReadCode = read, WriteCode = write };

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedLeaderboard.StartAsync(options, TestContext.Current.CancellationToken));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnUnusableDatabasePathFailsTheStartNamingTheFile()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file takes the place where the database's parent folder would have to be, so
        // the path cannot be used whatever rights the test runs with.
        var blocker = Path.Combine(_folder, "not-a-folder");
        await File.WriteAllTextAsync(blocker, "x", TestContext.Current.CancellationToken);
        var options = Options(Path.Combine("not-a-folder", "b.db"));

        var error = await Assert.ThrowsAnyAsync<Exception>(() => EmbeddedLeaderboard.StartAsync(options, TestContext.Current.CancellationToken));

        Assert.Contains("not-a-folder", error.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        _client.Dispose();
        // Tests whose start is refused may never have created the folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private EmbeddedLeaderboardOptions Options(string file = "board.db") => new()
    {
        SqlitePath = Path.Combine(_folder, file),
        ReadCode = "r-code-123",
        WriteCode = "w-code-123",
    };
}
