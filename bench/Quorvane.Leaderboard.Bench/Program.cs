using BenchmarkDotNet.Running;

namespace Quorvane.Leaderboard.Bench;

/// <summary>Runs the benchmarks picked on the command line (e.g. --filter '*').</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
