namespace Quartzveil.Engine.Scenes;

/// <summary>
/// References from fields to objects and their sounds. A field may name an object written further down the file,
/// so each reference waits until the whole file is built and is then set through the setter it was given.
/// </summary>
internal sealed class ReferenceResolver(SceneErrors errors)
{
    private readonly List<Pending> pending = [];
    private readonly Dictionary<string, SceneObject> rootsByName = new(StringComparer.Ordinal);

    /// <summary>False when a root of that name is already known: the first one is what "/Name" reaches.</summary>
    public bool AddRoot(SceneObject root) => rootsByName.TryAdd(root.Name, root);

    /// <param name="type">What the field holds: the object itself, or the object's <see cref="SoundSource"/>.</param>
    public void Defer(SceneObject owner, string path, Type type, int line, string objPath, string? via, string what, Action<object?> set) =>
        pending.Add(new Pending(owner, path, type, line, objPath, via, what, set));

    public void ResolveAll()
    {
        foreach (var r in pending)
        {
            var target = Resolve(r.Owner, r.Path);
            if (target is null)
            {
                errors.Add(r.Line, r.ObjectPath, $"{r.What}: no object at '{r.Path}'", r.Via);
                continue;
            }

            if (r.Type == typeof(SoundSource))
            {
                if (target.Sound is null)
                {
                    errors.Add(r.Line, r.ObjectPath, $"{r.What}: '{r.Path}' carries no sound", r.Via);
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

    private sealed record Pending(
        SceneObject Owner, string Path, Type Type, int Line, string ObjectPath, string? Via, string What, Action<object?> Set);
}
