namespace Quorvane.Leaderboard.Web;

/// <summary>
/// Refuses a request whose method matches an endpoint's only when case is ignored ("get"): routing compares methods
/// that way, but HTTP methods are case-sensitive, and a "get" must not write a score.
/// </summary>
internal static class ExactMethods
{
    /// <summary>Placed after routing, before anything that acts on the request.</summary>
    public static IApplicationBuilder UseExactMethods(this IApplicationBuilder app) =>
        app.Use(static (context, next) =>
        {
            var allowed = context.GetEndpoint()?.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods;
            if (allowed is null || allowed.Count == 0 || allowed.Contains(context.Request.Method, StringComparer.Ordinal))
            {
                return next(context);
            }

            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = string.Join(", ", allowed);
            context.Response.Headers.CacheControl = "no-store";
            return Task.CompletedTask;
        });
}
