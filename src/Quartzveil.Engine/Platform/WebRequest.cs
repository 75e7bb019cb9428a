namespace Quartzveil.Engine;

/// <summary>A web request under way. A routine waits for it with <see cref="Wait.Request"/>.</summary>
public sealed class WebRequest
{
    private readonly Task<string> task;

    public WebRequest(Task<string> task) => this.task = task;

    public bool IsDone => task.IsCompleted;

    /// <summary>The reply text once done, or empty when the request failed.</summary>
    public string Text => task.IsCompletedSuccessfully ? task.Result : "";

    /// <summary>The failure's message once done, or empty when the request succeeded.</summary>
    public string Error => task.IsCompleted && !task.IsCompletedSuccessfully
        ? task.Exception?.GetBaseException().Message ?? "cancelled"
        : "";
}
