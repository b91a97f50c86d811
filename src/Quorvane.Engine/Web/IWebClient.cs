namespace Quorvane.Engine.Web;

/// <summary>Sends HTTP GET requests that complete in the background; a routine waits for the returned request.</summary>
public interface IWebClient
{
    /// <summary>Starts a GET of <paramref name="url"/>, which must already be escaped; never throws, faults end up in <see cref="WebRequest.Error"/>.</summary>
    WebRequest Get(string url);
}
