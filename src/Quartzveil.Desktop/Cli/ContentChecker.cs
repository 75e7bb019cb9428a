using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// <c>quartzveil check</c>: everything the game's own validator finds, plus what only the desktop can tell:
/// every SVG really rasterises to something visible, and every sound a scene plays is a WAV we can read.
/// </summary>
public static class ContentChecker
{
    // Blankness shows at any size; capping the side keeps the check quick for full-screen views.
    private const int LargestCheckSide = 1024;

    public static int Run(string contentDir, TextWriter output)
    {
        var library = new SceneLibrary(contentDir, GameLaunch.Registry);
        var problems = ContentValidator.Validate(library);
        var scenes = library.SceneNames.Count();
        var sprites = CheckSprites(library, problems);
        var sounds = CheckSounds(library, problems);
        foreach (var problem in problems) output.WriteLine(problem);
        if (problems.Count == 0)
        {
            output.WriteLine($"content OK: {scenes} scenes, {sprites} sprites, {sounds} sounds");
            return 0;
        }

        output.WriteLine(problems.Count == 1 ? "1 problem" : $"{problems.Count} problems");
        return 1;
    }

    /// <returns>How many SVG files were looked at.</returns>
    internal static int CheckSprites(SceneLibrary library, List<string> problems)
    {
        if (!Directory.Exists(library.SpritesDir)) return 0;
        var files = Directory.EnumerateFiles(library.SpritesDir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        foreach (var file in files)
        {
            var name = library.Relative(file);
            using var svg = SvgRasterizer.Load(file, out var problem);
            if (svg?.Picture is not { } picture)
            {
                problems.Add($"{name}: {problem}");
                continue;
            }

            var bounds = picture.CullRect;
            var fit = MathF.Min(1f, LargestCheckSide / MathF.Max(bounds.Width, bounds.Height));
            var image = SvgRasterizer.Rasterize(picture, RasterSizer.Exact(bounds.Width * fit), RasterSizer.Exact(bounds.Height * fit));
            if (image.IsFullyTransparent) problems.Add($"{name}: draws nothing (every pixel is transparent)");
        }

        return files.Count;
    }

    /// <returns>How many different clips the scenes name.</returns>
    internal static int CheckSounds(SceneLibrary library, List<string> problems)
    {
        var clips = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in library.SceneNames)
        {
            var result = library.Load(scene);
            foreach (var obj in result.Roots.SelectMany(r => r.SelfAndDescendants()))
            {
                if (obj.Sound is not { } sound || !clips.Add(sound.Clip)) continue;
                var path = library.SoundPath(sound.Clip);
                // A missing file is already reported, with its line, by the scene loader.
                if (File.Exists(path) && WavInfo.LengthSeconds(path) is null)
                    problems.Add($"{library.Relative(library.ScenePath(scene))}: {obj.Path}: sound clip '{sound.Clip}' ({library.Relative(path)}) is not a readable WAV file");
            }
        }

        return clips.Count;
    }
}
