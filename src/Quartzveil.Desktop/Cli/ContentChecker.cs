using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// <c>quartzveil check</c>: everything the game's own validator finds, plus what only the desktop can tell:
/// every SVG really rasterises to something visible, every sound a scene plays is a WAV we can read with something
/// to hear in it, and the game's own font is there and has every character shown. Also what plays, only worse, and so does not stop
/// the start: captions in one language only, tap areas too small or lying over one another.
/// Warnings (the art draws right, only slower than it need) are listed too but fail nothing.
/// </summary>
public static class ContentChecker
{
    // Blankness shows at any size; capping the side keeps the check quick for full-screen views.
    private const int LargestCheckSide = 1024;

    public static int Run(string contentDir, TextWriter output)
    {
        var library = new SceneLibrary(contentDir, GameLaunch.Registry);
        // The sprites take longest and need nothing of the scenes until their findings are told: they are
        // looked at on the side while the scenes are checked here.
        var spriteCheck = Task.Run(() => LookAtSprites(library));
        var named = new List<(string Name, SceneLoadResult Result)>();
        var problems = ContentValidator.Validate(library, named);
        var loaded = named.Select(n => n.Result).ToList();
        var scenes = loaded.Count;
        var uses = AssetUses(loaded);
        foreach (var scene in loaded)
        {
            problems.AddRange(Captions.Check(scene));
            problems.AddRange(TapLayout.Check(scene));
        }
        var warnings = new List<string>();
        var sprites = TellSprites(spriteCheck.GetAwaiter().GetResult(), uses, problems, warnings);
        var sounds = CheckSounds(library, uses, problems);
        // Read afresh: check looks at the files as they are now, and keeps nothing of them.
        using (var font = GameFont.Read(Path.Combine(contentDir, GameFont.Folder)))
        {
            FontCoverage.Check(library, loaded, SvgFiles(library), font, problems);
        }
        // Names, texts and messages from the content's own files: one printable line each, whatever they hold.
        foreach (var problem in problems) output.WriteLine(Printable.Escape(problem));
        foreach (var warning in warnings) output.WriteLine("warning: " + Printable.Escape(warning));
        if (problems.Count == 0)
        {
            var warned = warnings.Count switch { 0 => "", 1 => ", 1 warning", var n => $", {n} warnings" };
            output.WriteLine($"content OK: {scenes} scenes, {sprites} sprites, {sounds} sounds{warned}");
            return 0;
        }

        output.WriteLine(problems.Count == 1 ? "1 problem" : $"{problems.Count} problems");
        return 1;
    }

    /// <summary>Where each sprite and sound file is first named, over all scenes.</summary>
    private static Dictionary<string, SceneError> AssetUses(IEnumerable<SceneLoadResult> scenes)
    {
        var uses = new Dictionary<string, SceneError>(StringComparer.Ordinal);
        foreach (var scene in scenes)
        {
            foreach (var (file, where) in scene.AssetUses) uses.TryAdd(file, where);
        }

        return uses;
    }

    /// <summary>A broken file is told at the scene line that names it, where one does; the file alone otherwise.</summary>
    private static string At(IReadOnlyDictionary<string, SceneError> uses, string file, string message) =>
        uses.TryGetValue(file, out var where)
            ? (where with { Message = message + (where.Message.Length > 0 ? $" ({where.Message})" : "") }).ToString()
            : message;

    // A folder that may not be listed is passed over: a sprite the scenes use inside it is already told as missing.
    private static List<string> SvgFiles(SceneLibrary library, List<string>? links = null) =>
        Directory.Exists(library.SpritesDir) ? ArtFiles.SvgFilesUnder(library.SpritesDir, links ?? []) : [];

    /// <returns>How many SVG files were looked at.</returns>
    internal static int CheckSprites(SceneLibrary library, IReadOnlyDictionary<string, SceneError> uses, List<string> problems, List<string> warnings) =>
        TellSprites(LookAtSprites(library), uses, problems, warnings);

    /// <summary>What was found in the sprites, before it is told at the scene lines that name them.</summary>
    /// <param name="Files">How many SVG files were looked at.</param>
    /// <param name="Problems">Each with the full path of its file, for the line that names it.</param>
    internal sealed record SpriteFindings(int Files, List<(string File, string Message)> Problems, List<string> Warnings);

