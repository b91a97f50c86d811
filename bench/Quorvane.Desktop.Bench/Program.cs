using BenchmarkDotNet.Running;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// The desktop benchmarks: xvfb-run -a -s "-screen 0 1280x1280x24" dotnet run -c Release --project bench/Quorvane.Desktop.Bench -- --filter '*'.
/// With --ratios [ROUNDS] the frame benchmarks' frames run in alternating turns instead (see <see cref="FrameRatios"/>).
/// </summary>
internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--ratios")
        {
            FrameRatios.Run(args.Length > 1 && int.TryParse(args[1], out var rounds) && rounds > 0 ? rounds : 60);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
