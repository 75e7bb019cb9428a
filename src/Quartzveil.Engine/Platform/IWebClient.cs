namespace Quartzveil.Engine;

public interface IWebClient
{
    /// <summary>
    /// Posts a form (application/x-www-form-urlencoded) and returns the request under way. A reply with a status of
    /// 400 or above fails; any other reply is read for its body (no redirect is followed). The whole exchange, body
    /// included, ends within the request's timeout.
    /// </summary>
    WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields);
}
