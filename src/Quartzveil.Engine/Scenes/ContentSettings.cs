using System.Text.Json;

namespace Quartzveil.Engine;

/// <summary>The content's settings.json: links, identifiers and hosts, as flat text values.</summary>
public sealed class ContentSettings
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public ContentSettings(string? path = null)
    {
        if (path is null || !File.Exists(path)) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
        }
    }

    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>The setting; an environment variable of its name wins (<see cref="SettingEnvironment"/>).</summary>
    public string Get(string key, string fallback = "") => SettingEnvironment.Value(key) ?? values.GetValueOrDefault(key, fallback);
}
