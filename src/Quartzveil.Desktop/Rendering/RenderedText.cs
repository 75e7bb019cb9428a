namespace Quartzveil.Desktop;

/// <summary>A text block drawn into pixels; <see cref="TextRasterizer.Padding"/> pixels of room on every side keep antialiased edges whole.</summary>
public sealed record RenderedText(RgbaImage Image);
