using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Quartzveil.Engine.Scenes;

/// <summary>
/// Turns one scene file into scene objects. Mistakes are collected rather than thrown one by one, so a
/// content author sees all of them at once, each with its file, line and object path.
/// </summary>
internal sealed class SceneLoader(SceneLibrary library, string path, string displayName)
{
    private static readonly HashSet<string> ObjectKeys =
    [
        "name", "active", "rect", "at", "size", "pivot", "rotation", "scale", "order", "sprite", "color",
        "opacity", "text", "tap", "sound", "components", "children", "use",
    ];

    private readonly List<SceneError> errors = [];
    private readonly List<PendingReference> references = [];
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Component, SceneError> origins = [];
    private readonly List<SceneObject> roots = [];
    private readonly Dictionary<string, SceneError> assetUses = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, SceneError> objectOrigins = [];
    private readonly Dictionary<string, SceneObject> rootsByName = new(StringComparer.Ordinal);
    private TapDeclarations taps = new(displayName, [], []);
    private int objectCount;

    /// <summary>About two hundred times the room's scene file.</summary>
    public const long MaxFileBytes = FileLimits.Scene;

    /// <summary>Objects in one scene, templates expanded; the room has about three hundred.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>Templates used inside templates.</summary>
    public const int MaxTemplateDepth = 16;

    /// <summary>The longest text that template parameters may make.</summary>
    public const int MaxTemplateText = 100_000;

    /// <summary>Furthest from the screen a position or size may be, in design pixels (the screen is 900 × 1600).</summary>
    private const float MaxCoordinate = 100_000f;

    private const float MaxScale = 1_000f;

    /// <summary>Larger than the screen is tall; beyond it the text rasteriser has nothing sensible to draw.</summary>
    private const float MaxTextSize = 2_000f;

    public SceneLoadResult Load()
    {
        YNode doc;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                Error(1, "", $"the file is {length / 1024 / 1024} MB; a scene file may be at most {MaxFileBytes / 1024 / 1024} MB");
                return Result();
            }

