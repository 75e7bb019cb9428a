using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>A scenario's web: real HTTP when asked for, otherwise every request fails as if offline.</summary>
internal sealed class HttpOrOffline(bool online) : IWebClient, IDisposable
{
    private readonly HttpWebClient? http = online ? new HttpWebClient() : null;
    private readonly OfflineWebClient offline = new();

    public WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields) =>
        http?.PostForm(url, fields) ?? offline.PostForm(url, fields);

    public void Dispose() => http?.Dispose();
}
