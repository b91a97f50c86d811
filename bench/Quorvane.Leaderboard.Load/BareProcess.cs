using System.Diagnostics;

namespace Quorvane.Leaderboard.Load;

/// <summary>
/// The bare endpoint in a process of its own, started from this tool's own assembly: the service is measured in its
/// own process, so the yardstick gets one too (its own thread pool and GC heaps, the same runtime settings), instead
/// of sharing the load client's.
/// </summary>
internal sealed class BareProcess : IDisposable
{
    /// <summary>The argument that makes this tool serve as the bare endpoint.</summary>
    public const string Argument = "--bare-endpoint";

    private readonly Process _process;

    private BareProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>Like "http://127.0.0.1:41234/".</summary>
    public string BaseUrl { get; }

    /// <summary>Starts the child and waits for the address it listens on; "/table" answers <paramref name="table"/>.</summary>
    public static async Task<BareProcess> StartAsync(string table, string folder)
    {
        Directory.CreateDirectory(folder);
        var tableFile = Path.Combine(folder, "bare-table.txt");
        await File.WriteAllTextAsync(tableFile, table);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardInput = true };
        start.ArgumentList.Add(typeof(BareProcess).Assembly.Location);
        start.ArgumentList.Add(Argument);
        start.ArgumentList.Add(tableFile);
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
        if (line is null || !line.StartsWith("http://", StringComparison.Ordinal))
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw new InvalidOperationException($"The bare endpoint did not start (it said '{line}').");
        }

        return new BareProcess(process, line);
    }

    /// <summary>The child's side: serves until its standard input closes (the parent went away or is done).</summary>
    public static async Task<int> ServeAsync(string tableFile)
    {
        await using var bare = await BareEndpoint.StartAsync(await File.ReadAllTextAsync(tableFile));
        Console.WriteLine(bare.BaseUrl);
        while (await Console.In.ReadLineAsync() is not null)
        {
        }

        return 0;
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(5_000))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5_000);
            }
        }
        finally
        {
            _process.Dispose();
        }
    }
}
