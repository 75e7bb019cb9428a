namespace Quartzveil.Engine.Scenes;

/// <summary>
/// The `templates` block and every use of a template: the template's object with its parameters filled in and
/// the keys written at the use laid over it. Works on the YAML tree alone, so what comes out is read like any
/// object the author wrote.
/// </summary>
/// <param name="objectKeys">The keys an object may have: at a use, one of these overrides the template's own.</param>
internal sealed class TemplateExpander(SceneErrors errors, IReadOnlySet<string> objectKeys)
{
    /// <summary>Templates used inside templates.</summary>
    public const int MaxDepth = 16;

    /// <summary>The longest text that template parameters may make.</summary>
    public const int MaxText = 100_000;

    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void ReadTemplates(YNode node)
    {
        if (node is not YMap map)
        {
            errors.Add(node.Line, "", "'templates' maps template names to templates");
            return;
        }

        foreach (var (key, value) in map.Entries)
        {
            if (value is not YMap t || t["object"] is not YMap body)
            {
                errors.Add(value.Line, "", $"template '{key.Value}' needs an 'object'");
                continue;
            }

            var parameters = t["params"] is YSeq ps
                ? ps.Items.OfType<YScalar>().Select(s => s.Value ?? "").ToList()
                : [];
            foreach (var (k, _) in t.Entries)
            {
                if (k.Value is not ("object" or "params")) errors.Add(k.Line, "", $"unknown key '{k.Value}' in template '{key.Value}'");
            }

            templates[key.Value!] = new Template(parameters, body);
        }
    }

    /// <summary>Expands a template use: the template's object with its parameters filled in and keys overridden.</summary>
    /// <param name="chain">The templates whose bodies the use comes from, outermost first.</param>
    /// <param name="via">Where the expanded object comes from, for its mistakes to name.</param>
    public YMap? Expand(YMap use, string parentPath, IReadOnlyList<string> chain, out string? via)
    {
        via = null;
        var name = (use["use"] as YScalar)?.Value ?? "";
        if (!templates.TryGetValue(name, out var template))
        {
            errors.Add(use.Line, parentPath, $"unknown template '{name}' (known: {string.Join(", ", templates.Keys.Order())})");
            return null;
        }

        // A template that reaches itself, directly or through others, would be expanded for ever.
        if (chain.Contains(name))
        {
            errors.Add(use.Line, parentPath, $"template '{name}' uses itself ({string.Join(" -> ", chain.SkipWhile(t => t != name).Append(name))})");
            return null;
        }

        if (chain.Count >= MaxDepth)
        {
            errors.Add(use.Line, parentPath, $"templates are used inside templates more than {MaxDepth} deep ({string.Join(" -> ", chain.Append(name))})");
            return null;
        }

        via = $"from template '{name}' used at line {use.Line}";
        var args = new Dictionary<string, YNode>(StringComparer.Ordinal);
        var overrides = new List<KeyValuePair<YScalar, YNode>>();
        for (var i = 0; i < use.Entries.Count; i++)
        {
            var (k, v) = use.Entries[i];
            if (k.Value == "use") continue;
            if (template.Parameters.Contains(k.Value!)) args[k.Value!] = v;
            else if (objectKeys.Contains(k.Value!)) overrides.Add(KeyValuePair.Create(k, v));
            else errors.Add(k.Line, parentPath, $"template '{name}' has no parameter '{k.Value}' (parameters: {string.Join(", ", template.Parameters)})");
        }

        foreach (var p in template.Parameters)
        {
            if (!args.ContainsKey(p)) errors.Add(use.Line, parentPath, $"template '{name}' needs the parameter '{p}'");
        }

        var body = (YMap)Substitute(template.Body, args, name, parentPath);
        var entries = new List<KeyValuePair<YScalar, YNode>>(body.Entries.Count + overrides.Count);
        for (var i = 0; i < body.Entries.Count; i++)
        {
            if (!Overridden(body.Entries[i].Key.Value, overrides)) entries.Add(body.Entries[i]);
        }

        entries.AddRange(overrides);
        return new YMap(use.Line, entries);
    }

    private static bool Overridden(string? key, List<KeyValuePair<YScalar, YNode>> overrides)
    {
        foreach (var (k, _) in overrides)
        {
            if (k.Value == key) return true;
        }

        return false;
    }

    // A part of the body that names no parameter comes out as it is, not copied: the nodes are never written, and
    // a room built again (a Continue, the solver's reloads) expands its hundreds of template uses each time.
    private YNode Substitute(YNode node, Dictionary<string, YNode> args, string name, string parentPath) => node switch
    {
        YScalar { Value: { } v } s when v.StartsWith('$') && args.TryGetValue(v[1..], out var whole) => whole,
        YScalar { Value: { } v } s when v.Contains("${", StringComparison.Ordinal) => s with { Value = Fill(s, args, name, parentPath) },
        YSeq q => Substitute(q.Items, i => i, (_, v) => v, args, name, parentPath) is { } items ? q with { Items = items } : q,
        YMap m => Substitute(m.Entries, e => e.Value, (e, v) => KeyValuePair.Create(e.Key, v), args, name, parentPath) is { } entries ? m with { Entries = entries } : m,
        _ => node,
    };

    /// <summary>The items with their nodes substituted; null when none of them changed.</summary>
    private List<T>? Substitute<T>(
        IReadOnlyList<T> items, Func<T, YNode> nodeOf, Func<T, YNode, T> with, Dictionary<string, YNode> args, string name, string parentPath)
    {
        List<T>? copy = null;
        for (var i = 0; i < items.Count; i++)
        {
            var node = nodeOf(items[i]);
            var done = Substitute(node, args, name, parentPath);
            if (copy is null && ReferenceEquals(done, node)) continue;
            if (copy is null)
            {
                copy = new List<T>(items.Count);
                for (var k = 0; k < i; k++) copy.Add(items[k]);
            }

            copy.Add(ReferenceEquals(done, node) ? items[i] : with(items[i], done));
        }

        return copy;
    }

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
            if (value.Length + count * (with.Length - placeholder.Length) > MaxText)
            {
                errors.Add(text.Line, parentPath, $"template '{name}' makes a text of more than {MaxText} characters from its parameters");
                return "";
            }

            value = value.Replace(placeholder, with, StringComparison.Ordinal);
        }

        return value;
    }

    private sealed record Template(IReadOnlyList<string> Parameters, YMap Body);
}
