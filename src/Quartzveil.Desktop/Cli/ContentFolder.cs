namespace Quartzveil.Desktop;

/// <summary>
/// Finds the content folder: the one given; else the "content" beside the executable, where a published build
/// carries it; else the first "content" with scenes/ above the working folder, then above the executable, as in a checkout.
/// </summary>
public static class ContentFolder
{
    /// <returns>The full path, or null with <paramref name="error"/> saying what is wrong.</returns>
    public static string? Resolve(string? given, out string? error) =>
        Resolve(given, Directory.GetCurrentDirectory(), AppContext.BaseDirectory, out error);

    internal static string? Resolve(string? given, string workingDir, string executableDir, out string? error)
    {
        error = null;
        if (given is not null)
        {
            var full = Path.GetFullPath(given, workingDir);
            if (Directory.Exists(full)) return full;
            error = $"The content folder {given} does not exist.";
            return null;
        }

        // A published build's own content comes first: a player who starts it from inside some other checkout
        // must still get the content the build was made with.
        var beside = Path.Combine(Path.GetFullPath(executableDir), "content");
        if (HasScenes(beside)) return beside;

        var starts = new[] { workingDir, executableDir };
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (HasScenes(candidate)) return candidate;
            }
        }

        error = $"No content folder was found: none with 'scenes/' in it lies beside or above the executable ({executableDir}) or above the working folder ({workingDir}). Give one with --content DIR.";
        return null;
    }

    private static bool HasScenes(string contentDir) => Directory.Exists(Path.Combine(contentDir, "scenes"));
}
