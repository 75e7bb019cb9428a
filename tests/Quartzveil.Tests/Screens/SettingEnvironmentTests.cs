/*
 * Checks how a setting's key maps to an environment variable and which source wins when several
 * define it: values given at launch, then the environment, then the settings file.
 */
using Quartzveil.Engine;

namespace Quartzveil.Tests;

public class SettingEnvironmentTests
{
    /// <summary>
    /// An underscore goes in where a new word starts, so clearHost gives CLEAR_HOST, while existing
    /// underscores are not doubled and the leading iOS stays whole as IOS.
    /// </summary>
    [Theory]
    [InlineData("clearHost", "QUARTZVEIL_CLEAR_HOST")]
    [InlineData("appID", "QUARTZVEIL_APP_ID")]
    [InlineData("Android_Banner_ID", "QUARTZVEIL_ANDROID_BANNER_ID")]
    [InlineData("iOS_Interstitial_ID2", "QUARTZVEIL_IOS_INTERSTITIAL_ID2")]
    [InlineData("secondNetworkApiKey", "QUARTZVEIL_SECOND_NETWORK_API_KEY")]
    [InlineData("houseAdFailureRate", "QUARTZVEIL_HOUSE_AD_FAILURE_RATE")]
    public void Every_setting_has_one_environment_variable(string key, string variable) =>
        Assert.Equal(variable, SettingEnvironment.VariableName(key));

    [Fact]
    public void The_environment_wins_over_settings_json_and_a_launchs_own_setting_over_both()
    {
        var dir = Directory.CreateTempSubdirectory("qv-settings-").FullName;
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, """{ "qvTestOnlyKey": "from the file", "other": "kept", "third": "from the file" }""");
        Environment.SetEnvironmentVariable("QUARTZVEIL_QV_TEST_ONLY_KEY", "from the environment");
        try
        {
            var settings = new ContentSettings(file);
            Assert.Equal(("from the environment", "kept"), (settings.Get("qvTestOnlyKey"), settings.Get("other")));

            // "third" has no environment variable, so it shows a launch value beating the file
            // directly.
            var own = new ContentSettings(file, new Dictionary<string, string> { ["qvTestOnlyKey"] = "given", ["third"] = "given" });
            Assert.Equal(("given", "kept", "given"), (own.Get("qvTestOnlyKey"), own.Get("other"), own.Get("third")));
        }
        finally
        {
            // Environment variables belong to the whole process; null removes this one so other
            // tests do not see it.
            Environment.SetEnvironmentVariable("QUARTZVEIL_QV_TEST_ONLY_KEY", null);
            Directory.Delete(dir, recursive: true);
        }
    }
}
