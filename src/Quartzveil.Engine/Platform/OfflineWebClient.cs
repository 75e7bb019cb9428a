namespace Quartzveil.Engine;

/// <summary>A web client for runs without a network: answers with what it was given, or fails every request.</summary>
public sealed class OfflineWebClient : IWebClient
{
    public Func<string, IReadOnlyDictionary<string, string>, Task<string>>? Responder { get; set; }

    public List<(string Url, IReadOnlyDictionary<string, string> Fields)> Posts { get; } = [];

    public WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields)
    {
        Posts.Add((url, fields));
        return new WebRequest(Responder?.Invoke(url, fields)
            ?? Task.FromException<string>(new HttpRequestException("offline")));
    }
}
