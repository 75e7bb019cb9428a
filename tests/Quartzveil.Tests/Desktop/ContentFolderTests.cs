using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>
/// Where the game takes its content from. The fixture is a published build inside a checkout, started from a
/// folder of that checkout: each place holds content or not, and the table says which one wins.
/// </summary>
public sealed class ContentFolderTests : IDisposable
{
    // root/content                      (the checkout's, above both the working folder and the build)
    // root/work/sub                     (the working folder)
    // root/work/content                 (a content above the working folder, closer than the checkout's)
    // root/out/app/content              (beside the executable)
    private readonly string root = Directory.CreateTempSubdirectory("qv-content-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Working => Path.Combine(root, "work", "sub");

    private string Executable => Path.Combine(root, "out", "app");

    [Theory]
    [InlineData(true, true, true, "out/app/content")]   // the build's own content, whatever lies around it
    [InlineData(false, true, true, "work/content")]     // then the nearest above the working folder
    [InlineData(false, false, true, "content")]         // further up from the working folder
    [InlineData(true, false, false, "out/app/content")]
    public void The_content_beside_the_executable_comes_before_any_above_the_working_folder(bool beside, bool aboveWork, bool checkout, string expected)
    {
        Directory.CreateDirectory(Working);
        Directory.CreateDirectory(Executable);
        if (beside) Directory.CreateDirectory(Path.Combine(Executable, "content", "scenes"));
        if (aboveWork) Directory.CreateDirectory(Path.Combine(root, "work", "content", "scenes"));
        if (checkout) Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));

        var found = ContentFolder.Resolve(null, Working, Executable, out var error);

        Assert.Null(error);
        Assert.Equal(Path.Combine(root, expected), found);
    }

    [Fact]
    public void A_content_folder_without_scenes_is_passed_over()
    {
        Directory.CreateDirectory(Working);
        Directory.CreateDirectory(Path.Combine(Executable, "content"));
        Directory.CreateDirectory(Path.Combine(root, "work", "content", "scenes"));

        Assert.Equal(Path.Combine(root, "work", "content"), ContentFolder.Resolve(null, Working, Executable, out _));
    }

    [Fact]
    public void A_given_folder_wins_and_is_read_from_the_working_folder()
    {
        Directory.CreateDirectory(Path.Combine(Working, "mine"));
        Directory.CreateDirectory(Path.Combine(Executable, "content", "scenes"));

        Assert.Equal(Path.Combine(Working, "mine"), ContentFolder.Resolve("mine", Working, Executable, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void Nothing_found_or_a_missing_given_folder_is_an_error_that_names_the_way_out()
    {
        Directory.CreateDirectory(Working);
        Directory.CreateDirectory(Executable);

        Assert.Null(ContentFolder.Resolve("missing", Working, Executable, out var missing));
        Assert.Contains("missing does not exist", missing);
        Assert.Null(ContentFolder.Resolve(null, Working, Executable, out var none));
        Assert.Contains("--content DIR", none);
    }
}
