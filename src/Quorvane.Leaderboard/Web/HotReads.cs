namespace Quorvane.Leaderboard.Web;

/// <summary>
/// Answers the two reads that carry nearly all of the traffic, a board's download and its page, ahead of routing
/// when the kept board is ready and the read code is right: the same status, headers and bytes as their endpoints,
/// without the route values, the endpoint filters and the service scope a routed request allocates. Anything else
/// (another method, a wrong code, a board still being read, another spelling of the path) goes on to routing,
/// which answers it as always. With metrics on every request is routed, so that the request metrics name its route.
/// </summary>
internal static class HotReads
{
    private const string PipeTail = "/pipe";

    /// <summary>Placed after the request log (which still writes its line), before routing.</summary>
    public static IApplicationBuilder UseHotReads(this IApplicationBuilder app)
    {
        var services = app.ApplicationServices;
        var settings = services.GetRequiredService<LeaderboardSettings>();
        if (settings.Metrics)
        {
            return app;
        }

        var pipePrefix = settings.BasePath + "/lb/";
        var pagePrefix = settings.BasePath + "/board/";

        // Resolved at the first request, as the endpoints' own services are: building the app opens no store.
        var codes = new Lazy<AccessCodes>(services.GetRequiredService<AccessCodes>);
        var cache = new Lazy<BoardCache>(services.GetRequiredService<BoardCache>);
        return app.Use((context, next) =>
        {
            var request = context.Request;
            if (!string.Equals(request.Method, HttpMethods.Get, StringComparison.Ordinal) || request.Path.Value is not { } path)
            {
                return next(context);
            }

            var isPage = false;
            ReadOnlySpan<char> code;
            if (path.StartsWith(pipePrefix, StringComparison.Ordinal))
            {
                code = CodeBefore(path.AsSpan(pipePrefix.Length), PipeTail);
            }
            else if (path.StartsWith(pagePrefix, StringComparison.Ordinal))
            {
                code = CodeBefore(path.AsSpan(pagePrefix.Length), "");
                isPage = true;
            }
            else
            {
                return next(context);
            }

            if (code.IsEmpty || !codes.Value.IsReadCode(code))
            {
                return next(context);
            }

            var read = cache.Value.GetAsync(context.RequestAborted);
            if (!read.IsCompletedSuccessfully)
            {
                return next(context);
            }

            var headers = context.Response.Headers;
            headers.CacheControl = "no-store";
            if (isPage)
            {
                headers.ContentSecurityPolicy = BoardPage.ContentSecurityPolicy;
                headers.XContentTypeOptions = "nosniff";
                return read.Result.Page.ExecuteAsync(context);
            }

            return read.Result.Pipe.ExecuteAsync(context);
        });
    }

    // "{code}{tail}" or "{code}{tail}/" gives the code; anything else (more segments, no tail) gives nothing.
    private static ReadOnlySpan<char> CodeBefore(ReadOnlySpan<char> rest, string tail)
    {
        if (rest.EndsWith('/'))
        {
            rest = rest[..^1];
        }

        if (!rest.EndsWith(tail, StringComparison.Ordinal))
        {
            return default;
        }

        var code = rest[..^tail.Length];
        return code.Contains('/') ? default : code;
    }
}
