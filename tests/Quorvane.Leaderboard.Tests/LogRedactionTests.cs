/*
 * Checks masking at two levels, reading the result from a CapturingLoggerProvider each time. The
 * first test sends requests to a full host at trace level and searches every captured entry for
 * both codes. The second wraps a plain logger factory in RedactingLoggerFactory and follows a
 * single warning through message, values, scopes and exception.
 */
using Microsoft.Extensions.Logging;
using Quorvane.Leaderboard.Logging;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests;

/// <summary>No code reaches a log, whether our request line or the framework's own hosting logs.</summary>
public sealed class LogRedactionTests
{
    [Fact]
    public async Task NoCodeAppearsInAnyLogEntryAtTraceLevel()
    {
        var logs = new CapturingLoggerProvider();
        // Leaving this block disposes the host before the entries are read, so whatever it logs
        // while stopping is searched as well.
        await using (var host = await LeaderboardTestHost.StartAsync(logging: l => l.SetMinimumLevel(LogLevel.Trace).AddProvider(logs)))
        {
            var w = LeaderboardTestHost.WriteCode;
            var r = LeaderboardTestHost.ReadCode;
            // The codes appear in valid, refused and unmatched paths, in capitals, in a query
            // string, and before an escaped slash that keeps "add" in the same segment as the
            // code.
            foreach (var target in new[]
            {
                $"/lb/{w}/add/Ann/10",
                $"/lb/{w}/add/a%7cb/10",
                $"/lb/{w.ToUpperInvariant()}/add/Ann/10",
                $"/lb/{r}/pipe/",
                $"/board/{r}",
                $"/lb/{w}/nothing-here",
                $"/elsewhere?code={w}",
                $"/lb/{w}%2Fadd/Ann/1",
            })
            {
                await RawHttp.GetAsync(host.Server, target);
            }
        }

        var entries = logs.Entries.ToArray();
        // The search below would also pass on an empty log, so these checks first prove that the
        // framework's request line, its path scope and the service's own masked lines were
        // captured.
        Assert.Contains(entries, e => e.Category == "Microsoft.AspNetCore.Hosting.Diagnostics" && e.Message.StartsWith("Request starting", StringComparison.Ordinal));
        Assert.Contains(entries, e => e.Scopes.Any(s => s.Contains("RequestPath", StringComparison.Ordinal)));
        Assert.Contains(entries, e => e.Category == RequestLogMiddleware.Category && e.Message.Contains("/lb/***/add/Ann/10", StringComparison.Ordinal));
        Assert.Contains(entries, e => e.Category == RequestLogMiddleware.Category && e.Message.Contains("/board/***", StringComparison.Ordinal));
        foreach (var entry in entries)
        {
            // Case is ignored because one target carried the write code in capitals.
            Assert.DoesNotContain(LeaderboardTestHost.WriteCode, entry.AllText, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(LeaderboardTestHost.ReadCode, entry.AllText, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void CodesAreMaskedInMessagesValuesScopesAndExceptions()
    {
        var logs = new CapturingLoggerProvider();
        // Only this code is known to the redactor. "anything" and "other-code" must be masked for
        // their place after "/lb/" and "/board/" alone.
        var redactor = new LogRedactor(["s3cret-code"]);
        using var inner = LoggerFactory.Create(l => l.SetMinimumLevel(LogLevel.Trace).AddProvider(logs));
        using var factory = new RedactingLoggerFactory(inner, redactor);
        var logger = factory.CreateLogger("test");

        // One scope is plain text and the other holds key and value pairs, with the code in
        // capitals.
        using (logger.BeginScope("scope with s3cret-code"))
        using (logger.BeginScope(new Dictionary<string, object?> { ["Path"] = "/x/S3CRET-CODE/y" }))
        {
            logger.LogWarning(new InvalidOperationException("failed at /lb/anything/pipe for s3cret-code"), "Fetching {Url} for {Count}", "http://h/board/other-code", 3);
        }

        logger.LogInformation("nothing secret here {Count}", 5);

        var masked = logs.Entries.First();
        Assert.DoesNotContain("s3cret-code", masked.AllText, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("other-code", masked.AllText, StringComparison.Ordinal);
        Assert.DoesNotContain("anything", masked.AllText, StringComparison.Ordinal);
        Assert.Contains("Fetching http://h/board/*** for 3", masked.Message, StringComparison.Ordinal);
        // Masking must leave the exception's type readable for whoever diagnoses the failure.
        Assert.Contains("InvalidOperationException", masked.Exception, StringComparison.Ordinal);
        // The last entry holds no code and must come through unchanged.
        Assert.Equal("nothing secret here 5", logs.Entries.Last().Message);
    }
}
