using System.Numerics;

namespace Quartzveil.Engine.Scenes;

/// <summary>
/// Builds one object of a scene file and, through its `children`, the objects below it. What keys an object may
/// have and how each is read is one table, so a key cannot be allowed without being read, or read without being
/// allowed (a template use may override exactly these keys too).
/// </summary>
internal sealed class ObjectReader(SceneLibrary library, SceneErrors errors, TemplateExpander templates, AssetPaths assets, FieldBinder fields)
{
    /// <summary>Objects in one scene, templates expanded; the room has about three hundred.</summary>
    public const int MaxObjects = 20_000;

    private const float MaxCoordinate = ValueReader.MaxCoordinate;

    private const float MaxScale = 1_000f;

    /// <summary>Larger than the screen is tall; beyond it the text rasteriser has nothing sensible to draw.</summary>
    private const float MaxTextSize = 2_000f;

    /// <summary>
    /// Every key an object may have, with its reader, in the order they are read whatever order the file gives:
    /// a size from the sprite gives way to `size` and `rect`, a `rect` is placed by the pivot, and `tap: true`
    /// takes the size and the position that come before it.
    /// </summary>
    private static readonly (string Key, Action<ObjectReader, Site, YNode>? Read)[] Readers =
    [
        ("use", null), // expanded before the object is made
        ("name", null), // the object is made with it
        ("active", (r, o, v) => o.Obj.SetActive(r.values.Bool(v, o.Path, o.Via) ?? true)),
        ("pivot", (r, o, v) => o.Obj.Pivot = v is YScalar { Value: "center" } ? new Vector2(0.5f, 0.5f) : r.values.Vec2(v, o.Path, o.Via) ?? Vector2.Zero),
        ("rotation", (r, o, v) => o.Obj.LocalRotation = r.values.Float(v, o.Path, o.Via, -MaxCoordinate, MaxCoordinate) ?? 0f),
        ("scale", (r, o, v) => r.ReadScale(o, v)),
        ("order", (r, o, v) => o.Obj.Order = r.values.Int(v, o.Path, o.Via)),
        ("sprite", (r, o, v) => r.ReadSprite(o, v)),
        ("size", (r, o, v) => o.Obj.Size = r.values.Vec2(v, o.Path, o.Via, 0, MaxCoordinate) ?? o.Obj.Size),
        ("rect", (r, o, v) => r.ReadRect(o, v)),
        ("at", (r, o, v) => r.ReadAt(o, v)),
        ("color", (r, o, v) => r.ReadColor(o, v)),
        ("opacity", (r, o, v) => o.Obj.Opacity = r.values.Float(v, o.Path, o.Via) ?? 1f),
        ("text", (r, o, v) => o.Obj.Text = r.ReadText(v, o.Path, o.Via)),
        ("tap", (r, o, v) => o.Obj.Tap = r.ReadTap(v, o.Obj, o.Path, o.Via)),
        ("sound", (r, o, v) => r.ReadSound(v, o.Obj, o.Path, o.Via)),
        ("components", (r, o, v) => r.ReadComponents(o, v)),
        ("children", (r, o, v) => r.ReadChildren(o, v)),
    ];

    /// <summary>The keys an object may have.</summary>
    public static readonly IReadOnlySet<string> Keys = Readers.Select(k => k.Key).ToHashSet(StringComparer.Ordinal);

    private readonly ValueReader values = new(errors);
    private readonly Dictionary<SceneObject, SceneError> origins = [];
    private int objectCount;

    /// <summary>Where each object is written.</summary>
    public IReadOnlyDictionary<SceneObject, SceneError> Origins => origins;

    /// <param name="chain">The templates whose bodies this object comes from, outermost first.</param>
    /// <exception cref="SceneLimitReached">The scene has more objects than it may.</exception>
    public SceneObject? Read(YNode node, SceneObject? parent, string? via, IReadOnlyList<string> chain)
    {
        var parentPath = parent?.Path ?? "";
        if (node is not YMap map)
        {
            errors.Add(node.Line, parentPath, "an object is a mapping with at least a 'name'", via);
            return null;
        }

        // Children written at the use site are not the template's: their mistakes are told without it,
        // and they may use that template again without being a loop.
        var childVia = via;
        var childChain = chain;
        if (map["use"] is YNode)
        {
            var use = map;
            map = templates.Expand(use, parentPath, chain, out var templateVia)!;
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
            errors.Add(map.Line, parentPath, $"the scene has more than {MaxObjects} objects", via);
            throw new SceneLimitReached();
        }

        var name = (map["name"] as YScalar)?.Value;
        if (string.IsNullOrEmpty(name))
        {
            errors.Add(map.Line, parentPath, "an object needs a 'name'", via);
            return null;
        }

        if (name.Contains('/')) errors.Add(map.Line, parentPath, $"the name '{name}' may not contain '/'", via);
        var obj = new SceneObject(name);
        parent?.AddChild(obj);
        var objPath = parentPath + "/" + name;
        origins[obj] = errors.At(map.Line, objPath, via);

        foreach (var (key, _) in map.Entries)
        {
            if (!Keys.Contains(key.Value ?? "")) errors.Add(key.Line, objPath, $"unknown key '{key.Value}' (object keys: {string.Join(", ", Keys.Order())})", via);
        }

        // Every position in a scene file is a screen position in design pixels; the tree stores it relative to the
        // parent, so an object given neither `rect` nor `at` stands at the screen's corner.
        var site = new Site(obj, objPath, via, childVia, childChain, parent?.WorldPlacement ?? Placement.Identity);
        obj.LocalPosition = site.ParentPlacement.InverseTransformPoint(Vector2.Zero);
        foreach (var (key, read) in Readers)
        {
            if (read is not null && map[key] is { } value) read(this, site, value);
        }

        return obj;
    }

