using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>Everything that changes the pixels of a drawn text.</summary>
public readonly record struct TextKey(string Text, float PixelSize, int WrapWidth, Color4 Color, bool Bold, TextAlign Align);
