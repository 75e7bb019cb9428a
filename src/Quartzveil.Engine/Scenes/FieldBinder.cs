using System.Globalization;
using System.Reflection;

namespace Quartzveil.Engine.Scenes;

/// <summary>
/// Makes the components a scene file lists and sets their fields by name, converting each value to the field's
/// type. This is the one place that reaches game types by reflection: the build is not trimmed because trimming
/// would take away the components and fields found here, so making a trimmed build work starts in this class
/// (and in <see cref="ComponentRegistry"/>, which finds the types).
/// </summary>
internal sealed class FieldBinder(ComponentRegistry registry, SceneErrors errors, AssetPaths assets, ReferenceResolver references)
{
    private readonly Dictionary<Component, SceneError> origins = [];

    /// <summary>For each component, where the scene file sets it up.</summary>
    public IReadOnlyDictionary<Component, SceneError> Origins => origins;

    /// <summary>One entry of `components`: "TypeName", or "TypeName: {field: value, ...}".</summary>
    public void ReadComponent(YNode entry, SceneObject obj, string objPath, string? via)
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
            errors.Add(entry.Line, objPath, "a component is written 'TypeName' or 'TypeName: {field: value, ...}'", via);
            return;
        }

        var type = registry.Find(typeName ?? "");
        if (type is null)
        {
            errors.Add(entry.Line, objPath, $"unknown component '{typeName}'", via);
            return;
        }

        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            errors.Add(entry.Line, objPath, $"component '{typeName}' could not be made: {e.InnerException?.Message}", via);
            return;
        }

        origins[component] = errors.At(entry.Line, objPath, via);
        switch (fields)
        {
            case null:
            case YScalar { IsNull: true }:
                break;
            case YMap fm:
                BindFields(component, fm, obj, objPath, via, typeName!);
                break;
            default:
                errors.Add(fields.Line, objPath, $"the fields of {typeName} are a mapping", via);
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
                errors.Add(key.Line, objPath, $"{what} has no field '{key.Value}' (fields: {string.Join(", ", known)})", via);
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
            if (type.IsValueType && nullable is null) errors.Add(node.Line, objPath, $"{what} needs a value", via);
            return null;
        }

        if (type == typeof(SceneObject) || type == typeof(SoundSource))
        {
            if (node is not YScalar { Value: { } refPath })
            {
                errors.Add(node.Line, objPath, $"{what} is a path to an object", via);
                outcome = Outcome.Skip;
                return null;
            }

            references.Defer(owner, refPath, type, node.Line, objPath, via, what, setLater);
            outcome = Outcome.Deferred;
            return null;
        }

        if (type == typeof(SpriteRef))
        {
            var sprite = assets.Sprite(node, objPath, via, what + ": ");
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

        if (node is YScalar scalar) return FromText(type, scalar, objPath, via, what, out outcome);

        if (node is YMap map && !type.IsPrimitive && type != typeof(string) && type.GetConstructor(Type.EmptyTypes) is not null && !type.IsSubclassOf(typeof(Component)))
        {
            var record = Activator.CreateInstance(type)!;
            BindFields(record, map, owner, objPath, via, what);
            return record;
        }

        errors.Add(node.Line, objPath, $"{what} expects a {TypeName(type)}", via);
        outcome = Outcome.Skip;
        return null;
    }

    /// <summary>A field's value written as one text: a number, a flag, a name of an enum, or a record's short form.</summary>
    private object? FromText(Type type, YScalar node, string objPath, string? via, string what, out Outcome outcome)
    {
        outcome = Outcome.Set;
        var text = node.Value!;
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

            errors.Add(node.Line, objPath, $"{what}: '{text}' is not one of {string.Join(", ", Enum.GetNames(type))}", via);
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
                errors.Add(node.Line, objPath, $"{what}: '{text}': {e.InnerException?.Message}", via);
                return null;
            }
        }

        var finite = type == typeof(float) || type == typeof(double) ? " (a finite number)" : "";
        errors.Add(node.Line, objPath, $"{what}: '{text}' is not a {TypeName(type)}{finite}", via);
        return null;
    }

    private static string TypeName(Type t) => t == typeof(int) ? "whole number" : t == typeof(float) ? "number" : t.Name;

    private enum Outcome
    {
        Set,
        Deferred,
        Skip,
    }
}
