/*
 * Scans the given assemblies and the engine's own once, at construction, into a table from which
 * FieldBinder looks up each component entry.
 */
using System.Reflection;

namespace Quartzveil.Engine;

/// <summary>The component types a scene file may name, by class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public ComponentRegistry(params Assembly[] assemblies)
    {
        foreach (var t in assemblies.Append(typeof(Component).Assembly).Distinct().SelectMany(a => a.GetTypes()))
        {
            // FieldBinder creates components without arguments, so a type lacking a public
            // parameterless constructor stays unknown to scenes.
            if (t.IsAbstract || !t.IsSubclassOf(typeof(Component)) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            if (!types.TryAdd(t.Name, t) && types[t.Name] != t)
                throw new InvalidOperationException($"Two component types are named {t.Name}");
        }
    }

    /// <summary>
    /// Case-sensitive, without namespace; null makes FieldBinder report an unknown component.
    /// </summary>
    public Type? Find(string name) => types.GetValueOrDefault(name);
}
