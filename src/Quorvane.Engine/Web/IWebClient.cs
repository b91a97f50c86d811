namespace Quorvane.Engine.Web;

/// <summary>Sends HTTP requests that complete in the background; a routine waits for the returned request.</summary>
public interface IWebClient
{
    /// <summary>Starts a GET of <paramref name="url"/>, which must already be escaped; never throws, faults end up in <see cref="WebRequest.Error"/>.</summary>
    WebRequest Get(string url);

    /// <summary>Starts a POST of <paramref name="body"/> (sent as application/octet-stream) to <paramref name="url"/>, with
    /// <paramref name="headers"/> added to the request; never throws, as <see cref="Get"/>.</summary>
    WebRequest Post(string url, byte[] body, IReadOnlyList<KeyValuePair<string, string>>? headers = null);
}
