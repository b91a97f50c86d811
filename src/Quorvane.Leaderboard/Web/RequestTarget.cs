using Microsoft.AspNetCore.Http.Features;

namespace Quorvane.Leaderboard.Web;

/// <summary>The request's path as the client sent it: still escaped, so "%0A" stays three characters.</summary>
internal static class RequestTarget
{
    /// <summary>The raw path without the query; the decoded path when the server kept no raw target.</summary>
    public static string RawPath(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(raw))
        {
            return context.Request.PathBase.Value + context.Request.Path.Value;
        }

        if (raw[0] != '/')
        {
            // Absolute form ("http://host/lb/..."): keep the path part.
            var authority = raw.IndexOf("://", StringComparison.Ordinal);
            var slash = authority < 0 ? -1 : raw.IndexOf('/', authority + 3);
            raw = slash < 0 ? "/" : raw[slash..];
        }

        var end = raw.AsSpan().IndexOfAny('?', '#');
        return end < 0 ? raw : raw[..end];
    }
}
