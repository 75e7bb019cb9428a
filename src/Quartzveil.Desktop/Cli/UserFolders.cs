using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// Where a run keeps its files. On Linux each kind goes where the XDG base directories say it belongs: the save
/// in the data folder, the log in the state folder, the remembered window choices in the config folder. Windows
/// and macOS keep all three in the one data folder they always had, and so does a run given <c>--data-dir</c>,
/// which keeps everything together in that folder (a test's own, say).
/// </summary>
/// <param name="Data">The save and the lock.</param>
/// <param name="State">The log.</param>
/// <param name="Config">desktop.json.</param>
public sealed record UserFolders(string Data, string State, string Config)
{
    public const string FolderName = "Quartzveil2";

    /// <param name="dataDir">The folder given with --data-dir, or null.</param>
    public static UserFolders For(string? dataDir) =>
        Choose(dataDir, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static UserFolders Choose(string? dataDir, bool linux, Func<string, string?> environment, string home)
    {
        if (dataDir is not null) return Together(Path.GetFullPath(dataDir));
        if (!linux) return Together(GameLaunch.DefaultDataDir());
        return new UserFolders(
            Xdg(environment, "XDG_DATA_HOME", home, ".local", "share"),
            Xdg(environment, "XDG_STATE_HOME", home, ".local", "state"),
            Xdg(environment, "XDG_CONFIG_HOME", home, ".config"));
    }

    private static UserFolders Together(string folder) => new(folder, folder, folder);

    // XDG takes only an absolute path; an empty or relative one is ignored for the default under the home folder.
    private static string Xdg(Func<string, string?> environment, string variable, string home, params string[] fallback) =>
        Path.Combine(environment(variable) is { Length: > 0 } set && Path.IsPathRooted(set) ? set : Path.Combine([home, .. fallback]), FolderName);
}
