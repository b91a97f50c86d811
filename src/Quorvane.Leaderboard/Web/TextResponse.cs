using System.Text;

namespace Quorvane.Leaderboard.Web;

/// <summary>Writes whole text answers.</summary>
internal static class TextResponse
{
    public const string PlainText = "text/plain; charset=utf-8";

    public static Task WriteAsync(HttpContext context, int statusCode, string text, CancellationToken cancellationToken) =>
        WriteAsync(context, statusCode, text, PlainText, cancellationToken);

    /// <summary>Writes a whole body with its length, so simple clients need not handle chunked answers.</summary>
    public static Task WriteAsync(HttpContext context, int statusCode, string text, string contentType, CancellationToken cancellationToken) =>
        WriteAsync(context, statusCode, Encoding.UTF8.GetBytes(text), contentType, cancellationToken);

    /// <summary>Writes a whole body of UTF-8 bytes with its length.</summary>
    public static async Task WriteAsync(HttpContext context, int statusCode, byte[] body, string contentType, CancellationToken cancellationToken)
    {
        context.Response.StatusCode = statusCode;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.Body.WriteAsync(body, cancellationToken);
    }
}
