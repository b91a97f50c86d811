namespace Quorvane.Leaderboard.Web;

/// <summary>
/// Gives an upload whose name is "." or ".." its path back. The game escapes such a name to "%2e" or "%2e%2e" so
/// that it stays one segment, but Kestrel decodes those and folds them like the dot segments they spell, which
/// would leave ".../add/1964" (refused) or ".../lb/{code}/1964" (no endpoint at all).
/// </summary>
internal static class DotNameUploads
{
    /// <summary>Restores such a path before routing sees it; every other request passes untouched.</summary>
    public static IApplicationBuilder UseDotNameUploads(this IApplicationBuilder app) =>
        app.Use(static (context, next) =>
        {
            Restore(context);
            return next(context);
        });

    private static void Restore(HttpContext context)
    {
        if (context.Request.PathBase.HasValue)
        {
            return;
        }

        var raw = RequestTarget.RawPath(context);
        if (raw.IndexOf("%2e", StringComparison.OrdinalIgnoreCase) < 0)
        {
            return;
        }

        // "", base path segments..., "lb", code, "add", name, score
        var segments = raw.Split('/');
        if (segments.Length < 6 || segments[^3] != "add" || segments[^5] != "lb" || DotName(segments[^2]) is not { } name)
        {
            return;
        }

        // An escaped or dotted code or base path is left to the usual handling; the score segment is checked later.
        if (segments[..^2].Any(s => s.Contains('%', StringComparison.Ordinal) || s is "." or ".."))
        {
            return;
        }

        context.Request.Path = new PathString(string.Join('/', segments[..^2]) + "/" + name + "/" + segments[^1]);
    }

    private static string? DotName(string segment) =>
        segment.Equals("%2e", StringComparison.OrdinalIgnoreCase) ? "."
        : segment.Equals("%2e%2e", StringComparison.OrdinalIgnoreCase) ? ".."
        : null;
}
