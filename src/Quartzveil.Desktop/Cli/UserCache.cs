using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// The user's cache folder for this game: what it keeps only to start sooner, all of it safe to delete.
/// XDG_CACHE_HOME (or ~/.cache) on Linux, ~/Library/Caches on macOS, the local application data on Windows.
/// </summary>
public static class UserCache
{
    public const string FolderName = "Quartzveil2";

    /// <summary>The folder, made when missing; null when it cannot be had or is not this user's alone, and then nothing is cached.</summary>
    public static string? Folder() => Usable(Location());

    internal static string? Location()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName, "Cache");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return home.Length == 0 ? null : Path.Combine(home, "Library", "Caches", FolderName);
        // XDG takes only an absolute XDG_CACHE_HOME; a relative one is ignored.
        if (Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        return home.Length == 0 ? null : Path.Combine(home, ".cache", FolderName);
    }

    /// <summary>
    /// The folder, made owner-only when missing. One that is a link, or that someone else may write, is not
    /// used: a file there could have been planted or could be swapped, and what is read back is trusted to start sooner.
    /// </summary>
    internal static string? Usable(string? folder)
    {
        if (folder is null) return null;
        try
        {
            if (!Directory.Exists(folder) && !SafeFile.IsLink(folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            return SafeFile.IsPrivateFolder(folder) ? folder : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
