namespace Quartzveil.Engine;

/// <summary>Form posts over HTTP with a bounded wait, so a dead service ends in an error, not a hang.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(15) };

    public WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields) =>
        new(Post(url, fields));

    private async Task<string> Post(string url, IReadOnlyDictionary<string, string> fields)
    {
        using var content = new FormUrlEncodedContent(fields);
        using var reply = await client.PostAsync(url, content).ConfigureAwait(false);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    public void Dispose() => client.Dispose();
}