            doc = library.Parsed(path, displayName);
        }
        catch (SceneLoadException e)
        {
            return new SceneLoadResult([], e.Errors, origins);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error(1, "", "the file cannot be read: " + e.Message);
            return Result();
        }

        try
        {
            Build(doc);
        }
        catch (LimitReached)
        {
            // Already told; what was built so far is not worth checking further.
            return new SceneLoadResult([], errors, origins) { AssetUses = assetUses, ObjectOrigins = objectOrigins };
        }

        return Result();
    }

    /// <summary>The `taps` block: <c>small</c>, a list of object paths; <c>overlap</c>, a list of lists of them.</summary>
    private void ReadTaps(YNode node)
    {
        if (node is not YMap map)
        {
            Error(node.Line, "", "'taps' is a mapping with 'small' and 'overlap'");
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
                        if (TapPath(item) is { } path) small.Add(new DeclaredPaths(item.Line, [path]));
                    }

                    break;
                case "overlap" when value is YSeq groups:
                    foreach (var item in groups.Items)
                    {
                        var paths = item is YSeq group ? group.Items.Select(TapPath).ToList() : [];
                        if (paths.Count < 2) Error(item.Line, "", "an overlap group lists at least two object paths: [/A, /B]");
                        else if (paths.All(p => p is not null)) overlap.Add(new DeclaredPaths(item.Line, paths!));
                    }

                    break;
                case "small" or "overlap":
                    Error(value.Line, "", $"'taps.{key.Value}' is a list");
                    break;
                default:
                    Error(key.Line, "", $"unknown key '{key.Value}' in 'taps' (small, overlap)");
                    break;
            }
        }

        taps = new TapDeclarations(displayName, small, overlap);
    }

    private string? TapPath(YNode node)
    {
        if (node is YScalar { Value: ['/', _, ..] path }) return path;
        Error(node.Line, "", "a tap declaration names an object by its full path (/Views/north/N/Clock; * stands for any one name)");
        return null;
    }

    private void Build(YNode doc)
    {
        if (doc is not YMap top)
        {
            Error(doc.Line, "", "a scene file is a mapping with 'objects' (and optionally 'templates')");
            return;
        }

        foreach (var (key, value) in top.Entries)
        {
            switch (key.Value)
            {
                case "templates":
                    ReadTemplates(value);
                    break;
                case "taps":
                    ReadTaps(value);
                    break;
                case "objects":
                case "scene":
                    break;
                default:
                    Error(key.Line, "", $"unknown key '{key.Value}' (expected 'templates', 'taps' or 'objects')");
                    break;
            }
        }

        if (top["objects"] is YSeq objects)
        {
            foreach (var node in objects.Items)
            {
                var obj = ReadObject(node, null, null, []);
                if (obj is null) continue;
                if (!rootsByName.TryAdd(obj.Name, obj)) Error(node.Line, obj.Path, $"two root objects are named '{obj.Name}'");
                roots.Add(obj);
            }
        }
        else
        {
            Error(top.Line, "", "'objects' must be a list of objects");
        }

        ResolveReferences();
    }

    private SceneLoadResult Result() => new(roots, errors, origins) { AssetUses = assetUses, ObjectOrigins = objectOrigins, Taps = taps };

    private void Error(int line, string objectPath, string message, string? via = null) =>
        errors.Add(new SceneError(displayName, line, objectPath, via is null ? message : $"{message} ({via})"));

    private void ReadTemplates(YNode node)
    {
        if (node is not YMap map)
        {
            Error(node.Line, "", "'templates' maps template names to templates");
            return;
        }

        foreach (var (key, value) in map.Entries)
        {
            if (value is not YMap t || t["object"] is not YMap body)
            {
                Error(value.Line, "", $"template '{key.Value}' needs an 'object'");
                continue;
            }

            var parameters = t["params"] is YSeq ps
                ? ps.Items.OfType<YScalar>().Select(s => s.Value ?? "").ToList()
                : [];
            foreach (var (k, _) in t.Entries)
            {
                if (k.Value is not ("object" or "params")) Error(k.Line, "", $"unknown key '{k.Value}' in template '{key.Value}'");
            }

            templates[key.Value!] = new Template(key.Value!, parameters, body);
        }
    }

    /// <summary>Expands a template use: the template's object with its parameters filled in and keys overridden.</summary>
    private YMap? Expand(YMap use, string parentPath, IReadOnlyList<string> chain, out string? via)
    {
        via = null;
        var name = (use["use"] as YScalar)?.Value ?? "";
        if (!templates.TryGetValue(name, out var template))
        {
            Error(use.Line, parentPath, $"unknown template '{name}' (known: {string.Join(", ", templates.Keys.Order())})");
            return null;
        }

        // A template that reaches itself, directly or through others, would be expanded for ever.
        if (chain.Contains(name))
        {
            Error(use.Line, parentPath, $"template '{name}' uses itself ({string.Join(" -> ", chain.SkipWhile(t => t != name).Append(name))})");
            return null;
        }

        if (chain.Count >= MaxTemplateDepth)
        {
            Error(use.Line, parentPath, $"templates are used inside templates more than {MaxTemplateDepth} deep ({string.Join(" -> ", chain.Append(name))})");
            return null;
        }

        via = $"from template '{name}' used at line {use.Line}";
        var args = new Dictionary<string, YNode>(StringComparer.Ordinal);
        var overrides = new List<KeyValuePair<YScalar, YNode>>();
        foreach (var (k, v) in use.Entries)
        {
            if (k.Value == "use") continue;
            if (template.Parameters.Contains(k.Value!)) args[k.Value!] = v;
            else if (ObjectKeys.Contains(k.Value!)) overrides.Add(KeyValuePair.Create(k, v));
            else Error(k.Line, parentPath, $"template '{name}' has no parameter '{k.Value}' (parameters: {string.Join(", ", template.Parameters)})");
        }

        foreach (var p in template.Parameters)
        {
            if (!args.ContainsKey(p)) Error(use.Line, parentPath, $"template '{name}' needs the parameter '{p}'");
        }

        var body = (YMap)Substitute(template.Body, args, name, parentPath);
        var entries = body.Entries.Where(e => overrides.All(o => o.Key.Value != e.Key.Value)).Concat(overrides).ToList();
        return new YMap(use.Line, entries);
    }

    private YNode Substitute(YNode node, Dictionary<string, YNode> args, string name, string parentPath) => node switch
    {
        YScalar { Value: { } v } s when v.StartsWith('$') && args.TryGetValue(v[1..], out var whole) => whole,
        YScalar { Value: { } v } s when v.Contains("${", StringComparison.Ordinal) => s with { Value = Fill(s, args, name, parentPath) },
        YSeq q => q with { Items = q.Items.Select(i => Substitute(i, args, name, parentPath)).ToList() },
        YMap m => m with { Entries = m.Entries.Select(e => KeyValuePair.Create(e.Key, Substitute(e.Value, args, name, parentPath))).ToList() },
        _ => node,
    };

    // Each level of templates can multiply a text ("${x}${x}" handed on as x), so a few lines would otherwise fill the
    // memory; the length is worked out before the text is built.
    private string Fill(YScalar text, Dictionary<string, YNode> args, string name, string parentPath)
    {
        var value = text.Value!;
        foreach (var (key, arg) in args)
        {
            var placeholder = "${" + key + "}";
            var with = (arg as YScalar)?.Value ?? "";
            var count = 0L;
            for (var at = value.IndexOf(placeholder, StringComparison.Ordinal); at >= 0; at = value.IndexOf(placeholder, at + placeholder.Length, StringComparison.Ordinal)) count++;
            if (value.Length + count * (with.Length - placeholder.Length) > MaxTemplateText)
            {
                Error(text.Line, parentPath, $"template '{name}' makes a text of more than {MaxTemplateText} characters from its parameters");
                return "";
            }

            value = value.Replace(placeholder, with, StringComparison.Ordinal);
        }

        return value;
    }

    /// <param name="chain">The templates whose bodies this object comes from, outermost first.</param>
    private SceneObject? ReadObject(YNode node, SceneObject? parent, string? via, IReadOnlyList<string> chain)
    {
        var parentPath = parent?.Path ?? "";
        if (node is not YMap map)
        {
            Error(node.Line, parentPath, "an object is a mapping with at least a 'name'", via);
            return null;
        }

        // Children written at the use site are not the template's: their mistakes are told without it,
        // and they may use that template again without being a loop.
        var childVia = via;
        var childChain = chain;
        if (map["use"] is YNode)
        {
            var use = map;
            map = Expand(use, parentPath, chain, out var templateVia)!;
            if (map is null) return null;
            if (use["children"] is null)
            {
                childVia = templateVia;
                childChain = [.. chain, (use["use"] as YScalar)!.Value!];
            }

            via = templateVia;
        }

        if (++objectCount > MaxObjects)
        {
            Error(map.Line, parentPath, $"the scene has more than {MaxObjects} objects", via);
            throw new LimitReached();
        }

        var name = (map["name"] as YScalar)?.Value;
        if (string.IsNullOrEmpty(name))
        {
            Error(map.Line, parentPath, "an object needs a 'name'", via);
            return null;
        }

        if (name.Contains('/')) Error(map.Line, parentPath, $"the name '{name}' may not contain '/'", via);
        var obj = new SceneObject(name);
        parent?.AddChild(obj);
        var objPath = parentPath + "/" + name;
        objectOrigins[obj] = new SceneError(displayName, map.Line, objPath, via ?? "");

        foreach (var (key, _) in map.Entries)
        {
            if (!ObjectKeys.Contains(key.Value ?? "")) Error(key.Line, objPath, $"unknown key '{key.Value}' (object keys: {string.Join(", ", ObjectKeys.Order())})", via);
        }

        if (map["active"] is { } active) obj.SetActive(Bool(active, objPath, via) ?? true);
        if (map["pivot"] is { } pivot)
        {
            obj.Pivot = pivot is YScalar { Value: "center" } ? new Vector2(0.5f, 0.5f) : Vec2(pivot, objPath, via) ?? Vector2.Zero;
        }

        if (map["rotation"] is { } rot) obj.LocalRotation = Float(rot, objPath, via, -MaxCoordinate, MaxCoordinate) ?? 0f;
        if (map["scale"] is { } scale)
        {
            obj.LocalScale = scale is YScalar
                ? new Vector2(Float(scale, objPath, via, -MaxScale, MaxScale) ?? 1f)
                : Vec2(scale, objPath, via, -MaxScale, MaxScale) ?? Vector2.One;
        }

        if (map["order"] is { } order) obj.Order = Int(order, objPath, via);
        if (map["sprite"] is { } spriteNode)
        {
            if (Sprite(spriteNode, objPath, via, "") is { } sprite)
            {
                obj.Sprite = sprite;
                if (SvgInfo.Size(library.SpritePath(sprite.Path)) is { } intrinsic) obj.Size = intrinsic;
            }
        }

        if (map["size"] is { } size) obj.Size = Vec2(size, objPath, via, 0, MaxCoordinate) ?? obj.Size;

        // Every position in a scene file is a screen position in design pixels; the tree stores it relative to the parent.
        var parentPlacement = parent?.WorldPlacement ?? Placement.Identity;
        if (map["rect"] is { } rect && Rect(rect, objPath, via) is { } r)
        {
            obj.Size = new Vector2(r.Z, r.W);
            obj.LocalPosition = parentPlacement.InverseTransformPoint(new Vector2(r.X + obj.Pivot.X * r.Z, r.Y + obj.Pivot.Y * r.W));
        }
        else if (map["at"] is { } at && Vec2(at, objPath, via, -MaxCoordinate, MaxCoordinate) is { } a)
        {
            obj.LocalPosition = parentPlacement.InverseTransformPoint(new Vector2(a.X, a.Y));
        }
        else
        {
            obj.LocalPosition = parentPlacement.InverseTransformPoint(Vector2.Zero);
        }

        if (map["color"] is { } colorNode)
        {
            if (colorNode is YScalar { Value: { } color } && Color4.TryParse(color, out var c)) obj.Color = c;
            else Error(colorNode.Line, objPath, $"'{(colorNode as YScalar)?.Value ?? "~"}' is not a colour (#RRGGBB or #RRGGBBAA)", via);
        }

        if (map["opacity"] is { } opacity) obj.Opacity = Float(opacity, objPath, via) ?? 1f;
        if (map["text"] is { } text) obj.Text = ReadText(text, objPath, via);
        if (map["tap"] is { } tap) obj.Tap = ReadTap(tap, obj, objPath, via);
        if (map["sound"] is { } sound) ReadSound(sound, obj, objPath, via);

        if (map["components"] is { } comps)
        {
            if (comps is YSeq seq)
            {
                foreach (var entry in seq.Items) ReadComponent(entry, obj, objPath, via);
            }
            else
            {
                Error(comps.Line, objPath, "'components' is a list", via);
            }
        }

        if (map["children"] is { } kids)
        {
            if (kids is YSeq seq)
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var child in seq.Items)
                {
                    var built = ReadObject(child, obj, childVia, childChain);
                    if (built is not null && !names.Add(built.Name))
                        Error(child.Line, objPath, $"two children are named '{built.Name}'", via);
                }
            }
            else
            {
                Error(kids.Line, objPath, "'children' is a list", via);
            }
        }

        return obj;
    }

    private TextLabel ReadText(YNode node, string objPath, string? via)
    {
        var label = new TextLabel();
        if (node is YScalar s)
        {
            label.Value = s.Value ?? "";
            return label;
        }

        if (node is not YMap m)
        {
            Error(node.Line, objPath, "'text' is a text or a mapping (value, size, color, align, bold)", via);
            return label;
        }

        foreach (var (k, v) in m.Entries)
        {
            switch (k.Value)
            {
                case "value":
                    label.Value = (v as YScalar)?.Value ?? "";
                    break;
                case "size":
                    label.Size = Float(v, objPath, via, float.Epsilon, MaxTextSize) ?? label.Size;
                    break;
                case "color":
                    if (v is YScalar { Value: { } cv } && Color4.TryParse(cv, out var c)) label.Color = c;
                    else Error(v.Line, objPath, "a text colour is #RRGGBB or #RRGGBBAA", via);
                    break;
                case "align":
                    if (Enum.TryParse<TextAlign>((v as YScalar)?.Value, ignoreCase: true, out var align)) label.Align = align;
                    else Error(v.Line, objPath, "align is left, center or right", via);
                    break;
                case "bold":
                    label.Bold = Bool(v, objPath, via) ?? true;
                    break;
                default:
                    Error(k.Line, objPath, $"unknown text key '{k.Value}' (value, size, color, align, bold)", via);
                    break;
            }
        }

        return label;
    }

    private TapArea? ReadTap(YNode node, SceneObject obj, string objPath, string? via)
    {
        if (node is YScalar)
        {
            var on = Bool(node, objPath, via);
            if (on != true) return null;
            if (obj.Size == Vector2.Zero) Error(node.Line, objPath, "'tap: true' needs the object's size (give 'rect' or 'size')", via);
            return new TapArea(obj.LocalRect);
        }

        if (Rect(node, objPath, via) is not { } r) return null;
        // Given on screen like every position; stored in the object's own space.
        var world = obj.WorldPlacement;
        var topLeft = world.InverseTransformPoint(new Vector2(r.X, r.Y));
        return new TapArea(new RectF(topLeft.X, topLeft.Y, r.Z / world.Scale.X, r.W / world.Scale.Y));
    }

    private void ReadSound(YNode node, SceneObject obj, string objPath, string? via)
    {
        string? clip;
        YMap? options = null;
        if (node is YScalar s) clip = s.Value;
        else if (node is YMap m)
        {
            options = m;
            clip = (m["clip"] as YScalar)?.Value;
        }
        else clip = null;

        if (string.IsNullOrEmpty(clip))
        {
            Error(node.Line, objPath, "'sound' names a clip (a file of the sounds folder, without .wav)", via);
            return;
        }

        var file = Inside(library.SoundsDir, clip + ".wav");
        if (file is null)
        {
            Error(node.Line, objPath, $"sound clip '{clip}' is not a file of {library.Relative(library.SoundsDir)}: a clip is named without folders above it", via);
            return;
        }

        if (!File.Exists(file)) Error(node.Line, objPath, $"sound clip '{clip}' does not exist in {library.Relative(library.SoundsDir)}", via);
        else assetUses.TryAdd(file, new SceneError(displayName, node.Line, objPath, via ?? ""));
        var source = obj.SetSound(clip);
        if (options is null) return;
        foreach (var (k, v) in options.Entries)
        {
            switch (k.Value)
            {
                case "clip":
                    break;
                case "loop":
                    source.Loop = Bool(v, objPath, via) ?? false;
                    break;
                case "volume":
                    source.Volume = Float(v, objPath, via) ?? 1f;
                    break;
                case "playOnStart":
                    source.PlayOnStart = Bool(v, objPath, via) ?? false;
                    break;
                default:
                    Error(k.Line, objPath, $"unknown sound key '{k.Value}' (clip, loop, volume, playOnStart)", via);
                    break;
            }
        }
    }

    private void ReadComponent(YNode entry, SceneObject obj, string objPath, string? via)
    {
        string? typeName;
        YNode? fields = null;
        if (entry is YScalar s) typeName = s.Value;
        else if (entry is YMap { Entries.Count: 1 } m)
        {
            typeName = m.Entries[0].Key.Value;
            fields = m.Entries[0].Value;
        }
        else
        {
            Error(entry.Line, objPath, "a component is written 'TypeName' or 'TypeName: {field: value, ...}'", via);
            return;
        }

        var type = library.Registry.Find(typeName ?? "");
        if (type is null)
        {
            Error(entry.Line, objPath, $"unknown component '{typeName}'", via);
            return;
        }

        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            Error(entry.Line, objPath, $"component '{typeName}' could not be made: {e.InnerException?.Message}", via);
            return;
        }

        origins[component] = new SceneError(displayName, entry.Line, objPath, via ?? "");
        switch (fields)
        {
            case null:
            case YScalar { IsNull: true }:
                break;
            case YMap fm:
                BindFields(component, fm, obj, objPath, via, typeName!);
                break;
            default:
                Error(fields.Line, objPath, $"the fields of {typeName} are a mapping", via);
                break;
        }

        obj.AddComponent(component);
    }

    private void BindFields(object target, YMap fields, SceneObject owner, string objPath, string? via, string what)
    {
        var type = target.GetType();
        foreach (var (key, value) in fields.Entries)
        {
            var field = type.GetField(key.Value ?? "", BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
            {
                var known = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).Select(f => f.Name);
                Error(key.Line, objPath, $"{what} has no field '{key.Value}' (fields: {string.Join(", ", known)})", via);
                continue;
            }

            var converted = Convert(field.FieldType, value, owner, objPath, via, $"{what}.{field.Name}", v => field.SetValue(target, v), out var outcome);
            if (outcome == Outcome.Set) field.SetValue(target, converted);
        }
    }

    /// <summary>
    /// Converts a node to a field's type. References to objects and sounds are resolved once the whole file is
    /// built; for those the setter is kept and called then.
    /// </summary>
    private object? Convert(Type type, YNode node, SceneObject owner, string objPath, string? via, string what, Action<object?> setLater, out Outcome outcome)
    {
        outcome = Outcome.Set;
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) type = nullable;

        if (node is YScalar { IsNull: true })
        {
            // "~" leaves the field as the component starts it: an empty text stays "" rather than becoming null.
            outcome = Outcome.Skip;
            if (type.IsValueType && nullable is null) Error(node.Line, objPath, $"{what} needs a value", via);
            return null;
        }

        if (type == typeof(SceneObject) || type == typeof(SoundSource))
        {
            if (node is not YScalar { Value: { } refPath })
            {
                Error(node.Line, objPath, $"{what} is a path to an object", via);
                outcome = Outcome.Skip;
                return null;
            }

            references.Add(new PendingReference(owner, refPath, type, node.Line, objPath, via, what, setLater));
            outcome = Outcome.Deferred;
            return null;
        }

        if (type == typeof(SpriteRef))
        {
            var sprite = Sprite(node, objPath, via, what + ": ");
            if (sprite is null) outcome = Outcome.Skip;
            return sprite;
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = node is YSeq seq ? seq.Items : [node];
            // An entry that is wrong is told and left out, so no component ever finds a hole in its list.
            var values = new List<object?>(items.Count);
            System.Collections.IList? container = null;
            for (var i = 0; i < items.Count; i++)
            {
                var index = values.Count;
                var element = Convert(elementType, items[i], owner, objPath, via, $"{what}[{i}]", v => container![index] = v, out var elementOutcome);
                if (elementOutcome != Outcome.Skip) values.Add(element);
            }

            var array = Array.CreateInstance(elementType, values.Count);
            for (var i = 0; i < values.Count; i++) array.SetValue(values[i], i);
            container = type.IsArray ? array : (System.Collections.IList)Activator.CreateInstance(type, array)!;
            return container;
        }

        if (node is YScalar scalar)
        {
            var text = scalar.Value!;
            if (type == typeof(string)) return text;
            if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
            if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
            if (type == typeof(bool) && bool.TryParse(text, out var b)) return b;
            outcome = Outcome.Skip;
            if (type.IsEnum)
            {
                if (Enum.GetNames(type).Contains(text))
                {
                    outcome = Outcome.Set;
                    return Enum.Parse(type, text);
                }

                Error(node.Line, objPath, $"{what}: '{text}' is not one of {string.Join(", ", Enum.GetNames(type))}", via);
                return null;
            }

            // A record may offer a short form, such as "issRose=1".
            var fromScalar = type.GetMethod("FromScalar", BindingFlags.Public | BindingFlags.Static, [typeof(string)]);
            if (fromScalar is not null)
            {
                try
                {
                    outcome = Outcome.Set;
                    return fromScalar.Invoke(null, [text]);
                }
                catch (TargetInvocationException e)
                {
                    outcome = Outcome.Skip;
                    Error(node.Line, objPath, $"{what}: '{text}': {e.InnerException?.Message}", via);
                    return null;
                }
            }

            var finite = type == typeof(float) || type == typeof(double) ? " (a finite number)" : "";
            Error(node.Line, objPath, $"{what}: '{text}' is not a {TypeName(type)}{finite}", via);
            return null;
        }

        if (node is YMap map && !type.IsPrimitive && type != typeof(string) && type.GetConstructor(Type.EmptyTypes) is not null && !type.IsSubclassOf(typeof(Component)))
        {
            var record = Activator.CreateInstance(type)!;
            BindFields(record, map, owner, objPath, via, what);
            return record;
        }

        Error(node.Line, objPath, $"{what} expects a {TypeName(type)}", via);
        outcome = Outcome.Skip;
        return null;
    }

    /// <summary>A sprite path: a file below the sprites folder, never a way out of it.</summary>
    private SpriteRef? Sprite(YNode node, string objPath, string? via, string what)
    {
        if (node is not YScalar { Value: { Length: > 0 } sprite })
        {
            Error(node.Line, objPath, $"{what}a sprite is a path below {library.Relative(library.SpritesDir)}", via);
            return null;
        }

        var file = Inside(library.SpritesDir, sprite);
        if (file is null)
        {
            Error(node.Line, objPath, $"{what}sprite '{sprite}' lies outside {library.Relative(library.SpritesDir)}", via);
            return null;
        }

        if (!File.Exists(file))
        {
            Error(node.Line, objPath, $"{what}sprite '{sprite}' does not exist in {library.Relative(library.SpritesDir)}", via);
            return null;
        }

        assetUses.TryAdd(file, new SceneError(displayName, node.Line, objPath, via ?? ""));
        return new SpriteRef(sprite);
    }

    /// <summary>The full path of <paramref name="relative"/> when it stays below <paramref name="dir"/>; null when it leaves it.</summary>
    private static string? Inside(string dir, string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        var root = Path.GetFullPath(dir) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private void ResolveReferences()
    {
        foreach (var r in references)
        {
            var target = Resolve(r.Owner, r.Path);
            if (target is null)
            {
                Error(r.Line, r.ObjectPath, $"{r.What}: no object at '{r.Path}'", r.Via);
                continue;
            }

            if (r.Type == typeof(SoundSource))
            {
                if (target.Sound is null)
                {
                    Error(r.Line, r.ObjectPath, $"{r.What}: '{r.Path}' carries no sound", r.Via);
                    continue;
                }

                r.Set(target.Sound);
            }
            else
            {
                r.Set(target);
            }
        }
    }

    /// <summary>"/Root/A" from the scene's roots; "A/B", "./A", "../A" from the object that holds the field.</summary>
    private SceneObject? Resolve(SceneObject from, string refPath)
    {
        if (refPath.StartsWith('/'))
        {
            var parts = refPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            var root = parts.Length > 0 ? rootsByName.GetValueOrDefault(parts[0]) : null;
            return root?.Find(string.Join('/', parts.Skip(1)));
        }

        return from.Find(refPath);
    }

    private bool? Bool(YNode node, string objPath, string? via)
    {
        if (node is YScalar { Value: { } v } && bool.TryParse(v, out var b)) return b;
        Error(node.Line, objPath, "expected true or false", via);
        return null;
    }

    private int? Int(YNode node, string objPath, string? via)
    {
        if (node is YScalar { Value: { } v } && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        Error(node.Line, objPath, "expected a whole number", via);
        return null;
    }

    /// <summary>A finite number within [<paramref name="min"/>, <paramref name="max"/>]: NaN or 1e39 would reach the renderer as garbage.</summary>
    private float? Float(YNode node, string objPath, string? via, float min = float.MinValue, float max = float.MaxValue)
    {
        if (node is YScalar { Value: { } v } && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            if (f >= min && f <= max) return f;
            Error(node.Line, objPath, $"{v} is out of range ({Range(min, max)})", via);
            return null;
        }

        Error(node.Line, objPath, node is YScalar { Value: { } text } ? $"'{text}' is not a finite number" : "expected a number", via);
        return null;
    }

    private Vector2? Vec2(YNode node, string objPath, string? via, float min = float.MinValue, float max = float.MaxValue) =>
        VecOf(node, objPath, via, [(min, max), (min, max)]) is { } v ? new Vector2(v[0], v[1]) : null;

    /// <summary>x, y, w, h on screen: a position anywhere near the screen, a size that is not negative.</summary>
    private Vector4? Rect(YNode node, string objPath, string? via) =>
        VecOf(node, objPath, via, [(-MaxCoordinate, MaxCoordinate), (-MaxCoordinate, MaxCoordinate), (0, MaxCoordinate), (0, MaxCoordinate)]) is { } v
            ? new Vector4(v[0], v[1], v[2], v[3])
            : null;

    private float[]? VecOf(YNode node, string objPath, string? via, (float Min, float Max)[] ranges)
    {
        var count = ranges.Length;
        if (node is YSeq seq && seq.Items.Count == count)
        {
            var values = new float[count];
            for (var i = 0; i < count; i++)
            {
                if (Float(seq.Items[i], objPath, via, ranges[i].Min, ranges[i].Max) is not { } f) return null;
                values[i] = f;
            }

            return values;
        }

        Error(node.Line, objPath, $"expected a list of {count} numbers", via);
        return null;
    }

    private static string Range(float min, float max) =>
        min == float.MinValue ? "at most " + Number(max)
        : max == float.MaxValue ? "at least " + Number(min)
        : min == float.Epsilon ? "above 0, at most " + Number(max)
        : $"{Number(min)} to {Number(max)}";

    private static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string TypeName(Type t) => t == typeof(int) ? "whole number" : t == typeof(float) ? "number" : t.Name;

    private enum Outcome
    {
        Set,
        Deferred,
        Skip,
    }

    /// <summary>A limit that makes reading on pointless; its error is already recorded.</summary>
    private sealed class LimitReached : Exception;

    private sealed record Template(string Name, IReadOnlyList<string> Parameters, YMap Body);

    private sealed record PendingReference(
        SceneObject Owner, string Path, Type Type, int Line, string ObjectPath, string? Via, string What, Action<object?> Set);
}
