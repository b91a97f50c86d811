using System.Globalization;
using BenchmarkDotNet.Running;
using Quorvane.Leaderboard.Bench.Queue;

namespace Quorvane.Leaderboard.Bench;

/// <summary>Runs the benchmarks picked on the command line (e.g. --filter '*'), or the queue comparison (--queue [jobs] [redis]).</summary>
public static class Program
{
    public static async Task Main(string[] args)
    {
        if (args is ["--queue", ..])
        {
            var jobs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20_000;
            await QueueComparison.RunAsync(args.Length > 2 ? args[2] : "127.0.0.1:6379", jobs);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
