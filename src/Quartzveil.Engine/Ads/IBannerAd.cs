namespace Quartzveil.Engine;

public interface IBannerAd
{
    /// <summary>Asks for an ad with a default request; it shows when it arrives.</summary>
    void Load();
}
