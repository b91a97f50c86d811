using Quorvane.Engine.Replay;

namespace Quorvane.Game.Replay;

/// <summary>Reads a trail's poses back in step order, one at a time, without allocating.</summary>
public struct TrailReader
{
    private readonly byte[] _bytes;
    private int _at;
    private TrailCoding.Predictor _predictor;

    public TrailReader(byte[] bytes)
    {
        _bytes = bytes;
        _at = 0;
        _predictor = default;
        Read = 0;
    }

    /// <summary>Poses read so far: the step of the last pose given.</summary>
    public int Read { get; private set; }

    /// <summary>True once every byte has been read.</summary>
    public readonly bool AtEnd => _bytes is null || _at >= _bytes.Length;

    /// <summary>The next step's pose; false at the end of the trail or at bytes that are no pose.</summary>
    public bool Next(out GhostPose pose)
    {
        pose = default;
        if (AtEnd) return false;
        var span = (ReadOnlySpan<byte>)_bytes;
        var at = _at;
        if (!Varint.TryRead(span, ref at, out var rx) || !Varint.TryRead(span, ref at, out var ry) || !Varint.TryRead(span, ref at, out var ra))
            return false;
        _at = at;
        var x = _predictor.PredictX + TrailCoding.UnZigZag(rx);
        var y = _predictor.PredictY + TrailCoding.UnZigZag(ry);
        var a = _predictor.PredictA + TrailCoding.UnZigZag(ra);
        _predictor.Take(x, y, a);
        Read++;
        pose = new GhostPose(
            (float)(x / (double)TrailCoding.PositionCells),
            (float)(y / (double)TrailCoding.PositionCells),
            (float)(TrailCoding.FloorMod(a, TrailCoding.TurnCells) / (double)TrailCoding.RotationCells));
        return true;
    }
}
