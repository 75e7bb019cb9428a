using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Checks all content without running it: every scene builds, and every component's own checks pass.</summary>
public static class ContentValidator
{
    public static List<string> Validate(SceneLibrary library)
    {
        var problems = new List<string>();
        var stateKeys = KeyTable();
        var names = library.SceneNames.ToList();
        if (names.Count == 0) problems.Add($"{library.Relative(library.ScenesDir)}: no scene files");
        foreach (var name in names)
        {
            var result = library.Load(name);
            problems.AddRange(result.Errors.Select(e => e.ToString()));
            foreach (var (component, origin) in result.Origins)
            {
                if (component is not IChecksContent checks) continue;
                var check = new ContentCheck { StateKeys = stateKeys, SceneRoots = result.Roots };
                checks.Check(check);
                problems.AddRange(check.Problems.Select(p => (origin with { Message = p + (origin.Message.Length > 0 ? $" ({origin.Message})" : "") }).ToString()));
            }
        }

        return problems;
    }

    /// <summary>The keys a new game starts with.</summary>
    public static IReadOnlySet<string> KeyTable()
    {
        var (data, defaults) = (Settings.data, Settings.data_Default);
        Settings.Init();
        var keys = Settings.data.Keys.ToHashSet(StringComparer.Ordinal);
        (Settings.data, Settings.data_Default) = (data, defaults);
        return keys;
    }
}
