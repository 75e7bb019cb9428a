namespace Quartzveil.Engine;

/// <summary>
/// How a handler that threw is told in the log. One fault in one component must not end the game, so every
/// hook, message and routine is contained, and the line names what a maintainer needs to find it. A handler
/// that fails every frame is told once: sixty identical lines a second would bury everything else.
/// </summary>
public sealed class HandlerFailures(Log log)
{
    private readonly HashSet<(Component, string)> told = [];

    public void Report(Component component, string handler, Exception e)
    {
        if (!told.Add((component, handler))) return;
        // A method called through reflection hides what really went wrong one level down.
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        var site = e.TargetSite is { } method ? $" (in {method.DeclaringType?.Name}.{method.Name})" : "";
        log.Error($"{handler} of {component.GetType().Name} on {component.Object.Path} failed: {e.GetType().Name}: {e.Message}{site}");
    }
}
