namespace Quartzveil.Engine;

/// <summary>Form posts over HTTP with a bounded wait, so a dead service ends in an error, not a hang.</summary>
public sealed class HttpWebClient(TimeSpan? timeout = null) : IWebClient, IDisposable
{
    private readonly TimeSpan limit = timeout ?? WebRequest.DefaultTimeout;

    // The request's own timeout is the one that counts; the client's is only a backstop.
    private readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields)
    {
        var cancel = new CancellationTokenSource();
        return new WebRequest(Post(url, fields, cancel.Token), limit, cancel);
    }

    private async Task<string> Post(string url, IReadOnlyDictionary<string, string> fields, CancellationToken token)
    {
        // Ordered as given: the form's fields go out in the order the caller built them.
        using var content = new FormUrlEncodedContent(fields);
        using var reply = await client.PostAsync(url, content, token).ConfigureAwait(false);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsStringAsync(token).ConfigureAwait(false);
    }

    public void Dispose() => client.Dispose();
}
