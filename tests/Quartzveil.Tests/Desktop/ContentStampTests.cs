/*
 * Checks when a start may skip validating its content, using a small content folder and a cache
 * folder made afresh for each test. Check runs the start's content check, which leaves a stamp in
 * the cache when the content passes; later checks of the same content return at once on the
 * strength of that stamp. The tests plant, spoil or outdate stamps and see whether the check runs
 * again. The last two follow the scene trees that a check builds and the library keeps for the
 * first Build.
 */
using Quartzveil.Desktop;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests.Desktop;

/// <summary>A start checks content it has not seen pass, and only that; and it builds its first scene once.</summary>
public sealed class ContentStampTests : IDisposable
{
    private const string Good = "objects:\n  - name: A\n    at: [1, 2]\n";
    /// <summary>
    /// Refused because of the key "colour"; the tests look for that word in the refusal to know
    /// that this scene was really read.
    /// </summary>
    private const string Broken = "objects:\n  - name: A\n    colour: red\n";

    private readonly string dir = Directory.CreateTempSubdirectory("qv-stamp-").FullName;

    private string Content => Path.Combine(dir, "content");

    private string Cache => Path.Combine(dir, "cache");

    public ContentStampTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        Directory.CreateDirectory(Path.Combine(Content, "sprites", "views"));
        Directory.CreateDirectory(Path.Combine(Content, "sounds"));
        Directory.CreateDirectory(Cache);
        File.WriteAllText(Path.Combine(Content, "scenes", "first.yaml"), Good);
        File.WriteAllText(Path.Combine(Content, "scenes", "second.yaml"), Good);
        File.WriteAllText(Path.Combine(Content, "settings.json"), "{}");
        File.WriteAllText(Path.Combine(Content, "sprites", "views", "a.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>");
        File.WriteAllBytes(Path.Combine(Content, "sounds", "b.wav"), [1, 2, 3]);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// A new launch on each use, so a stamp is recognised by what is on disk and not by a shared
    /// object.
    /// </summary>
    private GameLaunch Launch => new() { ContentDir = Content, DataDir = Path.Combine(dir, "data"), Scene = "first" };

    /// <summary>
    /// Null means the content may be used, whether it was checked or skipped; otherwise the text
    /// says why it was refused.
    /// </summary>
    private string? Check() => WindowStart.CheckContent(Launch, Launch.Library(), Cache);

    /// <summary>
    /// The first three keep the file's length (the scene's "[1, 2]" becomes "[3, 2]"), so comparing
    /// sizes would miss them; the last two keep the bytes and change only the path. None touches
    /// first.yaml, which the test has broken.
    /// </summary>
    public static TheoryData<string, Action<string>> Changes => new()
    {
        { "a scene's byte", c => File.WriteAllText(Path.Combine(c, "scenes", "second.yaml"), Good.Replace('1', '3')) },
        { "a sprite's byte", c => File.WriteAllText(Path.Combine(c, "sprites", "views", "a.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"5\" height=\"4\"/>") },
        { "a sound's byte", c => File.WriteAllBytes(Path.Combine(c, "sounds", "b.wav"), [1, 2, 4]) },
        { "the settings", c => File.WriteAllText(Path.Combine(c, "settings.json"), "{ }") },
        { "a file added", c => File.WriteAllText(Path.Combine(c, "sprites", "new.svg"), "") },
        { "a file renamed", c => File.Move(Path.Combine(c, "sounds", "b.wav"), Path.Combine(c, "sounds", "c.wav")) },
        { "a file moved to another folder", c => File.Move(Path.Combine(c, "sprites", "views", "a.svg"), Path.Combine(c, "sprites", "a.svg")) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_stamp_skips_the_check_of_exactly_its_content_and_any_change_checks_in_full(string why, Action<string> change)
    {
        // Broken content with a stamp that says it passed: only a skipped check lets it through.
        File.WriteAllText(Path.Combine(Content, "scenes", "first.yaml"), Broken);
        // Without a stamp the broken scene is refused, which shows that the null two lines further
        // on can come only from the stamp.
        Assert.NotNull(Check());
        ContentStamp.For(Launch, Cache).RecordPassed();
        Assert.Null(Check());

        change(Content);
        // The broken scene was there all along; its refusal returns because the stamp no longer
        // matches the changed content.
        Assert.True(Check() is { } refusal && refusal.Contains("colour"), why);
    }

    [Fact]
    public void A_passed_check_is_stamped_and_a_refused_one_is_not()
    {
        File.WriteAllText(Path.Combine(Content, "scenes", "first.yaml"), Broken);
        Assert.NotNull(Check());
        Assert.False(File.Exists(Path.Combine(Cache, ContentStamp.FileName)));

        File.WriteAllText(Path.Combine(Content, "scenes", "first.yaml"), Good);
        Assert.Null(Check());
        Assert.True(ContentStamp.For(Launch, Cache).IsChecked);
    }

    /// <summary>
    /// Each entry spoils the stamp file at the path it is given. The wrong byte has only its lowest
    /// bit flipped, so the length stays right, and the link leads to the correct bytes, so reading
    /// through it would accept them.
    /// </summary>
    public static TheoryData<string, Action<string>> BadStamps => new()
    {
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^1]) },
        { "one byte wrong", path => { var b = File.ReadAllBytes(path); b[^1] ^= 1; File.WriteAllBytes(path, b); } },
        { "longer", path => File.AppendAllText(path, "x") },
        { "empty", path => File.WriteAllBytes(path, []) },
        { "a link to a right one", path => { File.Move(path, path + ".real"); File.CreateSymbolicLink(path, path + ".real"); } },
        { "a folder", path => { File.Delete(path); Directory.CreateDirectory(path); } },
    };

    [Theory]
    [MemberData(nameof(BadStamps))]
    public void A_stamp_that_is_not_exactly_the_one_written_checks_again(string why, Action<string> spoil)
    {
        // The good content passes, which writes the stamp that is spoiled next; the entries that
        // read or move the file need it to exist.
        Assert.Null(Check());
        spoil(Path.Combine(Cache, ContentStamp.FileName));
        Assert.False(ContentStamp.For(Launch, Cache).IsChecked, why);
    }

    [Fact]
    public void Content_with_a_link_in_it_has_no_stamp_and_is_always_checked()
    {
        Directory.CreateSymbolicLink(Path.Combine(Content, "sprites", "linked"), Path.Combine(Content, "sprites", "views"));
        // A null key means no stamp can stand for this content, so even the passed check below
        // leaves it unchecked for the next start.
        Assert.Null(ContentStamp.KeyOf(Content, null));
        Assert.Null(Check());
        Assert.False(ContentStamp.For(Launch, Cache).IsChecked);
    }

    [Fact]
    public void A_start_that_checks_builds_its_first_scene_once()
    {
        var library = Launch.Library();
        Assert.Null(WindowStart.CheckContent(Launch, library, cacheFolder: null));
        var checkedOnce = library.TreesBuilt;
        // One tree for each of the two scenes, first and second: the check builds them all.
        Assert.Equal(2, checkedOnce);

        var booted = library.Build("first");
        // The count stays at 2 because this Build hands out the tree the check made; the next
        // Build of the same scene raises it to 3.
        Assert.Equal(checkedOnce, library.TreesBuilt);
        // Given out once: a second game on the same library gets trees of its own.
        Assert.NotSame(booted[0], library.Build("first")[0]);
        Assert.Equal(checkedOnce + 1, library.TreesBuilt);
    }

    [Fact]
    public void A_kept_scene_whose_file_changed_since_is_built_again()
    {
        var library = Launch.Library();
        var loaded = new List<(string Name, SceneLoadResult Result)>();
        Assert.Empty(ContentValidator.Validate(library, loaded));
        // Keeps the validated tree by hand, as the library would hold it between a check and the
        // first Build.
        library.KeepForBuild("first", loaded.Single(l => l.Name == "first").Result);
        // The file now names its object "Other" while the kept tree still says "A", so the name
        // tells which of the two Build returned.
        File.WriteAllText(Path.Combine(Content, "scenes", "first.yaml"), Good.Replace("A", "Other"));

        Assert.Equal("Other", library.Build("first")[0].Name);
    }
}
