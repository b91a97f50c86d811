using BenchmarkDotNet.Running;

namespace Quorvane.Run.Bench;

/// <summary>
/// The run benchmarks: dotnet run -c Release --project bench/Quorvane.Run.Bench -- --filter '*'.
/// "--climb FRAMES" plays that many climbing frames without the harness, for a profiler to watch.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--climb" && int.TryParse(args[1], out var frames) && frames > 0)
        {
            ClimbForProfiler.Run(frames);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
