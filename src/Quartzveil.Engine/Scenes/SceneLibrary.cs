namespace Quartzveil.Engine;

/// <summary>
/// The content folder: scene files in scenes/, sprites in sprites/, sounds in sounds/, settings.json.
/// Builds fresh scene trees by scene name.
/// </summary>
/// <param name="settingOverrides">Settings that win over settings.json and the environment for this library only:
/// a test points one game at its own service without touching what other games in the process read.</param>
public sealed class SceneLibrary(string contentRoot, ComponentRegistry registry, IReadOnlyDictionary<string, string>? settingOverrides = null)
{
    public string ContentRoot { get; } = Path.GetFullPath(contentRoot);

    public ComponentRegistry Registry { get; } = registry;

    /// <summary>Links, identifiers and hosts from settings.json; read once.</summary>
    public ContentSettings Settings => settings ??= new ContentSettings(Path.Combine(ContentRoot, "settings.json"), settingOverrides);

    private ContentSettings? settings;

    public string ScenesDir => Path.Combine(ContentRoot, "scenes");

    public string SpritesDir => Path.Combine(ContentRoot, "sprites");

    public string SoundsDir => Path.Combine(ContentRoot, "sounds");

    /// <summary>The scenes' names; none when the folder is missing or may not be listed (which check then reports).</summary>
    public IEnumerable<string> SceneNames
    {
        get
        {
            try
            {
                return Directory.Exists(ScenesDir)
                    ? Directory.GetFiles(ScenesDir, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList()
                    : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return [];
            }
        }
    }

    public string ScenePath(string name) => Path.Combine(ScenesDir, name + ".yaml");

    public string SpritePath(string sprite) => Path.Combine(SpritesDir, sprite);

    public string SoundPath(string clip) => Path.Combine(SoundsDir, clip + ".wav");

    /// <summary>The clip's length in seconds, read from its header once: a sound plays at every tap, and opening its file each time costs more than the tap.</summary>
    public double? ClipLength(string clip) => clipLengths.GetOrAdd(clip, c => WavInfo.LengthSeconds(SoundPath(c)));

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, double?> clipLengths = new(StringComparer.Ordinal);

    /// <summary>The sprite's intended size, read from its file once: a room loaded again (a Continue, the solver's audits) would open an XML reader for every sprite.</summary>
    public System.Numerics.Vector2? SpriteSize(string sprite) => spriteSizes.GetOrAdd(sprite, s => SvgInfo.Size(SpritePath(s)));

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, System.Numerics.Vector2?> spriteSizes = new(StringComparer.Ordinal);

    /// <summary>Builds the scene's root objects; throws <see cref="SceneLoadException"/> listing every mistake.</summary>
    public IReadOnlyList<SceneObject> Build(string name)
    {
        if (TakeKept(name) is { } roots) return roots;
        var result = Load(name);
        if (result.Errors.Count > 0) throw new SceneLoadException(result.Errors);
        return result.Roots;
    }

    /// <summary>Loads without throwing: the trees built so far and every mistake found.</summary>
    public SceneLoadResult Load(string name)
    {
        var path = ScenePath(name);
        if (!File.Exists(path))
            return new SceneLoadResult([], [new SceneError(Relative(path), 0, "", $"there is no scene \"{name}\"")], new Dictionary<Component, SceneError>());
        Interlocked.Increment(ref treesBuilt);
        return new Scenes.SceneLoader(this, path, Relative(path)).Load();
    }

    /// <summary>
    /// Keeps a scene's load, made without a mistake, for its next <see cref="Build"/>: a start that has just
    /// checked every scene then need not build its first one again. The trees are given out once, and only
    /// while the file is still the one they were built from; they must not have been put into a game.
    /// </summary>
    public void KeepForBuild(string name, SceneLoadResult result)
    {
        if (result.Errors.Count > 0) return;
        var path = ScenePath(name);
        lock (parsed)
        {
            if (parsed.TryGetValue(path, out var known)) kept[name] = (known.Doc, result.Roots);
        }
    }

    private IReadOnlyList<SceneObject>? TakeKept(string name)
    {
        (Scenes.YNode Doc, IReadOnlyList<SceneObject> Roots) keep;
        lock (parsed)
        {
            if (!kept.Remove(name, out keep)) return null;
        }

        try
        {
            // The same tree back from the parse cache means the file is as it was when the kept one was built.
            return ReferenceEquals(Parsed(ScenePath(name), Relative(ScenePath(name))), keep.Doc) ? keep.Roots : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SceneLoadException)
        {
            return null;
        }
    }

    /// <summary>How many times a scene's objects were built from its file: a start should build each once.</summary>
    internal int TreesBuilt => treesBuilt;

    private int treesBuilt;

    private readonly Dictionary<string, (Scenes.YNode Doc, IReadOnlyList<SceneObject> Roots)> kept = new(StringComparer.Ordinal);

    // A room loaded again (a Continue, the solver's audit) would read and parse the same file each time, which
    // costs as much as building its objects: the tree is kept while the file stays as it was read.
    internal Scenes.YNode Parsed(string path, string displayName)
    {
        // The stamp is asked of the handle that is read, so a pipe or a link in the scene's place is refused first.
        using var file = SafeFile.OpenRead(path, FileLimits.Scene);
        var stamp = (File.GetLastWriteTimeUtc(file.SafeFileHandle), file.Length);
        lock (parsed)
        {
            if (parsed.TryGetValue(path, out var known) && known.Stamp == stamp) return known.Doc;
        }

        var doc = Scenes.YamlReading.Parse(SafeFile.ReadToEnd(file, FileLimits.Scene), displayName);
        lock (parsed) parsed[path] = (stamp, doc);
        return doc;
    }

    private readonly Dictionary<string, ((DateTime, long) Stamp, Scenes.YNode Doc)> parsed = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads a small scene text through the scene files' YAML reader and throws the result away, so the first
    /// real scene does not pay for the reader's first use (its code loaded and made ready). Touches nothing but
    /// the reader; any thread may call it while scenes load on another.
    /// </summary>
    public static void WarmUp() =>
        Scenes.YamlReading.Parse("objects:\n  - name: A\n    position: [1, 2]\n    children:\n      - { name: B, active: false }\n"u8.ToArray(), "warm-up");

    public string Relative(string path) => Path.GetRelativePath(Directory.GetCurrentDirectory(), path);
}
