using System.Net.Http.Headers;

namespace Quorvane.Leaderboard.Load;

/// <summary>
/// Keeps a service's verifiers busy: uploads recorded runs to its /runs/ endpoint in bursts (all of a burst at once,
/// the next once every run of the last has its verdict) until stopped, so a download phase can be measured while
/// runs are replayed. Waiting for the verdicts keeps the queue from growing past what the verifiers can take.
/// </summary>
internal sealed class VerificationBurst(string baseUrl, string readCode, string writeCode, IReadOnlyList<byte[]> recordings, int burst)
{
    private long _verdicts;
    private long _failed;

    /// <summary>Runs replayed to a verdict.</summary>
    public long Verdicts => Interlocked.Read(ref _verdicts);

    /// <summary>Uploads not answered 202, verdicts that never came, or failed requests.</summary>
    public long Failed => Interlocked.Read(ref _failed);

    /// <summary>Reads the .qrpl files of a folder; none is a mistake worth saying.</summary>
    public static IReadOnlyList<byte[]> Load(string folder)
    {
        var files = Directory.GetFiles(folder, "*.qrpl").Order(StringComparer.Ordinal).ToArray();
        return files.Length > 0 ? files.Select(File.ReadAllBytes).ToArray() : throw new InvalidOperationException($"No .qrpl recordings in {folder}.");
    }

    public async Task RunAsync(CancellationToken stop)
    {
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
        var n = 0L;
        while (!stop.IsCancellationRequested)
        {
            await Task.WhenAll(Enumerable.Range(0, burst).Select(_ => OneAsync(http, Interlocked.Increment(ref n))));
        }
    }

    private async Task OneAsync(HttpClient http, long n)
    {
        try
        {
            using var content = new ByteArrayContent(recordings[(int)(n % recordings.Count)]);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var answer = await http.PostAsync($"runs/{writeCode}?name=v{n}&score=1", content);
            var id = await answer.Content.ReadAsStringAsync();
            if ((int)answer.StatusCode != 202)
            {
                Interlocked.Increment(ref _failed);
                return;
            }

            while (await http.GetStringAsync($"runs/{readCode}/{id}") == "pending")
            {
                await Task.Delay(20);
            }

            Interlocked.Increment(ref _verdicts);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Interlocked.Increment(ref _failed);
        }
    }
}
