using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Brings a file that earlier builds kept in the data folder (the log, desktop.json) to the folder it belongs in
/// now. Once moved it is gone from the old place, so this happens once. Nothing is ever lost on the way: a file
/// already at the new place that is as new or newer is not written over (the old one stays where it is), a link
/// is left alone (its target is nobody's to move), and a move that fails leaves the file where it was.
/// </summary>
public static class OldPlace
{
    /// <returns>What the log should say about it, or null when there was nothing to move.</returns>
    public static (LogLevel Level, string Text)? Move(string name, string fromDir, string toDir)
    {
        var from = Path.Combine(fromDir, name);
        var to = Path.Combine(toDir, name);
        if (Path.GetFullPath(from) == Path.GetFullPath(to)) return null;
        try
        {
            if (SafeFile.IsLink(from)) return (LogLevel.Warning, $"{from} is {SafeFile.Describe(from)}; it is left where it is, and {to} is used.");
            if (!File.Exists(from)) return null;
            var there = File.Exists(to) || SafeFile.IsLink(to);
            if (there && File.GetLastWriteTimeUtc(to) >= File.GetLastWriteTimeUtc(from))
                return (LogLevel.Log, $"{from} is left where it is: {to} is newer.");
            Directory.CreateDirectory(toDir);
            File.Move(from, to, overwrite: there);
            return (LogLevel.Log, $"{name} moved from {fromDir} to {toDir}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (LogLevel.Warning, $"{from} could not be moved to {toDir} ({e.Message}); it stays where it is.");
        }
    }
}
