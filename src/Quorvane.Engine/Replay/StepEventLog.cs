namespace Quorvane.Engine.Replay;

/// <summary>
/// What happened at which physics step, kept compact: each event is one varint of the steps since the previous event
/// times <see cref="Codes"/> plus the event's code, so a press and its release a few steps apart take a byte each. The
/// buffer is made once and doubles when full, so recording a climbing frame allocates nothing.
/// </summary>
public sealed class StepEventLog
{
    /// <summary>How many event codes there are (0 to 7).</summary>
    public const int Codes = 8;

    private byte[] _bytes;
    private long _lastStep;

    /// <summary>An empty log with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public StepEventLog(int capacity = 4096) => _bytes = new byte[Math.Max(capacity, Varint.MaxBytes)];

    /// <summary>The encoded bytes so far.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, Length);

    /// <summary>How many bytes are used.</summary>
    public int Length { get; private set; }

    /// <summary>How many events are recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Empties the log, keeping its buffer.</summary>
    public void Clear()
    {
        Length = 0;
        Count = 0;
        _lastStep = 0;
    }

    /// <summary>Records an event at a step no earlier than the previous event's.</summary>
    public void Add(long step, int code)
    {
        if ((uint)code >= Codes) throw new ArgumentOutOfRangeException(nameof(code), code, $"Event codes run from 0 to {Codes - 1}.");
        if (step < _lastStep) throw new ArgumentOutOfRangeException(nameof(step), step, $"Events come in step order; the last was at step {_lastStep}.");
        if (Length + Varint.MaxBytes > _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        Length = Varint.Write(_bytes, Length, (ulong)(step - _lastStep) * Codes + (ulong)code);
        _lastStep = step;
        Count++;
    }
}
