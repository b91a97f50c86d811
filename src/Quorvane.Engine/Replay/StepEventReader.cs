namespace Quorvane.Engine.Replay;

/// <summary>Reads the events of a <see cref="StepEventLog"/> back in order; damaged bytes end the reading with <see cref="Damaged"/> set instead of throwing.</summary>
public struct StepEventReader(ReadOnlyMemory<byte> bytes)
{
    private int _offset;
    private long _step;

    /// <summary>True once the bytes held something that is not an event (cut short, or a step beyond any run).</summary>
    public bool Damaged { get; private set; }

    /// <summary>The next event; false at the end of the bytes or at damage.</summary>
    public bool Next(out long step, out int code)
    {
        step = 0;
        code = 0;
        var span = bytes.Span;
        if (Damaged || _offset >= span.Length) return false;
        if (!Varint.TryRead(span, ref _offset, out var value) || value / StepEventLog.Codes > MaxGap)
        {
            Damaged = true;
            return false;
        }
        _step += (long)(value / StepEventLog.Codes);
        code = (int)(value % StepEventLog.Codes);
        step = _step;
        return true;
    }

    /// <summary>The longest gap between two events that a reading accepts: a day of steps at 50 a second, far beyond any run.</summary>
    public const long MaxGap = 50L * 60 * 60 * 24;
}
