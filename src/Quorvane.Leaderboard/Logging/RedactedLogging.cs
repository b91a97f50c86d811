using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Quorvane.Leaderboard.Logging;

/// <summary>Registers the code-masking logger factory in place of the plain one.</summary>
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
