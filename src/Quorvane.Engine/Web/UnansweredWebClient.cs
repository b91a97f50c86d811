namespace Quorvane.Engine.Web;

/// <summary>
/// The web of a process that talks to no one (a run re-simulated in a sandbox): every request stays pending for good, so
/// what waits on an answer waits as it would for a slow network, and nothing leaves the process.
/// </summary>
public sealed class UnansweredWebClient : IWebClient
{
    public WebRequest Get(string url) => new(url);

    public WebRequest Post(string url, byte[] body, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        new(url, "POST", body, headers);
}
