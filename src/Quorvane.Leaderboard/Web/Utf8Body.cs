using Microsoft.AspNetCore.Http.Metadata;

namespace Quorvane.Leaderboard.Web;

/// <summary>
/// A typed result for a body kept ready as UTF-8 bytes (the board's table and page): status 200, its type and length,
/// then one write. The framework's byte result goes through range and precondition handling these bodies never use.
/// </summary>
internal sealed class Utf8Body(byte[] body, string contentType) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IEndpointMetadataProvider
{
    public int? StatusCode => StatusCodes.Status200OK;

    public string ContentType => contentType;

    public static void PopulateMetadata(System.Reflection.MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(byte[]), [PlainText.ContentType, PlainText.Html]));

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        // Straight to the response's pipe, past the stream that wraps it.
        var write = response.BodyWriter.WriteAsync(body, httpContext.RequestAborted);
        return write.IsCompletedSuccessfully ? Task.CompletedTask : WriteLaterAsync(write);
    }

    private static async Task WriteLaterAsync(ValueTask<System.IO.Pipelines.FlushResult> write) => await write;
}
