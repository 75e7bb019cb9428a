/*
 * Climbs from the test binaries' folder to the nearest ancestor holding content/scenes, once, as
 * the type initializes.
 */
namespace Quartzveil.Tests;

internal static class Repo
{
    /// <summary>The repository's root: the folder above the tests that holds content/.</summary>
    public static string Root { get; } = Find();

    public static string Content => Path.Combine(Root, "content");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // Asking for scenes as well keeps a folder with some other content/ from ending the
            // climb.
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException("no content/scenes above " + AppContext.BaseDirectory);
    }
}
