namespace Quorvane.Game.Replay;

/// <summary>
/// How a trail's poses become bytes: each pose is put on a grid (1/512 of a unit, 1/64 of a degree) and each grid value is
/// written as its distance from where the two poses before it say it should be (steady motion, the same change again),
/// as a zig-zag varint. A gun in flight changes its speed a little each step, so most steps take a byte per value, and the
/// grid values come back exact: the error of a pose stays half a grid cell however long the trail.
/// </summary>
public static class TrailCoding
{
    /// <summary>Grid cells per world unit.</summary>
    public const float PositionCells = 512f;

    /// <summary>Grid cells per degree.</summary>
    public const float RotationCells = 64f;

    /// <summary>Grid cells of a whole turn.</summary>
    public const long TurnCells = (long)(360 * RotationCells);

    /// <summary>The largest position error after the grid: half a cell.</summary>
    public const float PositionError = 0.5f / PositionCells;

    /// <summary>The largest rotation error after the grid: half a cell.</summary>
    public const float RotationError = 0.5f / RotationCells;

    /// <summary>The most bytes one pose takes.</summary>
    public const int MaxPoseBytes = 3 * Engine.Replay.Varint.MaxBytes;

    /// <summary>Grid values of the steps so far, shared by the writer and the reader so both predict alike.</summary>
    internal struct Predictor
    {
        private long _x1, _x2, _y1, _y2, _a1, _a2;
        private int _seen;

        public readonly long PredictX => Predict(_x1, _x2);

        public readonly long PredictY => Predict(_y1, _y2);

        public readonly long PredictA => Predict(_a1, _a2);

        // The rotation is kept unwound (turns counted on), so a turn through 360 is no jump.
        public void Take(long x, long y, long unwoundA)
        {
            (_x2, _x1) = (_x1, x);
            (_y2, _y1) = (_y1, y);
            (_a2, _a1) = (_a1, unwoundA);
            if (_seen < 2) _seen++;
        }

        public readonly long LastA => _a1;

        public readonly bool Any => _seen > 0;

        private readonly long Predict(long last, long before) => _seen switch
        {
            0 => 0,
            1 => last,
            _ => 2 * last - before,
        };
    }

    internal static long Cell(float value, float cells) => (long)Math.Round((double)value * cells);

    internal static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));

    internal static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    // The unwound rotation closest to the last one that shows the given angle.
    internal static long Unwind(long lastUnwound, long cells, bool any)
    {
        if (!any) return cells;
        var turn = lastUnwound - FloorMod(lastUnwound, TurnCells);
        var candidate = turn + cells;
        if (candidate - lastUnwound > TurnCells / 2) candidate -= TurnCells;
        else if (lastUnwound - candidate > TurnCells / 2) candidate += TurnCells;
        return candidate;
    }

    internal static long FloorMod(long v, long m)
    {
        var r = v % m;
        return r < 0 ? r + m : r;
    }
}
