using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Quorvane.Leaderboard.Logging;

/// <summary>Registers the code-masking logger factory in place of the plain one.</summary>
/// <remarks>
/// A wrapper of our own because the codes sit inside URL paths that the framework logs itself ("Request starting GET
/// .../lb/{code}/add/...", Kestrel's bad-request lines, exception messages): Microsoft.Extensions.Compliance.Redaction
/// only redacts values a logging call marks with a data classification, which those lines never do, and ASP.NET
/// Core's HTTP logging writes the decoded path (a "%0A" becomes a line break again) at one fixed level.
/// </remarks>
internal static class RedactedLogging
{
    public static IServiceCollection AddRedactedLogging(this IServiceCollection services, LeaderboardSettings settings)
    {
        services.AddLogging();
        services.TryAddSingleton(new LogRedactor([settings.ReadCode, settings.WriteCode]));
        var original = services.Last(d => d.ServiceType == typeof(ILoggerFactory));
        services.RemoveAll<ILoggerFactory>();
        services.AddSingleton<ILoggerFactory>(sp => new RedactingLoggerFactory(CreateInner(sp, original), sp.GetRequiredService<LogRedactor>()));
        return services;
    }

    private static ILoggerFactory CreateInner(IServiceProvider sp, ServiceDescriptor original)
    {
        if (original.ImplementationInstance is ILoggerFactory instance)
        {
            return instance;
        }

        if (original.ImplementationFactory is { } factory)
        {
            return (ILoggerFactory)factory(sp);
        }

        if (original.ImplementationType == typeof(LoggerFactory))
        {
            return new LoggerFactory(
                sp.GetServices<ILoggerProvider>(),
                sp.GetRequiredService<IOptionsMonitor<LoggerFilterOptions>>(),
                sp.GetService<IOptions<LoggerFactoryOptions>>(),
                sp.GetService<IExternalScopeProvider>());
        }

        return (ILoggerFactory)ActivatorUtilities.CreateInstance(sp, original.ImplementationType!);
    }
}
