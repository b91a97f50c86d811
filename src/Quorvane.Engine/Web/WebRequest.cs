using Quorvane.Engine.Routines;

namespace Quorvane.Engine.Web;

/// <summary>
/// One GET request: pending until <see cref="IsDone"/>, then either succeeded with <see cref="Text"/> or failed
/// with <see cref="Error"/>. Completed once, on any thread; safe to read from the main thread at any time.
/// </summary>
public sealed class WebRequest : IWaitable
{
    private int _claimed;
    private volatile bool _done;

    internal WebRequest(string url) => Url = url;

    /// <summary>The URL as requested.</summary>
    public string Url { get; }

    /// <summary>Whether the request has finished, with success or with an error.</summary>
    public bool IsDone => _done;

    /// <summary>True once finished with a 2xx answer.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The HTTP status code of the answer, or 0 when there was none.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of the answer ("" while pending or when there was none); also kept for error answers.</summary>
    public string Text { get; private set; } = "";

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

    /// <summary>Finishes with an error; false when the request had already finished.</summary>
    internal bool TryFail(string error, int statusCode = 0, string text = "") => Finish(false, statusCode, text, error);

    private bool Finish(bool succeeded, int statusCode, string text, string? error)
    {
        // A time-out and a late answer can race; the first one wins and the other is dropped.
        if (Interlocked.Exchange(ref _claimed, 1) != 0)
        {
            return false;
        }

        Succeeded = succeeded;
        StatusCode = statusCode;
        Text = text;
        Error = error;

        // The volatile write publishes the results above: whoever reads IsDone == true sees them all.
        _done = true;
        return true;
    }
}
