using System.Globalization;

namespace Quartzveil.Engine;

/// <summary>What the game may ask of the system it runs on.</summary>
public sealed class SystemFacts
{
    public SystemLanguage Language { get; init; } = SystemLanguage.English;
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public string ApplicationId { get; init; } = "";

    /// <summary>The screen size in pixels; the window's, on the desktop.</summary>
    public int ScreenWidth { get; set; } = 900;
    public int ScreenHeight { get; set; } = 1600;

    public bool IsJapanese => Language == SystemLanguage.Japanese;

    /// <summary>The language of the current UI culture, or the one a command line asked for ("en", "ja").</summary>
    public static SystemLanguage LanguageFrom(string? code)
    {
        code ??= CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return code.ToLowerInvariant() switch
        {
            "ja" or "jpn" => SystemLanguage.Japanese,
            "en" or "eng" => SystemLanguage.English,
            _ => SystemLanguage.Other,
        };
    }
}
