using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// <c>quartzveil check</c>: everything the game's own validator finds, plus what only the desktop can tell:
/// every SVG really rasterises to something visible, every sound a scene plays is a WAV we can read with something
/// to hear in it, and the game's font has every character shown. Also what plays, only worse, and so does not stop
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
        var problems = ContentValidator.Validate(library);
        var loaded = library.SceneNames.Select(library.Load).ToList();
        var scenes = loaded.Count;
        var uses = AssetUses(loaded);
        foreach (var scene in loaded)
        {
            problems.AddRange(Captions.Check(scene));
            problems.AddRange(TapLayout.Check(scene));
        }
        var warnings = new List<string>();
        var sprites = CheckSprites(library, uses, problems, warnings);
        var sounds = CheckSounds(library, uses, problems);
        using (var regular = TextRasterizer.FindJapanese(SkiaSharp.SKFontStyle.Normal))
        using (var bold = TextRasterizer.FindJapanese(SkiaSharp.SKFontStyle.Bold))
        {
            FontCoverage.Check(library, loaded, SvgFiles(library), regular, bold, problems);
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
    internal static int CheckSprites(SceneLibrary library, IReadOnlyDictionary<string, SceneError> uses, List<string> problems, List<string> warnings)
    {
        var links = new List<string>();
        var files = SvgFiles(library, links);
        foreach (var link in links)
        {
            problems.Add(At(uses, Path.GetFullPath(link), $"{library.Relative(link)}: is {SafeFile.Describe(link)}: art is read only from the content folder itself, never through a link"));
        }

        foreach (var file in files)
        {
            var name = library.Relative(file);
            var refused = new List<SvgProblem>();
            using var svg = SvgRasterizer.Load(file, refused, out var text);
            if (svg?.Picture is not { } picture)
            {
                problems.AddRange(refused.Select(p => At(uses, Path.GetFullPath(file), p.At(name))));
                continue;
            }

            var bounds = picture.CullRect;
            var fit = MathF.Min(1f, LargestCheckSide / MathF.Max(bounds.Width, bounds.Height));
            var image = SvgRasterizer.Rasterize(picture, RasterSizer.Exact(bounds.Width * fit), RasterSizer.Exact(bounds.Height * fit));
            if (image.IsFullyTransparent) problems.Add(At(uses, Path.GetFullPath(file), $"{name}: draws nothing (every pixel is transparent)"));
            FoldableOpacity(text!, name, warnings);
        }

        return files.Count;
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
