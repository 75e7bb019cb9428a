namespace Quartzveil.Engine;

public interface IWebClient
{
    /// <summary>Posts a form (application/x-www-form-urlencoded) and returns the request under way.</summary>
    WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields);
}
