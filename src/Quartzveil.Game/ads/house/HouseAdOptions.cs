using System.Globalization;
using System.Text.Json;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>How the house ads behave: their cards, how long a load takes, how often it fails.</summary>
public sealed record HouseAdOptions
{
    public IReadOnlyList<HouseAdCard> Cards { get; init; } = [];

    /// <summary>Simulated seconds from a load to the ad being ready.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>The share of loads that fail, 0 to 1.</summary>
    public double FailureRate { get; init; }

    /// <summary>Seconds before an interstitial's close control can be used.</summary>
    public double CloseAfterSeconds { get; init; } = 3.0;

    /// <summary>Whether the second network is there at all.</summary>
    public bool SecondNetwork { get; init; } = true;

    public int Seed { get; init; } = 7;

    /// <summary>
    /// Reads the "houseAds" entry of settings.json: { "loadSeconds", "failureRate", "closeAfterSeconds",
    /// "secondNetwork", "cards": [{ "banner", "card", "url", "banner_ja", "card_ja" }] }; the numbers may be overridden by settings
    /// (and so by the environment). A missing or malformed entry gives the defaults and no cards.
    /// </summary>
    public static HouseAdOptions Read(string settingsPath, ContentSettings settings)
    {
        var options = new HouseAdOptions();
        try
        {
            if (File.Exists(settingsPath) || SafeFile.IsLink(settingsPath))
            {
                using var doc = JsonDocument.Parse(SafeFile.ReadAllText(settingsPath, FileLimits.ContentSettings));
                if (doc.RootElement.TryGetProperty("houseAds", out var ads) && ads.ValueKind == JsonValueKind.Object)
                {
                    var cards = new List<HouseAdCard>();
                    if (ads.TryGetProperty("cards", out var list) && list.ValueKind == JsonValueKind.Array)
                    {
                        foreach (var c in list.EnumerateArray())
                        {
                            cards.Add(new HouseAdCard(Text(c, "banner"), Text(c, "card"), Text(c, "url"), Text(c, "banner_ja"), Text(c, "card_ja")));
                        }
                    }

                    options = options with
                    {
                        Cards = cards,
                        LoadSeconds = Number(ads, "loadSeconds", options.LoadSeconds),
                        FailureRate = Number(ads, "failureRate", options.FailureRate),
                        CloseAfterSeconds = Number(ads, "closeAfterSeconds", options.CloseAfterSeconds),
                        SecondNetwork = !ads.TryGetProperty("secondNetwork", out var second) || second.ValueKind != JsonValueKind.False,
                    };
                }
            }
        }
        catch (Exception)
        {
            // Whatever is wrong with settings.json (it does not parse, it holds a text that is no text, it is a pipe)
            // is told, at its line, where it is read first; the ads then run on their defaults.
            options = new HouseAdOptions();
        }

        return options with
        {
            LoadSeconds = Override(settings, "houseAdLoadSeconds", options.LoadSeconds),
            FailureRate = Math.Clamp(Override(settings, "houseAdFailureRate", options.FailureRate), 0, 1),
            SecondNetwork = settings.Get("houseAdSecondNetwork", options.SecondNetwork ? "true" : "false") != "false",
        };
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static double Number(JsonElement e, string name, double fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;

    private static double Override(ContentSettings settings, string key, double fallback) =>
        double.TryParse(settings.Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
