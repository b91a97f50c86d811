/*
 * Collects log entries in memory so a test can search what was logged, including state values and
 * scopes that the formatted message may omit. Loggers for all categories write to their owner's
 * one queue and read its scope provider. Log turns everything into text at once, so later changes
 * to a logged object don't alter the entry.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>Keeps every log entry (message, state values, scopes, exception) as text.</summary>
internal sealed class CapturingLoggerProvider : ILoggerProvider, ISupportExternalScope
{
    private readonly ConcurrentQueue<CapturedLog> _entries = new();
    private IExternalScopeProvider _scopes = new LoggerExternalScopeProvider();

    public IReadOnlyCollection<CapturedLog> Entries => _entries;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Loggers look up the owner's field on each call, so ones created before this call use the new
    /// provider too.
    /// </summary>
    public void SetScopeProvider(IExternalScopeProvider scopeProvider) => _scopes = scopeProvider;

    public void Dispose()
    {
    }

    private static string Describe(object? state)
    {
        // Null becomes "". With the template "Added {Name}" and Ann, the result is "Added Ann
        // {Name=Ann, {OriginalFormat}=Added {Name}}".
        var text = state?.ToString() ?? "";
        if (state is IEnumerable<KeyValuePair<string, object?>> pairs)
        {
            text += " {" + string.Join(", ", pairs.Select(p => $"{p.Key}={p.Value}")) + "}";
        }

        return text;
    }

    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => owner._scopes.Push(state);

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var scopes = new List<string>();
            // Visits the scopes active at this moment, outermost first.
            owner._scopes.ForEachScope((scope, list) => list.Add(Describe(scope)), scopes);
            owner._entries.Enqueue(new CapturedLog(category, logLevel, formatter(state, exception), Describe(state), scopes, exception?.ToString()));
        }
    }
}

/// <summary>One captured log entry.</summary>
internal sealed record CapturedLog(string Category, LogLevel Level, string Message, string State, IReadOnlyList<string> Scopes, string? Exception)
{
    /// <summary>
    /// One string to search; without an exception it ends in an empty line.
    /// </summary>
    public string AllText => string.Join("\n", [Category, Message, State, .. Scopes, Exception ?? ""]);
}
