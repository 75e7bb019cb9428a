/*
 * Loads one scene file in stages, with a single error list shared by the helpers the constructor
 * wires together. Load checks the file's size, gets its YAML tree from the library, hands it to
 * Build and packs what was made into a SceneLoadResult. Build reads templates and tap declarations
 * first, then the root objects, and sets references last, an order the later stages depend on.
 * Roots, errors and pending references pile up in the instance, so one loader serves one call of
 * Load.
 */
namespace Quartzveil.Engine.Scenes;

/// <summary>
/// Turns one scene file into scene objects. Mistakes are collected rather than thrown one by one, so a
/// content author sees all of them at once, each with its file, line and object path.
/// </summary>
/// <remarks>
/// The work is shared out: <see cref="TemplateExpander"/> expands template uses, <see cref="ObjectReader"/> reads
/// each object's keys, <see cref="FieldBinder"/> makes components and sets their fields, <see cref="AssetPaths"/>
/// keeps sprite and sound paths inside their folders, and <see cref="ReferenceResolver"/> sets the references
/// once every object exists.
/// </remarks>
internal sealed class SceneLoader
{
    /// <summary>About two hundred times the room's scene file.</summary>
    public const long MaxFileBytes = FileLimits.Scene;

    private readonly SceneLibrary library;
    private readonly string path;
    private readonly string displayName;
    private readonly SceneErrors errors;
    private readonly TemplateExpander templates;
    private readonly AssetPaths assets;
    private readonly ReferenceResolver references;
    private readonly FieldBinder fields;
    private readonly ObjectReader objects;
    private readonly List<SceneObject> roots = [];
    /// <summary>
    /// Starts as an empty declaration for this file and is replaced as a whole by ReadTaps, so a
    /// scene without a valid block still returns a usable value.
    /// </summary>
    private TapDeclarations taps;

    public SceneLoader(SceneLibrary library, string path, string displayName)
    {
        this.library = library;
        this.path = path;
        this.displayName = displayName;
        // Must come before the helpers, which record into this same list; assets and references
        // must likewise exist before the field binder, and the binder before the object reader.
        errors = new SceneErrors(displayName);
        templates = new TemplateExpander(errors, ObjectReader.Keys);
        assets = new AssetPaths(library, errors);
        references = new ReferenceResolver(errors);
        fields = new FieldBinder(library.Registry, errors, assets, references);
        objects = new ObjectReader(library, errors, templates, assets, fields);
        taps = new TapDeclarations(displayName, [], []);
    }

    public SceneLoadResult Load()
    {
        YNode doc;
        try
        {
            // Asking the length of a missing file throws an IOException type, so a file that
            // vanishes before this point ends as a recorded error below.
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                errors.Add(1, "", $"the file is {length / 1024 / 1024} MB; a scene file may be at most {MaxFileBytes / 1024 / 1024} MB");
                return Result();
            }

            // The library may return a tree it has cached from an earlier load, so nothing
            // downstream may change its nodes.
            doc = library.Parsed(path, displayName);
        }
        catch (SceneLoadException e)
        {
            // The parser's errors arrive inside the exception and nothing has been recorded in
            // this loader's list yet, so they are returned directly.
            return new SceneLoadResult([], e.Errors, fields.Origins);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(1, "", "the file cannot be read: " + e.Message);
            return Result();
        }

        try
        {
            Build(doc);
        }
        catch (SceneLimitReached)
        {
            // Already told; what was built so far is not worth checking further.
            return new SceneLoadResult([], errors.All, fields.Origins) { AssetUses = assets.Uses, ObjectOrigins = objects.Origins };
        }

        return Result();
    }

    private void Build(YNode doc)
    {
        if (doc is not YMap top)
        {
            errors.Add(doc.Line, "", "a scene file is a mapping with 'objects' (and optionally 'templates')");
            return;
        }

        // Objects are skipped in this pass and read afterwards, so a template may be written below
        // the objects that use it.
        foreach (var (key, value) in top.Entries)
        {
            switch (key.Value)
            {
                case "templates":
                    templates.ReadTemplates(value);
                    break;
                case "taps":
                    ReadTaps(value);
                    break;
                case "objects":
                case "scene":
                    break;
                default:
                    errors.Add(key.Line, "", $"unknown key '{key.Value}' (expected 'templates', 'taps' or 'objects')");
                    break;
            }
        }

        if (top["objects"] is YSeq list)
        {
            foreach (var node in list.Items)
            {
                var obj = objects.Read(node, null, null, []);
                if (obj is null) continue;
                // A second root of the same name is an error but stays in the tree; paths such as
                // "/Name/A" keep leading to the first.
                if (!references.AddRoot(obj)) errors.Add(node.Line, obj.Path, $"two root objects are named '{obj.Name}'");
                roots.Add(obj);
            }
        }
        else
        {
            errors.Add(top.Line, "", "'objects' must be a list of objects");
        }

        // Runs only when no limit stopped the reading; otherwise references stay unset, which is
        // why Load then returns no roots.
        references.ResolveAll();
    }

    private SceneLoadResult Result() =>
        new(roots, errors.All, fields.Origins) { AssetUses = assets.Uses, ObjectOrigins = objects.Origins, Taps = taps };

    /// <summary>The `taps` block: <c>small</c>, a list of object paths; <c>overlap</c>, a list of lists of them.</summary>
    private void ReadTaps(YNode node)
    {
        if (node is not YMap map)
        {
            errors.Add(node.Line, "", "'taps' is a mapping with 'small' and 'overlap'");
            return;
        }

        var small = new List<DeclaredPaths>();
        var overlap = new List<DeclaredPaths>();
        foreach (var (key, value) in map.Entries)
        {
            switch (key.Value)
            {
                case "small" when value is YSeq list:
                    foreach (var item in list.Items)
                    {
                        if (TapPath(item) is { } tapPath) small.Add(new DeclaredPaths(item.Line, [tapPath]));
                    }

                    break;
                case "overlap" when value is YSeq groups:
                    foreach (var item in groups.Items)
                    {
                        // An item that is not a list becomes an empty group and fails the count
                        // below. For [/A, B] the count passes, TapPath reports B, and the whole
                        // group is dropped; [/A] fails on count alone.
                        var paths = item is YSeq group ? group.Items.Select(TapPath).ToList() : [];
                        if (paths.Count < 2) errors.Add(item.Line, "", "an overlap group lists at least two object paths: [/A, /B]");
                        else if (paths.All(p => p is not null)) overlap.Add(new DeclaredPaths(item.Line, paths!));
                    }

                    break;
                // Reached only when the value is not a list, because the guarded cases above take
                // the lists.
                case "small" or "overlap":
                    errors.Add(value.Line, "", $"'taps.{key.Value}' is a list");
                    break;
                default:
                    errors.Add(key.Line, "", $"unknown key '{key.Value}' in 'taps' (small, overlap)");
                    break;
            }
        }

        taps = new TapDeclarations(displayName, small, overlap);
    }

    private string? TapPath(YNode node)
    {
        // Needs a slash and at least one more character: "/A" passes, "/" and "A" do not. Whether
        // such an object exists is not checked here.
        if (node is YScalar { Value: ['/', _, ..] tapPath }) return tapPath;
        errors.Add(node.Line, "", "a tap declaration names an object by its full path (/Views/north/N/Clock; * stands for any one name)");
        return null;
    }
}
