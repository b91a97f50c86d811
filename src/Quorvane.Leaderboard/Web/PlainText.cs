using Microsoft.AspNetCore.Http.HttpResults;

namespace Quorvane.Leaderboard.Web;

/// <summary>The service's text answers as typed results: UTF-8 with their length, so simple clients need no chunked reading.</summary>
internal static class PlainText
{
    public const string ContentType = "text/plain; charset=utf-8";

    public const string Html = "text/html; charset=utf-8";

    public static ContentHttpResult Result(int statusCode, string text) => TypedResults.Text(text, ContentType, statusCode: statusCode);

    public static Utf8Body Bytes(byte[] body, string contentType = ContentType) => new(body, contentType);
}
