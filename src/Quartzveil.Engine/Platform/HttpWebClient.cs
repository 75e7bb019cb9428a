using System.Net;

namespace Quartzveil.Engine;

/// <summary>
/// Form posts over HTTP with a bounded wait and a bounded reply, so a dead or endless service ends in an error,
/// not a hang or a heap full of its bytes.
/// </summary>
public sealed class HttpWebClient(TimeSpan? timeout = null) : IWebClient, IDisposable
{
    /// <summary>The longest reply read. The game asks only for numbers: a few bytes; anything past this is a failure.</summary>
    public const int ReplyLimit = 4 * 1024;

    private readonly TimeSpan limit = timeout ?? WebRequest.DefaultTimeout;

    // The request's own timeout is the one that counts; the client's is only a backstop. A redirect is not
    // followed: it would turn the POST into a GET to wherever it points. Nothing is decompressed, so a small
    // reply cannot grow into a large one.
    private readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        MaxResponseHeadersLength = 16, // KiB: headers are bounded as the body is
        MaxResponseDrainSize = 0,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields)
    {
        // Cancelled at the deadline whether or not anyone looks at the request: the limit covers the whole body.
        var cancel = new CancellationTokenSource(limit);
        var post = Post(url, fields, cancel.Token);
        _ = post.ContinueWith(_ => cancel.Dispose(), TaskScheduler.Default);
        return new WebRequest(post, limit, cancel);
    }

    private async Task<string> Post(string url, IReadOnlyDictionary<string, string> fields, CancellationToken token)
    {
        // Ordered as given: the form's fields go out in the order the caller built them.
        using var content = new FormUrlEncodedContent(fields);
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        // Only an error status is a failure; a redirect's own body is its reply.
        if ((int)reply.StatusCode >= 400)
        {
            throw new HttpRequestException($"HTTP {(int)reply.StatusCode} {reply.ReasonPhrase}", null, reply.StatusCode);
        }

        if (reply.Content.Headers.ContentLength > ReplyLimit)
        {
            throw new HttpRequestException($"a reply of {reply.Content.Headers.ContentLength} bytes, more than the {ReplyLimit} read");
        }

        await using var body = await reply.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return Decode(await ReadBounded(body, token).ConfigureAwait(false));
    }

    /// <summary>The body up to the limit; one byte more and it is refused, unread.</summary>
    private static async Task<byte[]> ReadBounded(Stream body, CancellationToken token)
    {
        var buffer = new byte[ReplyLimit + 1];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await body.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0) return buffer[..filled];
            filled += read;
        }

        throw new HttpRequestException($"a reply longer than the {ReplyLimit} bytes read");
    }

    // UTF-8, as the services we ask write; a byte-order mark is not part of the text.
    private static string Decode(byte[] bytes) =>
        SafeFile.DecodeUtf8(bytes);

    public void Dispose() => client.Dispose();
}
