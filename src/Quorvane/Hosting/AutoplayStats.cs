using System.Diagnostics;

namespace Quorvane.App.Hosting;

/// <summary>
/// What the autoplayer measured per frame after its warm-up: wall-clock time and bytes allocated on the game's thread,
/// for every frame and for the climbing frames of runs, the reloads apart, and the garbage collections that happened
/// during frames. Everything is allocated up front, so measuring adds nothing to memory as the runs go on.
/// </summary>
internal sealed class AutoplayStats
{
    private static readonly double MicrosPerTick = 1e6 / Stopwatch.Frequency;
    private readonly int[] _gcAtStart = new int[3];
    private readonly int[] _gcForced = new int[3];
    private long _wallStart;
    private long _wallTicks;

    /// <summary>Frame times in microseconds, all frames.</summary>
    public AutoplayHistogram FrameMicros { get; } = new(0.05, 200_000);

    /// <summary>Frame times in microseconds, the frames of runs in play.</summary>
    public AutoplayHistogram ClimbMicros { get; } = new(0.05, 200_000);

    /// <summary>Bytes allocated per frame, all frames.</summary>
    public AutoplayHistogram FrameBytes { get; } = new(1, 65_536);

    /// <summary>Bytes allocated per frame, the frames of runs in play.</summary>
    public AutoplayHistogram ClimbBytes { get; } = new(1, 65_536);

    /// <summary>Milliseconds of the frames that reloaded the scene.</summary>
    public AutoplayHistogram ReloadMillis { get; } = new(0.01, 100_000);

    /// <summary>True once measuring has begun.</summary>
    public bool Measuring { get; private set; }

    /// <summary>Seconds of wall clock since measuring began.</summary>
    public double WallSeconds => _wallTicks / (double)Stopwatch.Frequency;

    /// <summary>Frames per second of wall clock since measuring began.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? FrameMicros.Count / WallSeconds : 0;

    /// <summary>Begins measuring from the next frame (the frames before are the warm-up).</summary>
    public void Begin()
    {
        Measuring = true;
        for (var g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
        _wallStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Counts one frame: its phase, whether it reloaded the scene, its stopwatch ticks and the bytes it allocated.</summary>
    public void Frame(AutoplayPhase phase, bool reloaded, long ticks, long bytes)
    {
        if (!Measuring) return;
        var micros = ticks * MicrosPerTick;
        FrameMicros.Add(micros);
        FrameBytes.Add(bytes);
        if (phase == AutoplayPhase.Running && !reloaded)
        {
            ClimbMicros.Add(micros);
            ClimbBytes.Add(bytes);
        }
        if (reloaded) ReloadMillis.Add(micros / 1000);
        _wallTicks = Stopwatch.GetTimestamp() - _wallStart;
    }

    /// <summary>Takes the collections that <paramref name="measure"/> forces (a memory reading) out of the counts.</summary>
    public long Forced(Func<long> measure)
    {
        Span<int> before = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var result = measure();
        for (var g = 0; g < 3; g++) _gcForced[g] += GC.CollectionCount(g) - before[g];
        return result;
    }

    /// <summary>Collections of generation <paramref name="generation"/> during the measured frames.</summary>
    public int Collections(int generation) => Measuring ? GC.CollectionCount(generation) - _gcAtStart[generation] - _gcForced[generation] : 0;
}
