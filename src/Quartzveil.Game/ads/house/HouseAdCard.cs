using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// One of the maker's other games, as the house ads show it: its art and where a click leads. The Japanese art,
/// where there is one, is what a Japanese player sees.
/// </summary>
public sealed record HouseAdCard(string BannerSprite, string CardSprite, string Url, string? BannerSpriteJa = null, string? CardSpriteJa = null)
{
    public string Banner(bool japanese) => japanese && !string.IsNullOrEmpty(BannerSpriteJa) ? BannerSpriteJa : BannerSprite;

    public string Card(bool japanese) => japanese && !string.IsNullOrEmpty(CardSpriteJa) ? CardSpriteJa : CardSprite;
}
