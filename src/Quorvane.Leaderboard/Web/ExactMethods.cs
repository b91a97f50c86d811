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
            if (allowed is null || allowed.Count == 0 || Contains(allowed, context.Request.Method))
            {
                return next(context);
            }

            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = string.Join(", ", allowed);
            context.Response.Headers.CacheControl = "no-store";
            return Task.CompletedTask;
        });

    // A plain indexed loop: it runs on every request, and needs no enumerator whatever list type the metadata holds.
    private static bool Contains(IReadOnlyList<string> methods, string method)
    {
        for (var i = 0; i < methods.Count; i++)
        {
            if (string.Equals(methods[i], method, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
