using System.Diagnostics;
using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>
/// The corpus of broken content under tests/fixtures/bad-scenes: `check` tells each mistake at its own line,
/// and the start refuses what check calls structural with the very same list. A fixture is a scene file that
/// becomes scenes/main.yaml of a small content folder, or a folder laid over that content.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class BadSceneTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(Repo.Root, "tests", "fixtures", "bad-scenes");

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// folder and Dispose removes it with all that was laid into it.
    /// </summary>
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
        // Valid JSON, but "\ud800" is no text: the reader throws only when it is taken out, in check and at the start.
        { "half-pair-setting", "settings.json:3", "half of a UTF-16 pair alone" },
        { "half-pair-setting-name", "settings.json:3", "half of a UTF-16 pair alone" },
        { "half-pair-house-ad", "settings.json:4", "half of a UTF-16 pair alone" },
        // A byte-order mark (what some editors write) is read past: the mistake after it is told at its own line.
        { "bom-number-setting", "settings.json:3", "the setting \"clearHost\" is not a text" },
        { "tap-relative-path.yaml", "main.yaml:3", "a tap declaration names an object by its full path" },
    };

    [Theory]
    [MemberData(nameof(Structural))]
    public void Check_tells_the_mistake_at_its_line_and_the_start_refuses_with_the_same_list(string fixture, string where, string message)
    {
        // Both commands read the same laid folder, so a difference between their lists can only
        // come from the commands.
        var content = Lay(fixture);

        var (checkCode, checkOutput) = Check(content);
        var (startCode, startOutput) = Start(content);

        // The raw output serves as the failure message, so an unexpected exit code shows what was
        // printed.
        Assert.True(checkCode == 1, checkOutput);
        var problems = Problems(checkOutput);
        AssertTold(problems, where, message);
        Assert.True(startCode == 2, startOutput);
        // Compares the whole lists, order included: a problem told by only one of the two commands
        // fails the test even if the expected one is present.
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
        // Exactly one problem is allowed, so a broken asset must not set off further messages
        // about the object that uses it.
        var problem = Assert.Single(Problems(checkOutput));
        // The leading separator and the object path pin the file, the line and the object
        // together, as in "/main.yaml:3: /A: ".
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
        // Each fixture holds a single flaw, and any second finding fails the case. A new content
        // rule that also matches one of these fixtures will therefore break it here.
        var problem = Assert.Single(Problems(checkOutput));
        Assert.Contains(Path.DirectorySeparatorChar + where + ": ", problem);
        Assert.Contains(message, problem);
        // Exit code 0 is what separates these findings from the structural mistakes, for which the
        // start gives 2.
        Assert.True(startCode == 0, startOutput);
    }

    // What some editors write first: check passes, and the game gets the settings and the house ads' cards.
    [Fact]
    public void A_settings_file_that_begins_with_a_byte_order_mark_is_read()
    {
        var content = Lay("tap-declared.yaml");
        var path = Path.Combine(content, "settings.json");
        File.WriteAllText(path, "\uFEFF{ \"homeURL_en\": \"https://example.com/\", \"houseAds\": { \"cards\": [{ \"banner\": \"b\" }] } }");

        var (code, output) = Check(content);
        var settings = new Quartzveil.Engine.ContentSettings(path);

        Assert.True(code == 0, output);
        Assert.Null(settings.Problem);
        Assert.Equal("https://example.com/", settings.Get("homeURL_en"));
        Assert.Equal("b", Assert.Single(Quartzveil.Game.HouseAdOptions.Read(path, settings).Cards).BannerSprite);
    }

    [Fact]
    public void Declared_small_and_overlapping_taps_and_a_full_screen_cover_pass()
    {
        // The counterpart to the tap findings above: small and overlapping areas that the scene
        // declares must leave check with exit code 0.
        var (code, output) = Check(Lay("tap-declared.yaml"));

        Assert.True(code == 0, output);
    }

    /// <summary>The font file made wrong (null: removed), and what check says at its path.</summary>
    [Theory]
    [InlineData(GameFont.RegularFile, null, "the game's font cannot be read")]
    [InlineData(GameFont.RegularFile, "not a font", "the game's font is not a font file Skia can read")]
    [InlineData(GameFont.BoldFile, null, "the game's font cannot be read")]
    public void A_missing_or_unreadable_font_file_fails_check_once_at_its_path(string file, string? text, string message)
    {
        var content = Lay("caption-glyph.yaml");
        var path = Path.Combine(content, GameFont.Folder, file);
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);

        var (code, output) = Check(content);

        Assert.True(code == 1, output);
        var told = output.Split('\n').Where(l => l.Contains(GameFont.Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToList();
        Assert.StartsWith($"{path}: {message}", Assert.Single(told));
        // Without its regular face nothing is measured against the system's fonts: the caption's missing glyph goes untold.
        Assert.Equal(file == GameFont.BoldFile, output.Contains("lacks: '𐀀'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_check_that_fails_is_a_problem_at_its_line_not_a_crash_of_check()
    {
        // Written beside the content folder, not in it; Lay accepts the absolute path and copies
        // the file in as scenes/main.yaml.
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
        // Where the unprivileged run cannot be set up, the test fails with the reason instead of
        // passing without having tested the permissions.
        Assert.True(Unprivileged.Problem is null, Unprivileged.Problem);
        var scene = Path.Combine(dir, "sprites.yaml");
        File.WriteAllText(scene, "objects:\n  - name: A\n    sprite: ok.svg\n    rect: [0, 0, 10, 10]\n  - name: B\n    sprite: sub/ok.svg\n    rect: [0, 0, 10, 10]\n");
        var content = Lay(scene);
        TestWorld.AddSprite(content, "sub/ok.svg");
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "frames 2\n");
        Unprivileged.Own(dir);
        // Permissions are taken away last, after the content and the script have been written,
        // because later writes into the path could fail.
        File.SetUnixFileMode(Path.Combine(content, unreadable), UnixFileMode.None);
        try
        {
            var check = Unprivileged.Game(dir, ["check", "--content", content]);
            var start = Unprivileged.Game(dir, ["--headless", "--data-dir", Path.Combine(dir, "data"), "--content", content, "--scene", "main", "--script", script]);

            Assert.True(check.Code == 1, check.Stdout + check.Stderr);
            Assert.Contains(told, check.Stdout);
            Assert.True(start.Code == startCode, start.Stdout + start.Stderr);
            // A start that goes ahead is not required to mention the problem, so the text is
            // looked for only in a refusal.
            if (startCode == 2) Assert.Contains(told, start.Stdout);
        }
        finally
        {
            // Gives the rights back even after a failed assertion, since Dispose could not list
            // and delete a closed folder. Execute is included because entering a directory needs
            // it.
            File.SetUnixFileMode(Path.Combine(content, unreadable), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private const string SvgOpen = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"10\" height=\"10\">\n<rect width=\"10\" height=\"10\" fill=\"#000\"/>\n";

    /// <summary>
    /// An SVG that reaches outside itself (its third line, unless it is a whole file), where it is told, and what
    /// is said. {host} is a local listener that never answers.
    /// </summary>
    public static TheoryData<string, string, string> ReachingArt => new()
    {
        { "<image href=\"http://{host}/a.png\" width=\"5\" height=\"5\"/>", "reach.svg:3", "<image> href \"http://" },
        { "<use href=\"http://{host}/b.svg#part\"/>", "reach.svg:3", "<use> href \"http://" },
        { "<image xlink:href=\"https://{host}/c.png\" width=\"5\" height=\"5\"/>", "reach.svg:3", "<image> xlink:href \"https://" },
        { "<image href=\"file:///etc/passwd\" width=\"5\" height=\"5\"/>", "reach.svg:3", "<image> href \"file:///etc/passwd\" reaches outside the file" },
        { "<image href=\"/etc/hostname\" width=\"5\" height=\"5\"/>", "reach.svg:3", "<image> href \"/etc/hostname\" reaches outside the file" },
        { "<use href=\"../outside.svg#part\"/>", "reach.svg:3", "<use> href \"../outside.svg#part\" reaches outside the file" },
        { "<image href=\"ok.svg\" width=\"5\" height=\"5\"/>", "reach.svg:3", "<image> href \"ok.svg\" reaches outside the file" },
        { "<rect width=\"5\" height=\"5\" style=\"fill: url(http://{host}/d.svg#paint)\"/>", "reach.svg:3", "a url() in <rect> style \"http://" },
        { "<rect width=\"5\" height=\"5\" fill=\"URL( 'http://{host}/e.svg#paint' )\"/>", "reach.svg:3", "a url() in <rect> fill \"http://" },
        { "<style>\n@import url(http://{host}/f.css);\n</style>", "reach.svg:4", "an @import in <style> \"url(http://" },
        { "<style><![CDATA[rect { fill: url(\"http://{host}/g.svg#p\") }]]></style>", "reach.svg:3", "a url() in <style> \"http://" },
        { "<rect width=\"5\" height=\"5\" style=\"fill: \\75rl(http://{host}/h.svg#p)\"/>", "reach.svg:3", "a CSS escape in <rect> style" },
        { "<rect width=\"5\" height=\"5\" fill=\"\\75rl(http://{host}/h.svg#p)\"/>", "reach.svg:3", "a CSS escape in <rect> fill" },
        { "<filter id=\"f\"><feImage href=\"http://{host}/i.png\"/></filter>", "reach.svg:3", "<feImage> href \"http://" },
        { "<image href=\"#a\" width=\"5\" height=\"5\"><set attributeName=\"href\" to=\"http://{host}/j.png\"/></image>", "reach.svg:3", "<set attributeName=\"href\"> to \"http://" },
        { "<g xml:base=\"http://{host}/\"><use href=\"#a\"/></g>", "reach.svg:3", "<g> xml:base" },
        { "<image href=\"data:image/svg+xml;base64,PHN2Zy8+\" width=\"5\" height=\"5\"/>", "reach.svg:3", "embeds \"image/svg+xml\": only a picture" },
        { "<image href=\"data:image/png;base64,{png 4097x4097}\" width=\"5\" height=\"5\"/>", "reach.svg:3", "embeds a 4097 × 4097 picture: more than the 16,777,216 pixels a sprite may have" },
        { "<image href=\"data:image/png;base64,{png 3000x3000}\"/>\n<image href=\"data:image/png;base64,{png 3000x3000}\"/>", "reach.svg:4", "brings the file's embedded pictures to 18,000,000 pixels" },
        { "whole:<?xml version=\"1.0\"?>\n<!DOCTYPE svg [<!ENTITY far SYSTEM \"http://{host}/k\">]>\n" + SvgOpen + "<text>&far;</text></svg>", "reach.svg:2", "a document type" },
        { "whole:<?xml version=\"1.0\"?>\n<?xml-stylesheet href=\"http://{host}/l.css\"?>\n" + SvgOpen + "</svg>", "reach.svg:2", "a processing instruction" },
        { "whole:<?xml version=\"1.0\" encoding=\"utf-16\"?>\n" + SvgOpen + "</svg>", "reach.svg:1", "declares the encoding \"utf-16\"" },
    };

    /// <summary>
    /// Art may name only its own parts and embedded pictures: anything else is an error at its line, and neither
    /// check nor the drawing ever goes to fetch it (a host that never answers held check for minutes).
    /// </summary>
    [Theory]
    [MemberData(nameof(ReachingArt))]
    public async Task Art_that_reaches_outside_itself_is_an_error_at_its_line_and_nothing_is_fetched(string svg, string where, string message)
    {
        using var host = new SilentHost();
        var fixture = Path.Combine(dir, "fixture");
        Directory.CreateDirectory(Path.Combine(fixture, "sprites"));
        File.WriteAllText(Path.Combine(fixture, "sprites", "reach.svg"), Reaching(svg, host.Address));
        var content = Lay(fixture);

        var checking = Task.Run(() => Check(content));
        Assert.True(await Task.WhenAny(checking, Task.Delay(TimeSpan.FromSeconds(30))) == checking, "check still waits for an address in the art");
        var (code, output) = await checking;

        Assert.True(code == 1, output);
        AssertTold(Problems(output), where, message);
        Assert.Equal(0, host.Connections);
    }

    /// <summary>The window's way in refuses the same files before the painter sees them, and says why.</summary>
    [Theory]
    [MemberData(nameof(ReachingArt))]
    public async Task The_drawing_refuses_art_that_reaches_outside_and_fetches_nothing(string svg, string where, string message)
    {
        using var host = new SilentHost();
        var file = Path.Combine(dir, "reach.svg");
        File.WriteAllText(file, Reaching(svg, host.Address));

        var loading = Task.Run(() => SvgRasterizer.Load(file, out var problem) is null ? problem : null);
        Assert.True(await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(30))) == loading, "the drawing still waits for an address in the art");
        var problem = await loading;

        Assert.NotNull(problem);
        Assert.Contains($"refused at line {where[(where.IndexOf(':') + 1)..]}: ", problem);
        Assert.Contains(message, problem);
        Assert.Equal(0, host.Connections);
    }

    [Fact]
    public void Art_that_names_only_its_own_parts_and_small_embedded_pictures_passes_the_screen()
    {
        var fixture = Path.Combine(dir, "fixture");
        Directory.CreateDirectory(Path.Combine(fixture, "sprites"));
        File.WriteAllText(Path.Combine(fixture, "sprites", "own.svg"), Reaching(
            "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#FFF\"/></linearGradient><rect id=\"r\" width=\"3\" height=\"3\"/></defs>\n"
            + "<use href=\"#r\" fill=\"url(#g)\" style=\"stroke: url( '#g' )\"/><image href=\"data:image/png;base64,{png 64x64}\" width=\"5\" height=\"5\"/>", ""));

        var (code, output) = Check(Lay(fixture));

        // The gradient, the use and the image are the painter's to refuse (the art is flat shapes), not the screen's.
        Assert.DoesNotContain("reaches outside", output);
        Assert.DoesNotContain("embeds", output);
        Assert.DoesNotContain("href", output);
        Assert.Contains("own.svg:4: <use> is not an element drawn here", output);
    }

    /// <summary>
    /// A link among the sprites may lead to art anywhere, or back up into the sprites: check names it as a
    /// problem and reads nothing through it (a broken drawing out there would otherwise be told too).
    /// </summary>
    [Theory]
    [InlineData("a folder elsewhere", "shared: is a symbolic link to ")]
    [InlineData("a link back up to the sprites", "views/back: is a symbolic link to ..")]
    [InlineData("a linked sprite", "linked.svg: is a symbolic link to ")]
    public void A_link_among_the_sprites_is_a_problem_and_nothing_is_read_through_it(string link, string message)
    {
        var elsewhere = Path.Combine(dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "far.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\"><rect");
        var content = Lay("tap-declared.yaml");
        var sprites = Path.Combine(content, "sprites");
        Directory.CreateDirectory(Path.Combine(sprites, "views"));
        switch (link)
        {
            case "a folder elsewhere": File.CreateSymbolicLink(Path.Combine(sprites, "shared"), elsewhere); break;
            case "a link back up to the sprites": File.CreateSymbolicLink(Path.Combine(sprites, "views", "back"), ".."); break;
            case "a linked sprite": File.CreateSymbolicLink(Path.Combine(sprites, "linked.svg"), Path.Combine(elsewhere, "far.svg")); break;
        }

        var (code, output) = Check(content);

        Assert.True(code == 1, output);
        Assert.Contains("1 problem", output);
        Assert.Contains(output.Split('\n'), l => l.Contains(message, StringComparison.Ordinal) && l.Contains("art is read only from the content folder itself", StringComparison.Ordinal));
    }

    private static string Reaching(string svg, string host)
    {
        svg = svg.Replace("{host}", host, StringComparison.Ordinal);
        foreach (var size in (string[])["4097x4097", "3000x3000", "64x64"])
        {
            var (w, h) = (int.Parse(size[..size.IndexOf('x')]), int.Parse(size[(size.IndexOf('x') + 1)..]));
            svg = svg.Replace($"{{png {size}}}", Convert.ToBase64String(PngHeader(w, h)), StringComparison.Ordinal);
        }

        return svg.StartsWith("whole:", StringComparison.Ordinal) ? svg["whole:".Length..] : SvgOpen + svg + "\n</svg>";
    }

    /// <summary>A PNG that claims its size and holds no pixels: a codec reads the size from it, nothing more.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        byte[] header = [.. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0];
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return [.. png];

        static byte[] BigEndian(int n) => [(byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n];

        static void Chunk(List<byte> png, string type, byte[] data)
        {
            byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
            png.AddRange(BigEndian(data.Length));
            png.AddRange(typed);
            var crc = 0xFFFFFFFFu;
            foreach (var b in typed)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }

            png.AddRange(BigEndian((int)~crc));
        }
    }

    /// <summary>A local host that takes connections and never answers: what a fetch of the art would wait on.</summary>
    private sealed class SilentHost : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly List<System.Net.Sockets.TcpClient> held = [];
        private int connections;

        public SilentHost()
        {
            listener.Start();
            _ = Accept();
        }

        public string Address => $"127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}";

        public int Connections => Volatile.Read(ref connections);

        private async Task Accept()
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref connections);
                    lock (held) held.Add(client);
                }
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }

        public void Dispose()
        {
            listener.Stop();
            lock (held) held.ForEach(c => c.Dispose());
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
            // Both rounds use the same content path, so the folder is deleted at the end of each:
            // Lay overwrites files but does not clear out what an earlier fixture left.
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
            // The data path is shared by both rounds as well, so a folder created in either would
            // be noticed.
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

    /// <summary>
    /// Writes the file outside the content folder and returns its path. Each shape is sized to hit
    /// one limit without first reaching another.
    /// </summary>
    private string Generate(string what)
    {
        var file = Path.Combine(dir, "generated.yaml");
        if (what == "generated: 100000 nested [")
        {
            // About 100 KB, far below the 8 MB limit, so the nesting depth is what stops the
            // reading.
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
        TestWorld.AddFonts(content);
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
        // Tuple elements are evaluated from left to right, so the text is taken after the run has
        // finished writing.
        return (ContentChecker.Run(content, output), output.ToString());
    }

    /// <summary>The game's own start path, headless, on a fresh data folder.</summary>
    private (int Code, string Output) Start(string content)
    {
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "frames 2\n");
        var output = new StringWriter();
        // The console writers belong to the whole process. They are kept here and put back in the
        // finally block, so that a start that throws does not leave later output going into this
        // buffer.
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

    /// <summary>
    /// Place and message must occur in the same problem line. The colon after the line number keeps
    /// "main.yaml:3" from matching "main.yaml:33", and the separator keeps it from matching a
    /// longer file name.
    /// </summary>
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
