namespace Quartzveil.Desktop;

/// <summary>
/// The art files of a folder as they lie in it. A link inside, to a file or a folder, may lead to art shared with
/// other folders, or back up into the folder itself, so it is never followed: it is handed back to be told.
/// </summary>
internal static class ArtFiles
{
    /// <summary>
    /// The SVG files in <paramref name="root"/> and the folders inside it, in order. Links are not followed, so no
    /// folder is reached twice (nor ever left); each one that stands where an SVG or a folder would is put in
    /// <paramref name="skipped"/>. A folder that may not be listed is passed over, as before.
    /// </summary>
    public static List<string> SvgFilesUnder(string root, List<string> skipped)
    {
        var files = new List<string>();
        var folders = new Stack<string>([root]);
        while (folders.Count > 0)
        {
            List<FileSystemInfo> entries;
            try
            {
                entries = [.. new DirectoryInfo(folders.Pop()).EnumerateFileSystemInfos()];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            foreach (var entry in entries)
            {
                var svg = entry.Name.EndsWith(".svg", StringComparison.Ordinal);
                if (entry.LinkTarget is not null)
                {
                    if (svg || entry is DirectoryInfo || Directory.Exists(entry.FullName)) skipped.Add(entry.FullName);
                }
                else if (entry is DirectoryInfo)
                {
                    folders.Push(entry.FullName);
                }
                else if (svg)
                {
                    files.Add(entry.FullName);
                }
            }
        }

        files.Sort(StringComparer.Ordinal);
        skipped.Sort(StringComparer.Ordinal);
        return files;
    }
}
