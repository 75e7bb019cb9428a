namespace Quartzveil.Engine;

/// <summary>Hands an address to the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> exactly as the game built it, already checked to be an http or https address.
    /// It stays a string on the way: a parsed address prints its escapes in its own way (upper-case hex), and a
    /// share page must get the bytes the share texts were escaped to.
    /// </summary>
    void Open(string url);
}
