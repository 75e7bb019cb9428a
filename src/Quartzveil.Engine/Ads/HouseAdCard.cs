namespace Quartzveil.Engine;

/// <summary>One of the maker's other games, as the house ads show it: its art and where a click leads.</summary>
public sealed record HouseAdCard(string BannerSprite, string CardSprite, string Url);
