namespace Quartzveil.Engine;

/// <summary>Hands an address to the system browser.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}
