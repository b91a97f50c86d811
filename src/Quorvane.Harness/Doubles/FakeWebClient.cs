using Quorvane.Engine.Web;

namespace Quorvane.Harness.Doubles;

/// <summary>
/// A web client for tests: requests stay pending until the test completes them, with scripted answers chosen by
/// URL prefix (the latest matching script wins) or one by one.
/// </summary>
public sealed class FakeWebClient : IWebClient
{
    private readonly List<WebRequest> _requests = [];
    private readonly List<(string Prefix, int Status, byte[] Body, string? Error)> _scripts = [];

    /// <summary>When true, a request with a matching script completes inside <see cref="Get"/>.</summary>
    public bool CompleteAtOnce { get; set; }

    /// <summary>Every request made, oldest first.</summary>
    public IReadOnlyList<WebRequest> Requests => _requests;

    /// <summary>The URLs of every request made, oldest first.</summary>
    public IReadOnlyList<string> Urls => [.. _requests.Select(r => r.Url)];

    /// <summary>The requests not yet completed, oldest first.</summary>
    public IReadOnlyList<WebRequest> Pending => [.. _requests.Where(r => !r.IsDone)];

    /// <summary>Requests whose URL starts with <paramref name="urlPrefix"/> succeed with <paramref name="text"/>.</summary>
    public FakeWebClient Answer(string urlPrefix, string text) => Answer(urlPrefix, 200, text);

    /// <summary>Requests whose URL starts with <paramref name="urlPrefix"/> get HTTP <paramref name="status"/> with
    /// <paramref name="text"/>: a 2xx succeeds, anything else fails with "HTTP status" as a real server's answer does.</summary>
    public FakeWebClient Answer(string urlPrefix, int status, string text) => AnswerBytes(urlPrefix, status, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Requests whose URL starts with <paramref name="urlPrefix"/> get HTTP <paramref name="status"/> with <paramref name="bytes"/>.</summary>
    public FakeWebClient AnswerBytes(string urlPrefix, int status, byte[] bytes)
    {
        _scripts.Add((urlPrefix, status, bytes, status is >= 200 and < 300 ? null : $"HTTP {status}"));
        return this;
    }

    /// <summary>Requests whose URL starts with <paramref name="urlPrefix"/> fail with <paramref name="error"/> and no answer (status 0).</summary>
    public FakeWebClient AnswerError(string urlPrefix, string error)
    {
        _scripts.Add((urlPrefix, 0, [], error));
        return this;
    }

    /// <inheritdoc/>
    public WebRequest Get(string url) => Add(new WebRequest(url));

    /// <inheritdoc/>
    public WebRequest Post(string url, byte[] body, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Add(new WebRequest(url, "POST", [.. body], headers is null ? null : [.. headers]));

    private WebRequest Add(WebRequest request)
    {
        var url = request.Url;
        _requests.Add(request);
        if (CompleteAtOnce && FindScript(url) is not null)
        {
            CompleteScripted(request);
        }

        return request;
    }

    /// <summary>Completes every pending request by its script; one without a script fails with "no scripted answer". Returns how many.</summary>
    public int CompletePending()
    {
        var pending = Pending;
        foreach (var request in pending)
        {
            CompleteScripted(request);
        }

        return pending.Count;
    }

    /// <summary>Completes <paramref name="request"/> with success and <paramref name="text"/>; false if it was already done.</summary>
    public static bool Succeed(WebRequest request, string text) => request.TryComplete(200, text);

    /// <summary>Completes <paramref name="request"/> with <paramref name="error"/>; false if it was already done.</summary>
    public static bool Fail(WebRequest request, string error) => request.TryFail(error);

    private (string Prefix, int Status, byte[] Body, string? Error)? FindScript(string url)
    {
        for (var i = _scripts.Count - 1; i >= 0; i--)
        {
            if (url.StartsWith(_scripts[i].Prefix, StringComparison.Ordinal))
            {
                return _scripts[i];
            }
        }

        return null;
    }

    private void CompleteScripted(WebRequest request)
    {
        var script = FindScript(request.Url);
        if (script is null)
        {
            request.TryFail($"no scripted answer for {request.Url}");
        }
        else if (script.Value.Error is null)
        {
            request.TryComplete(script.Value.Status, script.Value.Body);
        }
        else
        {
            request.TryFail(script.Value.Error, script.Value.Status, System.Text.Encoding.UTF8.GetString(script.Value.Body));
        }
    }
}
