using BenchmarkDotNet.Running;

namespace Quorvane.Desktop.Bench;

/// <summary>The desktop benchmarks: xvfb-run -a -s "-screen 0 1280x1280x24" dotnet run -c Release --project bench/Quorvane.Desktop.Bench -- --filter '*'.</summary>
internal static class Program
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