    private void ReadScale(Site o, YNode node) =>
        o.Obj.LocalScale = node is YScalar
            ? new Vector2(values.Float(node, o.Path, o.Via, -MaxScale, MaxScale) ?? 1f)
            : values.Vec2(node, o.Path, o.Via, -MaxScale, MaxScale) ?? Vector2.One;

    // A sprite sizes the object as drawn; `size` or `rect` may then say otherwise.
    private void ReadSprite(Site o, YNode node)
    {
        if (assets.Sprite(node, o.Path, o.Via, "") is not { } sprite) return;
        o.Obj.Sprite = sprite;
        if (library.SpriteSize(sprite.Path) is { } intrinsic) o.Obj.Size = intrinsic;
    }

    private void ReadRect(Site o, YNode node)
    {
        if (values.Rect(node, o.Path, o.Via) is not { } r) return;
        o.Obj.Size = new Vector2(r.Z, r.W);
        o.Obj.LocalPosition = o.ParentPlacement.InverseTransformPoint(new Vector2(r.X + o.Obj.Pivot.X * r.Z, r.Y + o.Obj.Pivot.Y * r.W));
        o.Placed = true;
    }

    // A good `rect` places the object; `at` is read only when there is none.
    private void ReadAt(Site o, YNode node)
    {
        if (o.Placed || values.Vec2(node, o.Path, o.Via, -MaxCoordinate, MaxCoordinate) is not { } a) return;
        o.Obj.LocalPosition = o.ParentPlacement.InverseTransformPoint(new Vector2(a.X, a.Y));
    }

    private void ReadColor(Site o, YNode node)
    {
        if (node is YScalar { Value: { } color } && Color4.TryParse(color, out var c)) o.Obj.Color = c;
        else errors.Add(node.Line, o.Path, $"'{(node as YScalar)?.Value ?? "~"}' is not a colour (#RRGGBB or #RRGGBBAA)", o.Via);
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
            errors.Add(node.Line, objPath, "'text' is a text or a mapping (value, size, color, align, bold)", via);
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
                    label.Size = values.Float(v, objPath, via, float.Epsilon, MaxTextSize) ?? label.Size;
                    break;
                case "color":
                    if (v is YScalar { Value: { } cv } && Color4.TryParse(cv, out var c)) label.Color = c;
                    else errors.Add(v.Line, objPath, "a text colour is #RRGGBB or #RRGGBBAA", via);
                    break;
                case "align":
                    if (Enum.TryParse<TextAlign>((v as YScalar)?.Value, ignoreCase: true, out var align)) label.Align = align;
                    else errors.Add(v.Line, objPath, "align is left, center or right", via);
                    break;
                case "bold":
                    label.Bold = values.Bool(v, objPath, via) ?? true;
                    break;
                default:
                    errors.Add(k.Line, objPath, $"unknown text key '{k.Value}' (value, size, color, align, bold)", via);
                    break;
            }
        }

        return label;
    }

    private TapArea? ReadTap(YNode node, SceneObject obj, string objPath, string? via)
    {
        if (node is YScalar)
        {
            var on = values.Bool(node, objPath, via);
            if (on != true) return null;
            if (obj.Size == Vector2.Zero) errors.Add(node.Line, objPath, "'tap: true' needs the object's size (give 'rect' or 'size')", via);
            return new TapArea(obj.LocalRect);
        }

        if (values.Rect(node, objPath, via) is not { } r) return null;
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
            errors.Add(node.Line, objPath, "'sound' names a clip (a file of the sounds folder, without .wav)", via);
            return;
        }

        if (!assets.SoundClip(node, clip, objPath, via)) return;
        var source = obj.SetSound(clip);
        if (options is null) return;
        foreach (var (k, v) in options.Entries)
        {
            switch (k.Value)
            {
                case "clip":
                    break;
                case "loop":
                    source.Loop = values.Bool(v, objPath, via) ?? false;
                    break;
                case "volume":
                    source.Volume = values.Float(v, objPath, via) ?? 1f;
                    break;
                case "playOnStart":
                    source.PlayOnStart = values.Bool(v, objPath, via) ?? false;
                    break;
                default:
                    errors.Add(k.Line, objPath, $"unknown sound key '{k.Value}' (clip, loop, volume, playOnStart)", via);
                    break;
            }
        }
    }

    private void ReadComponents(Site o, YNode node)
    {
        if (node is not YSeq seq)
        {
            errors.Add(node.Line, o.Path, "'components' is a list", o.Via);
            return;
        }

        foreach (var entry in seq.Items) fields.ReadComponent(entry, o.Obj, o.Path, o.Via);
    }

    private void ReadChildren(Site o, YNode node)
    {
        if (node is not YSeq seq)
        {
            errors.Add(node.Line, o.Path, "'children' is a list", o.Via);
            return;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in seq.Items)
        {
            var built = Read(child, o.Obj, o.ChildVia, o.ChildChain);
            if (built is not null && !names.Add(built.Name))
                errors.Add(child.Line, o.Path, $"two children are named '{built.Name}'", o.Via);
        }
    }

    /// <summary>The object being read, and what its keys' readers need to know of where it stands.</summary>
    /// <param name="ChildVia">The template use its children come from (none for children written at the use).</param>
    private sealed record Site(
        SceneObject Obj, string Path, string? Via, string? ChildVia, IReadOnlyList<string> ChildChain, Placement ParentPlacement)
    {
        /// <summary>A good `rect` has placed the object.</summary>
        public bool Placed { get; set; }
    }
}
