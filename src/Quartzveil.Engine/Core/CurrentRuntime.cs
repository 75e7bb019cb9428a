namespace Quartzveil.Engine;

/// <summary>
/// Which runtime is current for a flow of work: the one it created, or the one it calls into. A flow that had
/// none keeps the one it first calls into (the window's thread gets its runtime from the start thread); one
/// that had another gets it back when the call returns.
/// </summary>
internal readonly struct CurrentRuntime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> Flow = new();
    private readonly Runtime? before;
    private readonly bool changed;

    private CurrentRuntime(Runtime? before)
    {
        this.before = before;
        changed = true;
    }

    public static Runtime? Value => Flow.Value;

    public static void Set(Runtime runtime) => Flow.Value = runtime;

    // Only a change is written: setting a flow's value copies its context, and a steady frame allocates nothing.
    public static CurrentRuntime Enter(Runtime runtime)
    {
        var before = Flow.Value;
        if (before == runtime) return default;
        Flow.Value = runtime;
        return new CurrentRuntime(before);
    }

    public void Dispose()
    {
        if (changed && before is not null) Flow.Value = before;
    }
}
