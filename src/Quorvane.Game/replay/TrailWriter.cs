using Quorvane.Engine.Replay;

namespace Quorvane.Game.Replay;

/// <summary>Writes poses one step at a time into one buffer made up front and doubled when full (<see cref="TrailCoding"/>).</summary>
public sealed class TrailWriter
{
    private byte[] _bytes;
    private TrailCoding.Predictor _predictor;

    /// <summary>An empty trail with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public TrailWriter(int capacity) => _bytes = new byte[Math.Max(capacity, TrailCoding.MaxPoseBytes)];

    /// <summary>The encoded poses so far.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, Length);

    /// <summary>Bytes used.</summary>
    public int Length { get; private set; }

    /// <summary>Poses written.</summary>
    public int Steps { get; private set; }

    /// <summary>The buffer's size now (it only grows when a trail outruns it).</summary>
    public int Capacity => _bytes.Length;

    /// <summary>Empties the trail, keeping its buffer.</summary>
    public void Clear()
    {
        Length = 0;
        Steps = 0;
        _predictor = default;
    }

    /// <summary>Adds the pose of the next step.</summary>
    public void Add(GhostPose pose)
    {
        if (Length + TrailCoding.MaxPoseBytes > _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        var x = TrailCoding.Cell(pose.X, TrailCoding.PositionCells);
        var y = TrailCoding.Cell(pose.Y, TrailCoding.PositionCells);
        var cells = TrailCoding.FloorMod(TrailCoding.Cell(pose.Rotation, TrailCoding.RotationCells), TrailCoding.TurnCells);
        var a = TrailCoding.Unwind(_predictor.LastA, cells, _predictor.Any);
        Length = Varint.Write(_bytes, Length, TrailCoding.ZigZag(x - _predictor.PredictX));
        Length = Varint.Write(_bytes, Length, TrailCoding.ZigZag(y - _predictor.PredictY));
        Length = Varint.Write(_bytes, Length, TrailCoding.ZigZag(a - _predictor.PredictA));
        _predictor.Take(x, y, a);
        Steps++;
    }
}
