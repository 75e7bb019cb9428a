namespace Quartzveil.Engine.Scenes;

/// <summary>
/// The sprite and sound files a scene names: each must lie below its own folder (a scene file is never a way to
/// reach other files), and where each is first used is kept so a file found broken later is told at that line.
/// </summary>
internal sealed class AssetPaths(SceneLibrary library, SceneErrors errors)
{
    private readonly Dictionary<string, SceneError> uses = new(StringComparer.Ordinal);

    /// <summary>By full path, where each sprite and sound file is first used.</summary>
    public IReadOnlyDictionary<string, SceneError> Uses => uses;

    /// <summary>A sprite path: a file below the sprites folder, never a way out of it.</summary>
    /// <param name="what">Put before each message: the field that names the sprite, or nothing for the object's own.</param>
    public SpriteRef? Sprite(YNode node, string objPath, string? via, string what)
    {
        if (node is not YScalar { Value: { Length: > 0 } sprite })
        {
            errors.Add(node.Line, objPath, $"{what}a sprite is a path below {library.Relative(library.SpritesDir)}", via);
            return null;
        }

        var file = Inside(library.SpritesDir, sprite);
        if (file is null)
        {
            errors.Add(node.Line, objPath, $"{what}sprite '{sprite}' lies outside {library.Relative(library.SpritesDir)}", via);
            return null;
        }

        if (!File.Exists(file))
        {
            errors.Add(node.Line, objPath, $"{what}sprite '{sprite}' does not exist in {library.Relative(library.SpritesDir)}", via);
            return null;
        }

        uses.TryAdd(file, errors.At(node.Line, objPath, via));
        return new SpriteRef(sprite);
    }

    /// <summary>
    /// Tells a clip that is not a file of the sounds folder. False only when the name leads out of the folder:
    /// a clip that is merely missing still gives the object its sound source, so what refers to it resolves.
    /// </summary>
    public bool SoundClip(YNode node, string clip, string objPath, string? via)
    {
        var file = Inside(library.SoundsDir, clip + ".wav");
        if (file is null)
        {
            errors.Add(node.Line, objPath, $"sound clip '{clip}' is not a file of {library.Relative(library.SoundsDir)}: a clip is named without folders above it", via);
            return false;
        }

        if (!File.Exists(file)) errors.Add(node.Line, objPath, $"sound clip '{clip}' does not exist in {library.Relative(library.SoundsDir)}", via);
        else uses.TryAdd(file, errors.At(node.Line, objPath, via));
        return true;
    }

    /// <summary>The full path of <paramref name="relative"/> when it stays below <paramref name="dir"/>; null when it leaves it.</summary>
    private static string? Inside(string dir, string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        var root = Path.GetFullPath(dir) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
