using System.Diagnostics;
using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>
/// The corpus of broken content under tests/fixtures/bad-scenes: `check` tells each mistake at its own line,
/// and the start refuses what check calls structural with the very same list. A fixture is a scene file that
/// becomes scenes/main.yaml of a small content folder, or a folder laid over that content.
/// </summary>
public sealed class BadSceneTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(Repo.Root, "tests", "fixtures", "bad-scenes");

    private readonly string dir = Directory.CreateTempSubdirectory("qv-bad-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Fixture, where the mistake is told (file:line), and what is said.</summary>
    public static TheoryData<string, string, string> Structural => new()
    {
        { "unclosed-bracket.yaml", "main.yaml:3", "opened here is never closed" },
        { "complex-key.yaml", "main.yaml:3", "a key is a plain name" },
        { "template-depth.yaml", "main.yaml:81", "templates are used inside templates more than 16 deep" },
        { "empty-list-entry.yaml", "main.yaml:9", "an empty list entry" },
        { "empty-key.yaml", "main.yaml:6", "a key is empty" },
        { "short-requirement.yaml", "main.yaml:6", "a requirement is written \"key=value\"" },
        { "duplicate-key.yaml", "main.yaml:4", "the key 'active' appears twice" },
        { "text-size.yaml", "main.yaml:4", "1e30 is out of range" },
        { "two-roots.yaml", "main.yaml:4", "two root objects are named 'Views'" },
        { "rect-huge.yaml", "main.yaml:3", "'1e39' is not a finite number" },
        { "size-negative.yaml", "main.yaml:3", "-50 is out of range" },
        { "rotation-nan.yaml", "main.yaml:4", "'NaN' is not a finite number" },
        { "keyframe-nan.yaml", "main.yaml:10", "'NaN' is not a finite value" },
        { "second-document.yaml", "main.yaml:3", "this '---' starts a second one" },
        { "latin1.yaml", "main.yaml:3", "not valid UTF-8" },
        { "sprite-outside.yaml", "main.yaml:3", "sprite '../settings.json' lies outside" },
        { "sprite-absolute.yaml", "main.yaml:3", "sprite '/etc/hostname' lies outside" },
        { "sound-outside.yaml", "main.yaml:3", "sound clip '../scenes/main' is not a file of" },
        { "tab.yaml", "main.yaml:23", "a tab in the indentation" },
        { "unknown-alias.yaml", "main.yaml:8", "unknown alias *caption" },
        { "item-slot.yaml", "main.yaml:9", "/Inventory/Items/Ghost: item Ghost has slot 99" },
        { "truncated-settings", "settings.json:3", "settings.json does not parse" },
        { "latin1-settings", "settings.json:3", "settings.json is not valid UTF-8" },
        { "number-setting", "settings.json:3", "the setting \"clearHost\" is not a text" },
        { "tap-relative-path.yaml", "main.yaml:3", "a tap declaration names an object by its full path" },
    };

    [Theory]
    [MemberData(nameof(Structural))]
    public void Check_tells_the_mistake_at_its_line_and_the_start_refuses_with_the_same_list(string fixture, string where, string message)
    {
        var content = Lay(fixture);

        var (checkCode, checkOutput) = Check(content);
        var (startCode, startOutput) = Start(content);

        Assert.True(checkCode == 1, checkOutput);
        var problems = Problems(checkOutput);
        AssertTold(problems, where, message);
        Assert.True(startCode == 2, startOutput);
        Assert.Equal(problems, Problems(startOutput));
    }

    [Theory]
    [InlineData("broken-sprite", "main.yaml:3", "/A: ", "broken.svg: ")]
    [InlineData("not-wav", "main.yaml:5", "/SoundManager/Fake: ", "sound clip 'Fake' (")]
    public void A_broken_asset_is_told_by_check_at_the_line_that_uses_it_and_does_not_stop_the_start(string fixture, string where, string objectPath, string message)
    {
        var content = Lay(fixture);

        var (checkCode, checkOutput) = Check(content);
        var (startCode, startOutput) = Start(content);

        Assert.True(checkCode == 1, checkOutput);
        var problem = Assert.Single(Problems(checkOutput));
        Assert.Contains(Path.DirectorySeparatorChar + where + ": " + objectPath, problem);
        Assert.Contains(message, problem);
        Assert.True(startCode == 0, startOutput);
    }

    /// <summary>Fixture, where the finding is told (file:line: object path), and what is said.</summary>
    public static TheoryData<string, string, string> Findings => new()
    {
        { "caption-one-language.yaml", "main.yaml:4: /Memo", "ItemData.sprite_en is set but ItemData.sprite_ja is not: a caption needs both languages" },
        { "caption-no-japanese.yaml", "main.yaml:6: /Heading", "UILocalizerText has no textJapanese for \"How to Play\"" },
        { "caption-glyph.yaml", "main.yaml:2: /Tablet", "lacks: '𐀀' (U+10000)" },
        { "sprite-text-glyph", "tablet.svg:3", "the sprite text \"REEL 𐀁\" has characters the font" },
        { "tap-small.yaml", "main.yaml:4: /View/Knob", "tap area 80 × 60 is smaller than 90 × 80" },
        { "tap-overlap.yaml", "main.yaml:7: /View/Keyhole", "tap area (300, 700, 120, 120) overlaps the tap area of /View/Drawer (100, 600, 300, 200)" },
        { "tap-stale-declaration.yaml", "main.yaml:3", "taps.small: /View/Knob names no tap area below 90 × 80" },
        { "sound-silent", "main.yaml:5: /SoundManager/Quiet", "is silent: its loudest sample is -50 dBFS, under -40" },
        { "sound-empty", "main.yaml:5: /SoundManager/Empty", "has no samples" },
    };

    /// <summary>What plays, only worse (a caption in one language, a cramped or covered tap, a silent clip), is check's to tell, not the start's to refuse.</summary>
    [Theory]
    [MemberData(nameof(Findings))]
    public void A_caption_font_tap_or_sound_finding_is_told_by_check_at_its_line_and_does_not_stop_the_start(string fixture, string where, string message)
    {
        var content = Lay(fixture);

        var (checkCode, checkOutput) = Check(content);
        var (startCode, startOutput) = Start(content);

        Assert.True(checkCode == 1, checkOutput);
        var problem = Assert.Single(Problems(checkOutput));
        Assert.Contains(Path.DirectorySeparatorChar + where + ": ", problem);
        Assert.Contains(message, problem);
        Assert.True(startCode == 0, startOutput);
    }

    [Fact]
    public void Declared_small_and_overlapping_taps_and_a_full_screen_cover_pass()
    {
        var (code, output) = Check(Lay("tap-declared.yaml"));

        Assert.True(code == 0, output);
    }

    [Fact]
    public void Without_a_Japanese_font_check_fails_once_and_names_what_to_install()
    {
        var library = new Engine.SceneLibrary(Lay("caption-glyph.yaml"), TestWorld.Registry);
        var problems = new List<string>();

        FontCoverage.Check(library, [library.Load("main")], [], null, null, problems);

        Assert.Equal([FontCoverage.NoFont], problems);
        Assert.Contains("install one (for example fonts-ipafont-gothic", FontCoverage.NoFont);
    }

    [Fact]
    public void A_component_check_that_fails_is_a_problem_at_its_line_not_a_crash_of_check()
    {
        var scene = Path.Combine(dir, "throws.yaml");
        File.WriteAllText(scene, "objects:\n  - name: A\n    components: [CheckThatThrows]\n");
        var content = Lay(scene);

        var problem = Assert.Single(Quartzveil.Game.ContentValidator.Validate(new Engine.SceneLibrary(content, TestWorld.Registry)));

        Assert.Contains("main.yaml:3: /A: CheckThatThrows cannot check its values (IndexOutOfRangeException", problem);
    }

    /// <summary>Permissions bind only an unprivileged user, so the built program is run as one.</summary>
    [UnprivilegedTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("scenes/main.yaml", "main.yaml:1: the file cannot be read", 2)]
    [InlineData("scenes", "scenes: no scene files", 2)]
    [InlineData("sprites/ok.svg", "main.yaml:3: /A: ", 0)] // an asset: told by check, skipped in play
    [InlineData("sprites/sub", "main.yaml:6: /B: sprite 'sub/ok.svg' does not exist", 2)]
    public void A_content_file_or_folder_that_may_not_be_read_is_a_problem_not_a_crash(string unreadable, string told, int startCode)
    {
        Assert.True(Unprivileged.Problem is null, Unprivileged.Problem);
        var scene = Path.Combine(dir, "sprites.yaml");
        File.WriteAllText(scene, "objects:\n  - name: A\n    sprite: ok.svg\n    rect: [0, 0, 10, 10]\n  - name: B\n    sprite: sub/ok.svg\n    rect: [0, 0, 10, 10]\n");
        var content = Lay(scene);
        TestWorld.AddSprite(content, "sub/ok.svg");
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "frames 2\n");
        Unprivileged.Own(dir);
        File.SetUnixFileMode(Path.Combine(content, unreadable), UnixFileMode.None);
        try
        {
            var check = Unprivileged.Game(dir, ["check", "--content", content]);
            var start = Unprivileged.Game(dir, ["--headless", "--data-dir", Path.Combine(dir, "data"), "--content", content, "--scene", "main", "--script", script]);

            Assert.True(check.Code == 1, check.Stdout + check.Stderr);
            Assert.Contains(told, check.Stdout);
            Assert.True(start.Code == startCode, start.Stdout + start.Stderr);
            if (startCode == 2) Assert.Contains(told, start.Stdout);
        }
        finally
        {
            File.SetUnixFileMode(Path.Combine(content, unreadable), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Fixture (or what to generate), where the mistake is told, and what is said.</summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "recursive-alias.yaml", "main.yaml:5", "the alias *a stands inside the value it names" },
        { "alias-bomb.yaml", "main.yaml:5", "aliases expand to more than 100000 values" },
        { "template-uses-itself.yaml", "main.yaml:6", "template 'box' uses itself (box -> box)" },
        { "template-loop.yaml", "main.yaml:11", "template 'outer' uses itself (outer -> inner -> outer)" },
        { "template-text-bomb.yaml", "main.yaml:27", "template 't3' makes a text of more than 100000 characters" },
        { "generated: 100000 nested [", "main.yaml:1", "nest more than 64 deep" },
        { "generated: 1100000 siblings", "main.yaml:1", "a scene file may be at most 8 MB" },
        { "generated: 25000 siblings", "main.yaml:20002", "the scene has more than 20000 objects" },
        // Opened as a plain file, a pipe would hold check and the start for ever.
        { "special: the scene is a named pipe", "main.yaml:1", "main.yaml is a named pipe, not a regular file" },
        { "special: the scene links to /dev/zero", "main.yaml:1", "main.yaml is a symbolic link to /dev/zero" },
    };

    /// <summary>
    /// Files made to take a process down (a stack overflow, all the memory, a loop) are read by the built program in
    /// its own process, so a regression fails here instead of ending the test run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_stops_check_and_the_start_at_a_limit(string fixture, string where, string message)
    {
        var content = fixture.StartsWith("special:", StringComparison.Ordinal) ? Special(fixture)
            : Lay(fixture.StartsWith("generated:", StringComparison.Ordinal) ? Generate(fixture) : fixture);
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "frames 2\n");

        var (checkCode, checkOutput) = GameProcess.Run("check", "--content", content);
        var (startCode, startOutput) = GameProcess.Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--content", content, "--scene", "main", "--script", script);

        Assert.True(checkCode == 1, checkOutput);
        var problems = Problems(checkOutput);
        AssertTold(problems, where, message);
        Assert.True(startCode == 2, startOutput);
        Assert.Equal(problems, Problems(startOutput));
    }

    /// <summary>What stands in a clip's place, and what check says of it.</summary>
    public static TheoryData<string, string> HostileSounds => new()
    {
        // Read as the header claims, a clip of 3 GB took check down (exit 3); sparse, it costs the disk nothing.
        { "special: a 3 GB sound", "Fake.wav is 3221225516 bytes, more than the 134217728 it may have" },
        { "special: a sound that is a named pipe", "Fake.wav is a named pipe, not a regular file" },
        { "special: a sound that links to /dev/zero", "Fake.wav is a symbolic link to /dev/zero" },
    };

    /// <summary>A clip no player could hear is check's to tell; the start plays on without it, and waits for nothing.</summary>
    [Theory]
    [MemberData(nameof(HostileSounds))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_hostile_sound_is_told_by_check_and_the_start_plays_on_without_it(string fixture, string message)
    {
        var content = Special(fixture);
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "frames 2\n");

        var (checkCode, checkOutput) = GameProcess.Run("check", "--content", content);
        var (startCode, startOutput) = GameProcess.Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--content", content, "--scene", "main", "--script", script);

        Assert.True(checkCode == 1, checkOutput);
        var problem = Assert.Single(Problems(checkOutput));
        Assert.Contains(Path.DirectorySeparatorChar + "main.yaml:5: /SoundManager/Fake: sound clip 'Fake' (", problem);
        Assert.Contains(message, problem);
        Assert.True(startCode == 0, startOutput);
    }

    // A played window checks the content while the window opens, so the refusal comes with the window already up:
    // it must still be the same list and exit 2, close the window, and leave the data folder untouched.
    [WindowFact]
    public void A_played_window_refuses_broken_content_with_the_same_list_and_closes()
    {
        foreach (var (fixture, where, message) in new[]
                 {
                     ("duplicate-key.yaml", "main.yaml:4", "the key 'active' appears twice"),
                     ("truncated-settings", "settings.json:3", "settings.json does not parse"),
                 })
        {
            var content = Lay(fixture);
            var data = Path.Combine(dir, "data");

            var (checkCode, checkOutput) = GameProcess.Run("check", "--content", content);
            var (startCode, startOutput) = GameProcess.Run("--data-dir", data, "--content", content, "--scene", "main");

            Assert.True(checkCode == 1, checkOutput);
            var problems = Problems(checkOutput);
            AssertTold(problems, where, message);
            Assert.True(startCode == 2, startOutput);
            Assert.Contains("ERROR the content is broken; the game does not start:", startOutput);
            Assert.Equal(problems, Problems(startOutput));
            Assert.False(Directory.Exists(data), $"{fixture}: a refused start must not touch the data folder");
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>A small content folder with something other than a plain file in a scene's or a clip's place.</summary>
    private string Special(string what)
    {
        var scene = Path.Combine(dir, "playing.yaml");
        File.WriteAllText(scene, "objects:\n  - name: SoundManager\n    children:\n      - name: Fake\n        sound: { clip: Fake, playOnStart: true }\n");
        var content = Lay(scene);
        var clip = Path.Combine(content, "sounds", "Fake.wav");
        var place = what.Contains("scene", StringComparison.Ordinal) ? Path.Combine(content, "scenes", "main.yaml") : clip;
        File.Delete(place);
        if (what.Contains("named pipe", StringComparison.Ordinal)) Process.Start("mkfifo", place).WaitForExit();
        else if (what.Contains("/dev/zero", StringComparison.Ordinal)) File.CreateSymbolicLink(place, "/dev/zero");
        else
        {
            // A real header, 16-bit stereo, whose data chunk runs to the end of a file of 3 GB that holds no blocks.
            const long size = 3L * 1024 * 1024 * 1024 + 44;
            using var file = new FileStream(place, FileMode.CreateNew);
            using var w = new BinaryWriter(file);
            w.Write("RIFF"u8);
            w.Write((uint)(size - 8));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)2);
            w.Write(44100);
            w.Write(44100 * 4);
            w.Write((short)4);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write((uint)(size - 44));
            w.Flush();
            file.SetLength(size);
        }

        return content;
    }

    private string Generate(string what)
    {
        var file = Path.Combine(dir, "generated.yaml");
        if (what == "generated: 100000 nested [")
        {
            File.WriteAllText(file, "objects: " + new string('[', 100_000) + "\n");
            return file;
        }

        var count = what == "generated: 1100000 siblings" ? 1_100_000 : 25_000;
        using var writer = new StreamWriter(file);
        writer.WriteLine("objects:");
        for (var i = 0; i < count; i++) writer.WriteLine($"  - {{ name: O{i} }}");
        return file;
    }

    /// <summary>A small content folder that passes check, with the fixture laid over it.</summary>
    private string Lay(string fixture)
    {
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "sounds"));
        File.WriteAllText(Path.Combine(content, "settings.json"), "{}");
        TestWorld.AddSprite(content, "ok.svg");
        var scene = Path.Combine(content, "scenes", "main.yaml");
        File.WriteAllText(scene, "objects:\n  - name: A\n");

        var source = Path.IsPathRooted(fixture) ? fixture : Path.Combine(Fixtures, fixture);
        if (File.Exists(source))
        {
            File.Copy(source, scene, overwrite: true);
            return content;
        }

        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            var target = relative == "main.yaml" ? scene : Path.Combine(content, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        return content;
    }

    private static (int Code, string Output) Check(string content)
    {
        var output = new StringWriter();
        return (ContentChecker.Run(content, output), output.ToString());
    }

    /// <summary>The game's own start path, headless, on a fresh data folder.</summary>
    private (int Code, string Output) Start(string content)
    {
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "frames 2\n");
        var output = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            var code = GameCommandLine.Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--content", content, "--scene", "main", "--script", script]);
            return (code, output.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    private static void AssertTold(List<string> problems, string where, string message) =>
        Assert.True(
            problems.Any(p => p.Contains(Path.DirectorySeparatorChar + where + ":", StringComparison.Ordinal) && p.Contains(message, StringComparison.Ordinal)),
            $"expected {where}: ...{message}... among\n{string.Join("\n", problems)}");

    /// <summary>The problem lines of check's or the start's output, without the lines around them.</summary>
    private static List<string> Problems(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains(".yaml:", StringComparison.Ordinal) || l.Contains(".json:", StringComparison.Ordinal) || l.Contains(".svg", StringComparison.Ordinal))
            .ToList();

}
