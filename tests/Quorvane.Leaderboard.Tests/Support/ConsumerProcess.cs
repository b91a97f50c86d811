/*
 * Runs QueueConsumer.dll under dotnet and sorts its standard output into jobs taken and jobs
 * acknowledged. Lines arrive on background threads, hence the concurrent queues, and a test has to
 * wait for an expected job to appear. After Kill, a job found in Took but not in Acked is one the
 * consumer reported taking without reporting its acknowledgement.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>tools/QueueConsumer in a child process, with the jobs it says it took and acknowledged.</summary>
internal sealed class ConsumerProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _took = new();
    private readonly ConcurrentQueue<string> _acked = new();

    private ConsumerProcess(Process process) => _process = process;

    public IReadOnlyCollection<string> Took => _took;

    public IReadOnlyCollection<string> Acked => _acked;

    public static ConsumerProcess Start(string redis, string prefix, TimeSpan work, TimeSpan claimIdle)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "QueueConsumer.dll");
        Assert.True(File.Exists(tool), $"the consumer tool is missing at {tool}");
        var process = new Process
        {
            StartInfo = new ProcessStartInfo("dotnet", [tool, redis, prefix, Ms(work), Ms(claimIdle)])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            },
        };
        var consumer = new ConsumerProcess(process);
        // Attached before reading begins so no line is missed; BeginOutputReadLine itself needs a
        // started process.
        process.OutputDataReceived += (_, e) => consumer.Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        return consumer;
    }

    /// <summary>SIGKILL: no acknowledgement, no goodbye.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Waits up to ten seconds for the exit, so the test normally continues with the consumer
        // gone.
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        // Lets a test that already called Kill dispose as usual.
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    /// <summary>
    /// Drops fractions of a millisecond: 1.5 s gives "1500", 0.9 ms gives "0".
    /// </summary>
    private static string Ms(TimeSpan span) => ((int)span.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    private void Add(string? line)
    {
        // "took 42" queues "42" and "acked 42" likewise; other lines, and the null that ends the
        // stream, are ignored.
        if (line?.StartsWith("took ", StringComparison.Ordinal) == true)
        {
            _took.Enqueue(line[5..]);
        }
        else if (line?.StartsWith("acked ", StringComparison.Ordinal) == true)
        {
            _acked.Enqueue(line[6..]);
        }
    }
}
