namespace Quartzveil.Desktop;

/// <summary>Finds the content folder: the one given, or a "content" folder with scenes/ above where we run or where we are installed.</summary>
public static class ContentFolder
{
    /// <returns>The full path, or null with <paramref name="error"/> saying what is wrong.</returns>
    public static string? Resolve(string? given, out string? error)
    {
        error = null;
        if (given is not null)
        {
            var full = Path.GetFullPath(given);
            if (Directory.Exists(full)) return full;
            error = $"The content folder {given} does not exist.";
            return null;
        }

        var starts = new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory };
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }

        error = $"No content folder was found: no folder 'content' with 'scenes/' in it lies above {starts[0]} or {starts[1]}. Give one with --content DIR.";
        return null;
    }
}
