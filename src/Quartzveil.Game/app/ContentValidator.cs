using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The structural check of all content, without running it: settings.json reads, every scene builds, and every
/// component's own checks pass. <c>quartzveil check</c> runs it, and so does every start, so the two never
/// disagree about what is broken.
/// </summary>
public static class ContentValidator
{
    public static List<string> Validate(SceneLibrary library) => Validate(library, null);

    /// <param name="loaded">When given, gets every scene by name, in the order checked, as it was built for the
    /// check, so a caller that looks further at them need not build them again.</param>
    public static List<string> Validate(SceneLibrary library, List<(string Name, SceneLoadResult Result)>? loaded)
    {
        var problems = new List<string>();
        if (library.Settings.Problem is { } settings) problems.Add((settings with { File = library.Relative(settings.File) }).ToString());
        var stateKeys = KeyTable();
        var names = library.SceneNames.ToList();
        if (names.Count == 0) problems.Add($"{library.Relative(library.ScenesDir)}: no scene files");
        foreach (var name in names)
        {
            var result = library.Load(name);
            loaded?.Add((name, result));
            problems.AddRange(result.Errors.Select(e => e.ToString()));
            foreach (var (component, origin) in result.Origins)
            {
                if (component is not IChecksContent checks) continue;
                var check = new ContentCheck { StateKeys = stateKeys, SceneRoots = result.Roots, Origin = origin, ObjectOrigins = result.ObjectOrigins };
                try
                {
                    checks.Check(check);
                }
                catch (Exception e)
                {
                    // A check that trips over a value the loader let through is still a finding, not a crash of the check.
                    check.Problem($"{component.GetType().Name} cannot check its values ({e.GetType().Name}: {e.Message})");
                }

                problems.AddRange(check.Findings.Select(f => (f.Where with { Message = f.Message + (f.Where.Message.Length > 0 ? $" ({f.Where.Message})" : "") }).ToString()));
            }
        }

        return problems;
    }

    /// <summary>
    /// Before the game boots: structural mistakes stop it with the list <c>quartzveil check</c> prints.
    /// Broken sprites and sounds are not looked for here (that opens every file); the game skips them with a warning.
    /// </summary>
    /// <returns>True when the game must not start; the problems are written to <paramref name="output"/>.</returns>
    /// <param name="loaded">As for <see cref="Validate(SceneLibrary, List{ValueTuple{string, SceneLoadResult}}?)"/>.</param>
    public static bool RefusesToStart(SceneLibrary library, TextWriter output, List<(string Name, SceneLoadResult Result)>? loaded = null)
    {
        var problems = Validate(library, loaded);
        if (problems.Count == 0) return false;
        output.WriteLine("ERROR the content is broken; the game does not start:");
        foreach (var problem in problems) output.WriteLine(Printable.Escape(problem));
        output.WriteLine(problems.Count == 1 ? "1 problem" : $"{problems.Count} problems");
        return true;
    }

    /// <summary>The keys a new game starts with.</summary>
    public static IReadOnlySet<string> KeyTable() => Settings.KeyTable().Keys.ToHashSet(StringComparer.Ordinal);
}
