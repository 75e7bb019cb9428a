using SkiaSharp;

namespace Quartzveil.Desktop;

internal static partial class SvgTypefaces
{
    // The game's font, that of the content being played.
    private static partial (object? Key, SKTypeface? Regular, SKTypeface? Bold) Own()
    {
        var font = GameFont.Current;
        return (font, font.Regular, font.Bold);
    }
}
