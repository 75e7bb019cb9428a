using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Quartzveil.Desktop;
using Quartzveil.Engine;
using Svg.Skia;

namespace Quartzveil.Tests;

/// <summary>
/// The opacity fold must leave the art looking exactly as it did. The fixtures under tests/fixtures/opacity are
/// art as it was before the fold, chosen where a careless fold goes wrong; each is drawn before and after the
/// fold and compared pixel by pixel.
/// </summary>
public sealed class OpacityFoldTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(Repo.Root, "tests", "fixtures", "opacity");

    private readonly string dir = Directory.CreateTempSubdirectory("qv-fold-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// What "looks the same" allows. A layer and a faded paint go through different rasterisers in Skia: the
    /// layer's opaque shape is antialiased in quarter-pixel steps, the faded paint exactly, so along an edge that
    /// falls between steps a pixel may move by up to a tenth of the range (20 levels where a 60 % ink tint
    /// meets the cream wall). Inside shapes they agree within rounding. So: almost every pixel within 2 levels,
    /// none further than 32. A wrong fold moves whole areas (the inside of a stroke, the overlap of two shapes)
    /// by far more, which the test below shows.
    /// </summary>
    private const int NearLevels = 2;
    private const double FarShareAllowed = 0.002;
    private const int FarthestLevels = 32;

    [Theory]
    [InlineData("fill-and-stroke.svg", 5, 3)]
    [InlineData("nested-groups.svg", 3, 4)]
    [InlineData("style-attributes.svg", 6, 1)]
    [InlineData("existing-paint-opacity.svg", 6, 0)]
    [InlineData("N-before-fold.svg", 71, 1)]
    public void Folded_art_draws_the_pixels_the_original_drew_and_folds_to_itself(string fixture, int folded, int left)
    {
        var before = File.ReadAllText(Path.Combine(Fixtures, fixture));

        var result = OpacityFold.Apply(before);

        Assert.Equal((folded, left), (result.Folded.Count, result.Left.Count));
        foreach (var scale in new[] { 1f, 0.6f })
        {
            var (share, farthest) = Difference(before, result.Text, scale);
            Assert.True(share <= FarShareAllowed && farthest <= FarthestLevels,
                $"{fixture} at ×{scale}: {share:P3} of the pixels differ by more than {NearLevels} levels, the farthest by {farthest}");
        }

        // The fold undone draws the original too: what the comparison of every sprite with its twin stands on.
        var twin = OpacityFold.Unfold(result.Text);
        var (twinShare, twinFarthest) = Difference(before, twin.Text, 1f);
        Assert.True(twinShare <= FarShareAllowed && twinFarthest <= FarthestLevels,
            $"{fixture} unfolded ({twin.Unfolded} shapes): {twinShare:P3} of the pixels differ by more than {NearLevels} levels, the farthest by {twinFarthest}");

        var again = OpacityFold.Apply(result.Text);
        Assert.Equal(result.Text, again.Text);
        Assert.Empty(again.Folded);
    }

    /// <summary>The comparison is worth something only if a fold that is not exact fails it.</summary>
    [Theory]
    [InlineData("fill-and-stroke.svg")]
    [InlineData("nested-groups.svg")]
    [InlineData("existing-paint-opacity.svg")]
    public void A_careless_fold_fails_the_comparison(string fixture)
    {
        var before = File.ReadAllText(Path.Combine(Fixtures, fixture));
        // Every opacity, on any element, made both paints' opacity in their place: it forgets that fill and
        // stroke overlap, that a group's children overlap, and that a paint may be faded already.
        var careless = Regex.Replace(before, "<[^>]*\\sopacity=\"[^>]*>", tag =>
        {
            var faded = Regex.Replace(tag.Value, "\\s(fill|stroke)-opacity=\"[^\"]*\"", "");
            return Regex.Replace(faded, "\\sopacity=\"([^\"]*)\"", " fill-opacity=\"$1\" stroke-opacity=\"$1\"");
        });

        var (share, farthest) = Difference(before, careless, 1f);

        Assert.True(share > FarShareAllowed || farthest > FarthestLevels, $"{fixture}: {share:P3} differ, the farthest by {farthest}");
    }

    /// <summary>Only the opacity changes hands; everything else in the file stays as it was written.</summary>
    [Theory]
    [InlineData("<rect fill=\"#F00\" opacity=\"0.5\"/>", "<rect fill=\"#F00\" fill-opacity=\"0.5\"/>")]
    [InlineData("<line x2='9' stroke='#000'  opacity='.35' />", "<line x2='9' stroke='#000'  stroke-opacity='0.35' />")]
    [InlineData("<rect fill=\"#F00\" fill-opacity=\"0.5\" opacity=\"0.6\"/>", "<rect fill=\"#F00\" fill-opacity=\"0.3\"/>")]
    [InlineData("<g fill-opacity=\"0.5\"><rect opacity=\"0.6\"/></g>", "<g fill-opacity=\"0.5\"><rect fill-opacity=\"0.3\"/></g>")]
    [InlineData("<g transform=\"translate(0,10)\" opacity=\"0.15\"><rect fill=\"#000\"/></g>", "<g transform=\"translate(0,10)\"><rect fill=\"#000\" fill-opacity=\"0.15\"/></g>")]
    [InlineData("<g opacity=\"0.5\">\n  <rect\n    fill=\"#000\"\n    opacity=\"0.5\"/>\n</g>", "<g>\n  <rect\n    fill=\"#000\"\n    fill-opacity=\"0.25\"/>\n</g>")]
    [InlineData("<rect style=\"fill:#F00; opacity:0.5\"/>", "<rect style=\"fill:#F00; fill-opacity:0.5\"/>")]
    [InlineData("<rect fill-opacity=\"0.5\" style=\"opacity: 0.5\"/>", "<rect fill-opacity=\"0.25\"/>")]
    [InlineData("<rect style=\"fill-opacity:0.5;opacity:0.5;\"/>", "<rect style=\"fill-opacity:0.25;\"/>")]
    [InlineData("<rect fill=\"#F00\" style=\"opacity: 0.5; fill-opacity: 0.5\"/>", "<rect fill=\"#F00\" style=\"fill-opacity: 0.25\"/>")]
    [InlineData("<rect fill=\"none\" stroke=\"none\" opacity=\"0.5\"/>", "<rect fill=\"none\" stroke=\"none\"/>")]
    [InlineData("<rect fill=\"#F00\" stroke=\"#000\" opacity=\"0.5\"/>", null)]
    [InlineData("<g stroke=\"#000\"><rect opacity=\"0.5\"/></g>", null)]
    [InlineData("<g opacity=\"0.5\"><rect/><rect/></g>", null)]
    [InlineData("<rect filter=\"url(#f)\" opacity=\"0.5\"/>", null)]
    [InlineData("<g mask=\"url(#m)\" opacity=\"0.5\"><rect/></g>", null)]
    [InlineData("<path d=\"M0 0L9 9\" stroke=\"#000\" fill=\"none\" marker-end=\"url(#a)\" opacity=\"0.5\"/>", null)]
    [InlineData("<text fill=\"#000\" opacity=\"0.5\">AV</text>", null)]
    [InlineData("<defs><rect id=\"r\" opacity=\"0.5\"/></defs>", null)]
    [InlineData("<style>rect { stroke: #000 }</style><rect opacity=\"0.5\"/>", null)]
    [InlineData("<rect opacity=\"half\"/>", null)]
    public void Only_the_opacity_is_rewritten_and_only_where_that_is_exact(string body, string? expected)
    {
        const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"9\" height=\"9\">";
        var before = Open + body + "</svg>";

        var result = OpacityFold.Apply(before);

        Assert.Equal(Open + (expected ?? body) + "</svg>", result.Text);
        Assert.Equal(expected is null, result.Left.Count > 0 && result.Folded.Count == 0);
    }

    /// <summary>
    /// The twin puts a faded paint back into the shape's own opacity, wherever the paint comes from, and leaves
    /// what the fold would leave: the shipped art has no inherited or styled paint opacity to show it on.
    /// </summary>
    [Theory]
    [InlineData("<rect fill=\"#F00\" fill-opacity=\"0.3\"/>", "<rect fill=\"#F00\" opacity=\"0.3\"/>")]
    [InlineData("<g fill-opacity=\"0.5\"><rect fill-opacity=\"0.3\"/></g>", "<g fill-opacity=\"0.5\"><rect opacity=\"0.3\" fill-opacity=\"1\"/></g>")]
    [InlineData("<g stroke-opacity=\"0.5\"><line stroke=\"#000\"/></g>", "<g stroke-opacity=\"0.5\"><line stroke=\"#000\" opacity=\"0.5\" stroke-opacity=\"1\"/></g>")]
    [InlineData("<rect style=\"fill:#F00; fill-opacity:0.5\"/>", "<rect style=\"fill:#F00; opacity:0.5\"/>")]
    [InlineData("<rect fill=\"#F00\" stroke=\"#000\" fill-opacity=\"0.5\" stroke-opacity=\"0.5\"/>", null)]
    [InlineData("<rect fill=\"#F00\" fill-opacity=\"0.5\" opacity=\"0.5\" filter=\"url(#f)\"/>", null)]
    [InlineData("<path d=\"M0 0L9 9\" stroke=\"#000\" fill=\"none\" marker-end=\"url(#a)\" stroke-opacity=\"0.5\"/>", null)]
    [InlineData("<defs><rect id=\"r\" fill-opacity=\"0.5\"/></defs>", null)]
    public void The_twin_fades_each_shape_the_fold_could_have_faded_through_its_own_opacity(string body, string? expected)
    {
        const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"9\" height=\"9\">";

        var twin = OpacityFold.Unfold(Open + body + "</svg>");

        Assert.Equal((Open + (expected ?? body) + "</svg>", expected is null ? 0 : 1), twin);
    }

    [Fact]
    public void The_shipped_sprites_are_folded_already()
    {
        var sprites = Path.Combine(Repo.Content, "sprites");
        var unfolded = Directory.EnumerateFiles(sprites, "*.svg", SearchOption.AllDirectories)
            .Where(f => OpacityFold.Apply(File.ReadAllText(f)) is var r && (r.Folded.Count > 0 || r.Changed(File.ReadAllText(f))))
            .Select(f => Path.GetRelativePath(sprites, f))
            .ToList();

        Assert.True(unfolded.Count == 0, "run `quartzveil fold-opacity content/sprites`; not folded: " + string.Join(", ", unfolded));
    }

    /// <summary>
    /// Every sprite looks the same as its twin with the fold undone: each faded paint the fold could have made
    /// turned back into the shape's own opacity, drawn through a layer. It covers what the fixtures cannot, every
    /// construct the room's art holds, and new sprites as they arrive; and a fold that misjudges what a shape
    /// paints misjudges the twin alike, so the art shows it. Drawn at the size the default window shows sprites
    /// (its 540 pixels across the 900 of the design).
    /// </summary>
    [Fact]
    public void Every_shipped_sprite_draws_what_its_layer_drawn_twin_draws()
    {
        var (files, unfolded, mismatches) = CompareWithUnfolded(Path.Combine(Repo.Content, "sprites"), 540f / 900f);

        Assert.True(mismatches.Count == 0, $"{mismatches.Count} of {files} sprites draw otherwise than with layers:\n" + string.Join("\n", mismatches));
        // A twin that undid nothing proves nothing: the shipped art holds faded paints by the thousand.
        Assert.True(unfolded > 1000, $"only {unfolded} faded paints were unfolded in {files} sprites");
    }

    [Fact]
    public void Check_warns_at_the_line_of_each_foldable_opacity_and_still_passes()
    {
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "sounds"));
        File.WriteAllText(Path.Combine(content, "settings.json"), "{}");
        File.WriteAllText(Path.Combine(content, "scenes", "main.yaml"), "objects:\n  - name: A\n");
        TestWorld.AddFonts(content);
        Directory.CreateDirectory(Path.Combine(content, "sprites", "views"));
        File.WriteAllText(Path.Combine(content, "sprites", "views", "faded.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">\n<rect width=\"10\" height=\"10\" fill=\"#F4EBD9\"/>\n"
            + "<rect width=\"5\" height=\"5\" fill=\"#2B2D42\" opacity=\"0.35\"/>\n<rect width=\"5\" height=\"5\" fill=\"#2B2D42\" stroke=\"#000\" opacity=\"0.35\"/>\n</svg>\n");
        var output = new StringWriter();

        var code = ContentChecker.Run(content, output);

        Assert.True(code == 0, output.ToString());
        var warnings = output.ToString().Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        var warning = Assert.Single(warnings);
        Assert.Contains("faded.svg:3: opacity on <rect>", warning);
        Assert.Contains("content OK: 1 scenes, 1 sprites, 0 sounds, 1 warning", output.ToString());
    }

    [Fact]
    public void The_command_folds_a_folder_in_place_and_a_second_run_changes_nothing()
    {
        var art = Path.Combine(dir, "art", "views");
        Directory.CreateDirectory(art);
        foreach (var fixture in Directory.EnumerateFiles(Fixtures, "*.svg")) File.Copy(fixture, Path.Combine(art, Path.GetFileName(fixture)));
        var output = new StringWriter();

        Assert.Equal(0, OpacityFoldCommand.Run(Path.Combine(dir, "art"), output, output));
        var once = Directory.EnumerateFiles(art).Order().Select(File.ReadAllText).ToList();
        Assert.Contains("fold-opacity: 91 folded in 5 of 5 files, 9 left as they are", output.ToString());
        Assert.Contains("views/fill-and-stroke.svg:4: <rect> keeps its opacity: fill and stroke both drawn", output.ToString());

        output = new StringWriter();
        Assert.Equal(0, OpacityFoldCommand.Run(Path.Combine(dir, "art"), output, output));
        Assert.Equal(once, Directory.EnumerateFiles(art).Order().Select(File.ReadAllText).ToList());
        Assert.Contains("fold-opacity: 0 folded in 0 of 5 files, 9 left as they are", output.ToString());
        Assert.Empty(Directory.EnumerateFiles(art, "*.folding"));
    }

    [Fact]
    public void A_file_that_does_not_read_is_left_as_it_is_and_the_run_says_so()
    {
        var art = Path.Combine(dir, "art");
        Directory.CreateDirectory(art);
        const string Broken = "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect opacity=\"0.5\" fill=\"#000\"></svg>";
        File.WriteAllText(Path.Combine(art, "broken.svg"), Broken);
        var (output, errors) = (new StringWriter(), new StringWriter());

        Assert.Equal(1, OpacityFoldCommand.Run(art, output, errors));
        Assert.Equal(Broken, File.ReadAllText(Path.Combine(art, "broken.svg")));
        Assert.Contains("broken.svg: not folded, it does not read as SVG (line 1: </svg> while <rect> is still open)", errors.ToString());
        Assert.Equal(2, OpacityFoldCommand.Run(Path.Combine(dir, "missing"), output, errors));
    }

    /// <summary>
    /// A link in the folder folded: to art shared with another folder, back up into the folder itself, to a file
    /// elsewhere, or planted where the fold writes its new file. The fold changes only the plain files inside the
    /// folder, follows no link, names each one it skipped, and leaves every link a link.
    /// </summary>
    [Theory]
    [InlineData("a link to a shared folder", "shared: skipped, it is a symbolic link to ")]
    [InlineData("a link back up to the folder", "views/back: skipped, it is a symbolic link to ")]
    [InlineData("a linked file", "linked.svg: skipped, it is a symbolic link to ")]
    [InlineData("a link planted at the old temporary name", null)]
    public void The_command_changes_only_the_plain_files_in_the_folder_and_follows_no_link(string link, string? told)
    {
        const string Foldable = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect fill=\"#F00\" opacity=\"0.5\"/></svg>";
        var art = Path.Combine(dir, "art");
        var shared = Path.Combine(dir, "shared");
        Directory.CreateDirectory(Path.Combine(art, "views"));
        Directory.CreateDirectory(shared);
        File.WriteAllText(Path.Combine(art, "views", "own.svg"), Foldable);
        File.WriteAllText(Path.Combine(shared, "shared.svg"), Foldable);
        var links = new List<string>();
        string Link(string at, string to)
        {
            var path = Path.Combine(art, at);
            File.CreateSymbolicLink(path, to);
            links.Add(path);
            return path;
        }

        switch (link)
        {
            case "a link to a shared folder": Link("shared", shared); break;
            case "a link back up to the folder": Link(Path.Combine("views", "back"), ".."); break;
            case "a linked file": Link("linked.svg", Path.Combine(shared, "shared.svg")); break;
            case "a link planted at the old temporary name": Link(Path.Combine("views", "own.svg.folding"), Path.Combine(shared, "shared.svg")); break;
        }

        var output = new StringWriter();

        Assert.Equal(0, OpacityFoldCommand.Run(art, output, output));
        Assert.Equal(Foldable, File.ReadAllText(Path.Combine(shared, "shared.svg")));
        Assert.False(SafeFile.IsLink(Path.Combine(art, "views", "own.svg")), output.ToString());
        Assert.Contains("fill-opacity=\"0.5\"", File.ReadAllText(Path.Combine(art, "views", "own.svg")));
        Assert.All(links, l => Assert.True(SafeFile.IsLink(l), $"{l} is no longer a link"));
        Assert.Contains("fold-opacity: 1 folded in 1 of 1 files", output.ToString());
        if (told is not null) Assert.Contains(told, output.ToString());
    }

    /// <summary>Each SVG under <paramref name="folder"/> drawn as it is and unfolded, in parallel: the files that differ, with how.</summary>
    private static (int Files, int Unfolded, List<string> Mismatches) CompareWithUnfolded(string folder, float scale)
    {
        var files = Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories).ToList();
        var unfolded = 0;
        var mismatches = new ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            var name = Path.GetRelativePath(folder, file);
            var text = File.ReadAllText(file);
            (string Text, int Unfolded) twin;
            try
            {
                twin = OpacityFold.Unfold(text);
            }
            catch (FormatException e)
            {
                mismatches.Add($"{name}: does not read as SVG ({e.Message})");
                return;
            }

            Interlocked.Add(ref unfolded, twin.Unfolded);
            if (twin.Unfolded == 0) return;
            var (share, farthest) = Difference(text, twin.Text, scale);
            if (share > FarShareAllowed || farthest > FarthestLevels)
                mismatches.Add($"{name}: {share:P3} of the pixels differ by more than {NearLevels} levels, the farthest by {farthest}");
        });

        return (files.Count, unfolded, mismatches.Order(StringComparer.Ordinal).ToList());
    }

    /// <summary>
    /// The share of pixels further apart than <see cref="NearLevels"/> in any channel, premultiplied (what
    /// blending sees: a colour under zero alpha does not count), and the largest difference of all.
    /// </summary>
    private static (double FarShare, int Farthest) Difference(string before, string after, float scale)
    {
        var a = Draw(before, scale);
        var b = Draw(after, scale);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long far = 0;
        var farthest = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            var d = 0;
            for (var c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(Premultiplied(a.Pixels, i, c) - Premultiplied(b.Pixels, i, c)));
            if (d > NearLevels) far++;
            farthest = Math.Max(farthest, d);
        }

        return (far / (double)(a.Width * a.Height), farthest);
    }

    private static int Premultiplied(byte[] p, int i, int channel) =>
        channel == 3 ? p[i + 3] : (p[i + channel] * p[i + 3] + 127) / 255;

    /// <summary>
    /// The fold is judged by a drawing of SVG at large (the fixtures write opacity in style too, which the game's
    /// own painter leaves to art it does not draw); that drawing's object model has not always been safe to fill
    /// from two threads, so one fixture is parsed at a time.
    /// </summary>
    private static readonly object SvgSkiaGate = new();

    private static RgbaImage Draw(string svgText, float scale)
    {
        SKSvg svg;
        lock (SvgSkiaGate) svg = SKSvg.CreateFromSvg(svgText);
        using var owned = svg;
        var picture = svg.Picture ?? throw new InvalidOperationException("the fixture does not draw");
        var bounds = picture.CullRect;
        return SvgRasterizer.Rasterize(picture, RasterSizer.Exact(bounds.Width * scale), RasterSizer.Exact(bounds.Height * scale));
    }
}
