using System.Reflection;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// What a scene shows in words and where it says so in both languages. Every kind of bilingual caption the game
/// knows is one of: a component's field pair <c>x_en</c>/<c>x_ja</c> (or <c>xEn</c>/<c>xJa</c>: a text, a sprite, or
/// an object that shows one, as a button's <c>txEn</c>/<c>txJa</c>), a <see cref="UILocalizerText"/> beside its
/// object's English text, and a <see cref="UILocalizerImage"/> beside its object's sprite.
/// </summary>
public static class Captions
{
    public static List<string> Check(SceneLoadResult scene)
    {
        var problems = new List<string>();
        foreach (var (component, where) in scene.Origins)
        {
            void Problem(string message) => problems.Add((where with { Message = message + (where.Message.Length > 0 ? $" ({where.Message})" : "") }).ToString());
            var type = component.GetType().Name;
            foreach (var (en, ja) in Pairs(component.GetType()))
            {
                var (enShown, jaShown) = (Shows(en.GetValue(component)), Shows(ja.GetValue(component)));
                if (enShown == jaShown) continue;
                var (has, lacks) = enShown ? (en, ja) : (ja, en);
                Problem($"{type}.{has.Name} is set but {type}.{lacks.Name} {(lacks.GetValue(component) is SceneObject o ? $"({o.Path}) shows nothing" : "is not")}: a caption needs both languages");
            }

            switch (component)
            {
                case UILocalizerText t when t.Object.Text is { } text && (text.Value.Length > 0) != (t.textJapanese.Length > 0):
                    Problem(text.Value.Length > 0
                        ? $"UILocalizerText has no textJapanese for \"{text.Value}\": a caption needs both languages"
                        : $"UILocalizerText gives \"{t.textJapanese}\" but its object's text is empty: a caption needs both languages");
                    break;
                case UILocalizerImage i when (i.Object.Sprite is null) != (i.spJapanese is null):
                    Problem(i.spJapanese is null
                        ? "UILocalizerImage has no spJapanese: a caption needs both languages"
                        : "UILocalizerImage gives spJapanese but its object has no sprite: a caption needs both languages");
                    break;
            }
        }

        return problems;
    }

    /// <summary>Every text the scene can put on screen, in either language, with where it is written and whether it is bold.</summary>
    public static IEnumerable<(SceneError Where, string Text, bool Bold)> Texts(SceneLoadResult scene)
    {
        foreach (var obj in scene.Roots.SelectMany(r => r.SelfAndDescendants()))
        {
            if (obj.Text is { Value.Length: > 0 } label && scene.ObjectOrigins.TryGetValue(obj, out var at)) yield return (at, label.Value, label.Bold);
        }

        foreach (var (component, where) in scene.Origins)
        {
            var bold = component.Object.Text?.Bold ?? true;
            if (component is UILocalizerText { textJapanese.Length: > 0 } t) yield return (where, t.textJapanese, bold);
            foreach (var (en, ja) in Pairs(component.GetType()))
            {
                foreach (var field in new[] { en, ja })
                {
                    if (field.GetValue(component) is string { Length: > 0 } s) yield return (where, s, bold);
                }
            }

            // The clear number is worded in code; its digits are any of 0-9.
            if (component is edManager) yield return (where, edManager.NumberText(true, "1234567890") + edManager.NumberText(false, "1234567890"), bold);
        }
    }

    /// <summary>The public field pairs of a component type that hold one caption in English and in Japanese.</summary>
    private static IEnumerable<(FieldInfo En, FieldInfo Ja)> Pairs(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string) || f.FieldType == typeof(SpriteRef) || f.FieldType == typeof(SceneObject))
            .ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var (name, en) in fields)
        {
            string? jaName = name.EndsWith("_en", StringComparison.Ordinal) ? name[..^3] + "_ja"
                : name.EndsWith("En", StringComparison.Ordinal) ? name[..^2] + "Ja"
                : null;
            if (jaName is not null && fields.TryGetValue(jaName, out var ja)) yield return (en, ja);
        }
    }

    /// <summary>Whether a caption field holds something to show: a text, a sprite, or an object with either.</summary>
    private static bool Shows(object? value) => value switch
    {
        string s => s.Length > 0,
        SpriteRef => true,
        SceneObject o => o.Sprite is not null || o.Text is { Value.Length: > 0 },
        _ => false,
    };
}
