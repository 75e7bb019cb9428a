using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Real HTTP, with the game's host swapped for a test server's; the path and the form go as the game built them.</summary>
internal sealed class RedirectingWebClient(string host, TimeSpan? timeout = null) : IWebClient, IDisposable
{
    private readonly HttpWebClient http = new(timeout);

    public List<string> Urls { get; } = [];

    public WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields)
    {
        Urls.Add(url);
        return http.PostForm(host + new Uri(url).PathAndQuery, fields);
    }

    public void Dispose() => http.Dispose();
}
