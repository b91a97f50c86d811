namespace Quorvane.Leaderboard.Web;

/// <summary>Whether an operator named the addresses the ASP.NET Core way, which then win over Leaderboard:Port.</summary>
internal static class ServerAddresses
{
    /// <summary>
    /// True when any of Kestrel:Endpoints, urls (--urls, ASPNETCORE_URLS), http_ports or https_ports
    /// (ASPNETCORE_HTTP_PORTS, ASPNETCORE_HTTPS_PORTS) is set; Kestrel and the host then order them among themselves.
    /// </summary>
    public static bool AreConfigured(IConfiguration configuration) =>
        !string.IsNullOrWhiteSpace(configuration["urls"])
        || !string.IsNullOrWhiteSpace(configuration["http_ports"])
        || !string.IsNullOrWhiteSpace(configuration["https_ports"])
        || configuration.GetSection("Kestrel:Endpoints").GetChildren().Any();
}
