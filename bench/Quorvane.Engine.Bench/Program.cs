/*
 * Runs StoreFrameTimes after --store-frames, with 200,000 frames unless a count follows, and
 * otherwise hands the arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Quorvane.Engine.Bench;

if (args is ["--store-frames", ..])
{
    StoreFrameTimes.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200_000);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

internal sealed partial class Program;
