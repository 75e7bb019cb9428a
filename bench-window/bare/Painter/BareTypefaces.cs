using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>The yardstick draws in the game's font too: the files of the fonts folder beside its sprites.</summary>
internal static partial class SvgTypefaces
{
    private static readonly object OwnGate = new();
    private static (object? Key, SKTypeface? Regular, SKTypeface? Bold)? bareOwn;

    /// <summary>The content's fonts folder; set before the first picture is drawn.</summary>
    public static string? FontsFolder { get; set; }

    private static partial (object? Key, SKTypeface? Regular, SKTypeface? Bold) Own()
    {
        lock (OwnGate)
        {
            return bareOwn ??= FontsFolder is { } folder
                ? (folder, Face(Path.Combine(folder, "ZenMaruGothic-Regular.ttf")), Face(Path.Combine(folder, "ZenMaruGothic-Bold.ttf")))
                : (null, null, null);
        }
    }

    private static SKTypeface? Face(string path)
    {
        if (!File.Exists(path)) return null;
        using var data = SKData.CreateCopy(File.ReadAllBytes(path));
        return SKTypeface.FromData(data);
    }
}
