using Microsoft.Extensions.Logging;

namespace Quorvane.Leaderboard.Logging;

/// <summary>Wraps the app's logger factory so that every logger, the framework's included, masks codes.</summary>
internal sealed class RedactingLoggerFactory(ILoggerFactory inner, LogRedactor redactor) : ILoggerFactory
{
    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    public ILogger CreateLogger(string categoryName) => new RedactingLogger(inner.CreateLogger(categoryName), redactor);

    // The wrapped factory is created for this wrapper alone, so it ends with it.
    public void Dispose() => inner.Dispose();
}