    /// <summary>
    /// Every SVG read and rasterised once, on all cores, each thread with a blank test of its own. The findings
    /// come out in the files' order, whichever finished first.
    /// </summary>
    internal static SpriteFindings LookAtSprites(SceneLibrary library)
    {
        var links = new List<string>();
        var files = SvgFiles(library, links);
        var problems = links.Select(link => (Path.GetFullPath(link), $"{library.Relative(link)}: is {SafeFile.Describe(link)}: art is read only from the content folder itself, never through a link")).ToList();
        var each = new SpriteFinding[files.Count];
        Parallel.For(0, files.Count, () => new BlankTest(LargestCheckSide), (i, _, blank) =>
        {
            var finding = new SpriteFinding(Path.GetFullPath(files[i]), library.Relative(files[i]));
            LookAt(files[i], finding, blank);
            each[i] = finding;
            return blank;
        }, blank => blank.Dispose());

        var warnings = new List<string>();
        foreach (var finding in each)
        {
            problems.AddRange(finding.Problems.Select(p => (finding.File, p)));
            warnings.AddRange(finding.Warnings);
        }

        return new SpriteFindings(files.Count, problems, warnings);
    }

    /// <summary>What one sprite file showed.</summary>
    private sealed record SpriteFinding(string File, string Name)
    {
        public List<string> Problems { get; } = [];

        public List<string> Warnings { get; } = [];
    }

    private static void LookAt(string file, SpriteFinding finding, BlankTest blank)
    {
        var refused = new List<SvgProblem>();
        using var picture = SvgRasterizer.Load(file, refused, out var text);
        if (picture is null)
        {
            finding.Problems.AddRange(refused.Select(p => p.At(finding.Name)));
            return;
        }

        var bounds = picture.CullRect;
        var fit = MathF.Min(1f, LargestCheckSide / MathF.Max(bounds.Width, bounds.Height));
        if (blank.DrawsNothing(picture, RasterSizer.Exact(bounds.Width * fit), RasterSizer.Exact(bounds.Height * fit)))
            finding.Problems.Add($"{finding.Name}: draws nothing (every pixel is transparent)");
        FoldableOpacity(text!, finding.Name, finding.Warnings);
    }

    /// <returns>How many SVG files were looked at.</returns>
    private static int TellSprites(SpriteFindings found, IReadOnlyDictionary<string, SceneError> uses, List<string> problems, List<string> warnings)
    {
        problems.AddRange(found.Problems.Select(p => At(uses, p.File, p.Message)));
        warnings.AddRange(found.Warnings);
        return found.Files;
    }

    /// <summary>
    /// Every opacity the fold would turn into a paint's: each one makes Skia draw its element through a layer
    /// of its own, which is most of what the art costs to rasterise.
    /// </summary>
    internal static void FoldableOpacity(string text, string name, List<string> warnings)
    {
        OpacityFoldResult result;
        try
        {
            result = OpacityFold.Apply(text);
        }
        catch (FormatException e)
        {
            warnings.Add($"{name}: not looked at for opacity that could be folded: {e.Message}");
            return;
        }

        foreach (var f in result.Folded)
        {
            warnings.Add($"{name}:{f.Line}: opacity on {f.Element} draws through a layer; `quartzveil fold-opacity` rewrites it as the same fill-opacity or stroke-opacity");
        }
    }

    /// <returns>How many different clips the scenes name.</returns>
    internal static int CheckSounds(SceneLibrary library, IReadOnlyDictionary<string, SceneError> uses, List<string> problems)
    {
        var clips = uses.Keys.Where(f => f.EndsWith(".wav", StringComparison.Ordinal) && f.StartsWith(Path.GetFullPath(library.SoundsDir), StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        // A missing file is already reported, with its line, by the scene loader: only files that exist are named as uses.
        // Each clip is decoded once, here, for both questions: can it be read, and is there anything to hear.
        foreach (var path in clips)
        {
            var clip = $"sound clip '{Path.GetFileNameWithoutExtension(path)}' ({library.Relative(path)})";
            if (WavLevel.Read(path, out var why) is not { } level || WavInfo.LengthSeconds(path) is null)
                problems.Add(At(uses, path, $"{clip} is not a readable WAV file" + (why is null ? "" : $" ({why})")));
            else if (level.Samples == 0)
                problems.Add(At(uses, path, $"{clip} has no samples"));
            else if (level.IsSilent)
                problems.Add(At(uses, path, $"{clip} is silent: its loudest sample is {Decibels(level.Peak)} dBFS, under {Decibels(WavLevel.SilentPeak)}"));
        }

        return clips.Count;
    }

    private static string Decibels(float peak) =>
        peak <= 0 ? "-inf" : (20 * Math.Log10(peak)).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}
