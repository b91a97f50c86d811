using Quorvane.Engine.Routines;

namespace Quorvane.Engine.Web;

/// <summary>
/// One request: pending until <see cref="IsDone"/>, then either succeeded with <see cref="Text"/> or failed
/// with <see cref="Error"/>. Completed once, on any thread; safe to read from the main thread at any time.
/// </summary>
public sealed class WebRequest : IWaitable
{
    private int _claimed;
    private volatile bool _done;

    internal WebRequest(string url, string method = "GET", byte[]? body = null, IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        Url = url;
        Method = method;
        Body = body ?? [];
        Headers = headers ?? [];
    }

    /// <summary>The URL as requested.</summary>
    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>The bytes sent with a POST; empty for a GET.</summary>
    public byte[] Body { get; }

    /// <summary>The headers added to the request.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    /// <summary>Whether the request has finished, with success or with an error.</summary>
    public bool IsDone => _done;

    /// <summary>True once finished with a 2xx answer.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The HTTP status code of the answer, or 0 when there was none.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of the answer ("" while pending or when there was none); also kept for error answers.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The answer's bytes as received (empty while pending or when there was none); <see cref="Text"/> is their UTF-8 reading.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>Null while pending and on success; otherwise "HTTP 404 Not Found", "timeout" or the fault's message.</summary>
    public string? Error { get; private set; }

    internal static WebRequest Failed(string url, string error)
    {
        var request = new WebRequest(url);
        request.TryFail(error);
        return request;
    }

    /// <summary>Finishes with success; false when the request had already finished.</summary>
    internal bool TryComplete(int statusCode, string text) => Finish(true, statusCode, text, null);

    /// <summary>Finishes with success and the answer's bytes; false when the request had already finished.</summary>
    internal bool TryComplete(int statusCode, byte[] bytes) => Finish(true, statusCode, System.Text.Encoding.UTF8.GetString(bytes), null, bytes);

    /// <summary>Finishes with an error; false when the request had already finished.</summary>
    internal bool TryFail(string error, int statusCode = 0, string text = "") => Finish(false, statusCode, text, error);

    private bool Finish(bool succeeded, int statusCode, string text, string? error, byte[]? bytes = null)
    {
        // A time-out and a late answer can race; the first one wins and the other is dropped.
        if (Interlocked.Exchange(ref _claimed, 1) != 0)
        {
            return false;
        }

        Succeeded = succeeded;
        StatusCode = statusCode;
        Text = text;
        Bytes = bytes ?? System.Text.Encoding.UTF8.GetBytes(text);
        Error = error;

        // The volatile write publishes the results above: whoever reads IsDone == true sees them all.
        _done = true;
        return true;
    }
}
