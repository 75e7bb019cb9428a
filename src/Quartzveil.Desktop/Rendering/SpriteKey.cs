namespace Quartzveil.Desktop;

/// <summary>One rasterised size of one sprite.</summary>
public readonly record struct SpriteKey(string Path, int Width, int Height);
