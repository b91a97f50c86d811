/*
 * Passes log calls to the inner logger with scopes, messages and exceptions replaced by redacted
 * forms built from one shared redactor.
 */
using Microsoft.Extensions.Logging;

namespace Quorvane.Leaderboard.Logging;

/// <summary>A logger that masks codes in messages, values, scopes and exceptions before any provider sees them.</summary>
internal sealed class RedactingLogger(ILogger inner, LogRedactor redactor) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => inner.BeginScope(new RedactedScope(state, redactor));

    public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!inner.IsEnabled(logLevel))
        {
            return;
        }

        // The caller's formatter runs here on the raw state, so masking sees the finished text as
        // well as the values.
        var masked = RedactedState.Create(state, formatter(state, exception), redactor);
        var safeException = RedactedException.From(exception, redactor);
        if (masked is null)
        {
            // No masked state means the original goes on with its own formatter, which now
            // receives the redacted exception.
            inner.Log(logLevel, eventId, state, safeException, formatter);
            return;
        }

        inner.Log(logLevel, eventId, masked, safeException, static (s, _) => s.Text);
    }
}
