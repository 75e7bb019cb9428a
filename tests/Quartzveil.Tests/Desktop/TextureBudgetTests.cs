/*
 * Feeds one setting text per case to GameSession.TextureBudget and checks the returned bytes
 * together with whether a warning naming the setting was logged.
 */
using Quartzveil.Desktop;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>The textures' budget from "textureBudgetMB": megabytes as a text; anything else is the built-in budget, with a warning.</summary>
public class TextureBudgetTests
{
    /// <summary>
    /// Megabytes are binary and may be fractional: 48 gives 50,331,648 bytes and 0.5 gives 524,288.
    /// An empty text takes the default without a warning.
    /// </summary>
    [Theory]
    [InlineData("", SceneRenderer.DefaultBudgetBytes, false)]
    [InlineData("48", 48L << 20, false)]
    [InlineData("0.5", 512L << 10, false)]
    [InlineData("0", SceneRenderer.DefaultBudgetBytes, true)]
    [InlineData("-8", SceneRenderer.DefaultBudgetBytes, true)]
    [InlineData("lots", SceneRenderer.DefaultBudgetBytes, true)]
    [InlineData("1e30", SceneRenderer.DefaultBudgetBytes, true)]
    [InlineData("NaN", SceneRenderer.DefaultBudgetBytes, true)]
    public void The_budget_is_the_settings_megabytes_or_the_built_in_one(string setting, long bytes, bool warned)
    {
        var log = new Log(echoToStdout: false);
        Assert.Equal(bytes, GameSession.TextureBudget(setting, log));
        // Compared both ways, so a needless warning fails too.
        Assert.Equal(warned, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("textureBudgetMB")));
    }
}
