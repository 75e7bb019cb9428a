using System.Text;

namespace Quartzveil.Engine;

/// <summary>
/// Every setting of settings.json can be overridden from the environment, so a deployment needs no edited
/// content: "clearHost" is QUARTZVEIL_CLEAR_HOST, "appID" is QUARTZVEIL_APP_ID, "Android_Banner_ID" is
/// QUARTZVEIL_ANDROID_BANNER_ID, "iOS_Banner_ID" is QUARTZVEIL_IOS_BANNER_ID.
/// </summary>
public static class SettingEnvironment
{
    public static string VariableName(string key)
    {
        var sb = new StringBuilder("QUARTZVEIL_");
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (!char.IsLetterOrDigit(c))
            {
                if (sb[^1] != '_') sb.Append('_');
                continue;
            }

            // A word break before a capital after a small letter, unless that letter alone starts the word ("iOS").
            var loneStart = i == 1 || (i >= 2 && !char.IsLetterOrDigit(key[i - 2]));
            if (char.IsUpper(c) && i > 0 && char.IsLower(key[i - 1]) && !loneStart && sb[^1] != '_') sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }

        return sb.ToString();
    }

    public static string? Value(string key) => Environment.GetEnvironmentVariable(VariableName(key)) is { Length: > 0 } v ? v : null;
}
