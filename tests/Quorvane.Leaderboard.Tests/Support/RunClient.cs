using System.Net.Http.Headers;
using System.Text;
using Quorvane.Leaderboard.Verification;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>The verified-run protocol as a client speaks it, over the real HTTP pipeline of a test host.</summary>
internal static class RunClient
{
    public const string TokenKey = "test-run-token-key-5c1e";

    public static async Task<(int Status, string Body)> UploadAsync(this LeaderboardTestHost host, byte[] recording, string name = "Ann", int score = 0, string? token = null, string code = LeaderboardTestHost.WriteCode)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{host.Server}runs/{code}?name={Uri.EscapeDataString(name)}&score={score}")
        {
            Content = new ByteArrayContent(recording),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        if (token is not null) request.Headers.TryAddWithoutValidation("Run-Token", token);
        using var response = await host.Client.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Uploads and waits for the verdict: "verified N", "unverified N" or "refused …".</summary>
    public static async Task<string> UploadAndWaitAsync(this LeaderboardTestHost host, byte[] recording, string name = "Ann", int score = 0, string? token = null)
    {
        var (status, id) = await host.UploadAsync(recording, name, score, token);
        Assert.True(status == 202, $"{status} {id}");
        return await host.VerdictAsync(id);
    }

    public static async Task<(int Status, string Body)> StatusAsync(this LeaderboardTestHost host, string id)
    {
        using var response = await host.Client.GetAsync($"{host.Server}runs/{LeaderboardTestHost.ReadCode}/{id}");
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static async Task<string> VerdictAsync(this LeaderboardTestHost host, string id)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            var (status, body) = await host.StatusAsync(id);
            Assert.Equal(200, status);
            if (body != "pending") return body;
            Assert.True(DateTime.UtcNow < deadline, $"run {id} still pending after a minute");
            await Task.Delay(20);
        }
    }

    /// <summary>A token for <paramref name="seed"/> issued at the host's clock now, signed with <see cref="TokenKey"/> (or another key).</summary>
    public static string Token(this LeaderboardTestHost host, int seed, string key = TokenKey, DateOnly? daily = null) =>
        RunToken.New(seed, host.Clock.Now, daily).Sign(Encoding.UTF8.GetBytes(key));

    /// <summary>Moves the host's clock past the run's length, as a real run's wall time would pass.</summary>
    public static void PlayOut(this LeaderboardTestHost host, RecordedRun run) =>
        host.Clock.Advance(TimeSpan.FromSeconds(run.Recording.Result.DeathStep * 0.02 + 1));
}
