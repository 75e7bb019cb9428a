namespace Quartzveil.Engine;

/// <summary>
/// A web request under way. A routine waits for it with <see cref="Wait.Request"/>. Every request ends within
/// its timeout of real time, so a service that never answers cannot hold a routine (or a headless run) for good.
/// </summary>
public sealed class WebRequest
{
    /// <summary>How long a request may take, in real time, before it counts as failed.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly Task<string> task;
    private readonly CancellationTokenSource? cancel;
    private readonly TimeSpan limit;
    private readonly long deadline;
    private bool abandoned;

    public WebRequest(Task<string> task, TimeSpan? timeout = null, CancellationTokenSource? cancel = null)
    {
        this.task = task;
        this.cancel = cancel;
        limit = timeout ?? DefaultTimeout;
        deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
    }

    public bool IsDone => abandoned || task.IsCompleted || TimedOut;

    /// <summary>The reply text once done, or empty when the request failed.</summary>
    public string Text => !abandoned && task.IsCompletedSuccessfully ? task.Result : "";

    /// <summary>The failure's message once done, or empty when the request succeeded.</summary>
    public string Error => abandoned ? "abandoned"
        : task.IsCompletedSuccessfully ? ""
        : task.IsCanceled ? $"no whole answer within {limit.TotalSeconds:0.#} s"
        : task.IsCompleted ? task.Exception?.GetBaseException().Message ?? "cancelled"
        : TimedOut ? $"no answer within {limit.TotalSeconds:0.#} s"
        : "";

    // Real time, not the game's clock: a service that never answers must not hold anything for long.
    private bool TimedOut
    {
        get
        {
            if (Environment.TickCount64 < deadline) return false;
            Cancel();
            return true;
        }
    }

    /// <summary>Gives the request up: whatever it still brings is ignored.</summary>
    public void Abandon()
    {
        if (IsDone) return;
        abandoned = true;
        Cancel();
    }

    /// <summary>Blocks until the request is done or its time is up; headless runs wait on this.</summary>
    public void WaitUntilDone()
    {
        if (IsDone) return;
        try
        {
            task.Wait(TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64)));
        }
        catch (AggregateException)
        {
            // The failure is read through Error.
        }
    }

    private void Cancel()
    {
        try
        {
            cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
