namespace Quorvane.Leaderboard.Logging;

/// <summary>Stands in for an exception whose message or trace held a code.</summary>
internal sealed class RedactedException : Exception
{
    private readonly string _text;

    private RedactedException(string message, string text)
        : base(message)
    {
        _text = text;
    }

    /// <summary>The exception itself when it holds no code, else a masked stand-in.</summary>
    public static Exception? From(Exception? exception, LogRedactor redactor)
    {
        if (exception is null)
        {
            return null;
        }

        var text = exception.ToString();
        var masked = redactor.MaskCodes(text);
        return ReferenceEquals(masked, text)
            ? exception
            : new RedactedException(redactor.MaskCodes(exception.Message), masked);
    }

    public override string ToString() => _text;
}
