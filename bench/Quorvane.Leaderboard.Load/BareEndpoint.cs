using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Quorvane.Leaderboard.Load;

/// <summary>The yardstick: Kestrel built as the embedded leaderboard builds it, answering constant strings from minimal API routes.</summary>
internal sealed class BareEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;

    private BareEndpoint(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>Like "http://127.0.0.1:41234/".</summary>
    public string BaseUrl { get; }

    /// <summary>Starts on a free loopback port; "/ok" answers "ok" and "/table" answers <paramref name="table"/>.</summary>
    public static async Task<BareEndpoint> StartAsync(string table)
    {
        // The same host as the embedded leaderboard: empty builder, Kestrel core, routing core, no server header.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, 0);
        });
        var app = builder.Build();
        app.MapGet("/ok", () => "ok");
        app.MapGet("/table", () => table);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new BareEndpoint(app, address.TrimEnd('/') + "/");
    }

    public async ValueTask DisposeAsync()
    {
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            await _app.StopAsync(timeout.Token);
        }

        await _app.DisposeAsync();
    }
}
