using System.Collections.Concurrent;
using System.Reflection;

namespace Quartzveil.Engine;

/// <summary>
/// Named messages: a call by public method name, with no argument or one (a text, a 32-bit integer or a
/// scene object), on every component of an active target that has such a method. Method lookups are cached
/// per component type; a message nobody answers is not an error.
/// </summary>
public sealed class Messages(HandlerFailures failures)
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();
    // A method's parameters are copied out on every ask: a message is sent for most taps.
    private static readonly ConcurrentDictionary<MethodInfo, int> ParameterCounts = new();

    /// <summary>Delivers the message; true when at least one component answered it.</summary>
    public bool Send(SceneObject? target, string message, object? argument = null)
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        var answered = false;
        using var components = new PooledSnapshot<Component>(target.Components);
        foreach (var component in components)
        {
            var method = Resolve(component.GetType(), message, argument?.GetType());
            if (method is null) continue;
            answered = true;
            try
            {
                // The managers' operations are static, and the scene calls them by name like any other.
                var result = method.Invoke(method.IsStatic ? null : component, ParameterCounts.GetOrAdd(method, static m => m.GetParameters().Length) == 0 ? null : [argument]);
                // A message that names a routine starts it on the component that answers.
                if (result is System.Collections.IEnumerator steps) component.StartRoutine(steps);
            }
            catch (Exception e)
            {
                failures.Report(component, message, e);
            }
        }

        return answered;
    }

    /// <summary>True when some component type in <paramref name="types"/> would answer the message.</summary>
    public static bool Answers(IEnumerable<Type> types, string message, Type? argumentType) =>
        types.Any(t => Resolve(t, message, argumentType) is not null);

    /// <summary>
    /// The method that takes the message: with an argument, the one-parameter overload of that type,
    /// else the parameterless one (the argument is then dropped); without, the parameterless one.
    /// </summary>
    public static MethodInfo? Resolve(Type type, string message, Type? argumentType) =>
        Cache.GetOrAdd((type, message, argumentType), key =>
        {
            var (t, name, arg) = key;
            var methods = t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static).Where(m => m.Name == name).ToArray();
            if (arg is not null)
            {
                var exact = methods.FirstOrDefault(m =>
                    m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(arg));
                if (exact is not null) return exact;
            }

            return methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        });
}
