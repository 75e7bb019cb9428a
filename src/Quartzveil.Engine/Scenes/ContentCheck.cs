namespace Quartzveil.Engine;

/// <summary>
/// Handed to components that check their own scene values (<see cref="IChecksContent"/>) when content is
/// validated; what it knows of the game comes from the game (the state keys, for one).
/// </summary>
public sealed class ContentCheck
{
    private readonly List<string> problems = [];

    public IReadOnlySet<string> StateKeys { get; init; } = new HashSet<string>();

    /// <summary>The roots of the scene being checked.</summary>
    public IReadOnlyList<SceneObject> SceneRoots { get; init; } = [];

    public IReadOnlyList<string> Problems => problems;

    public void Problem(string message) => problems.Add(message);

    /// <summary>Reports a state key that the key table does not hold.</summary>
    public void StateKey(string key, string usedFor)
    {
        if (!StateKeys.Contains(key)) Problem($"state key \"{key}\" ({usedFor}) is not in the key table");
    }

    /// <summary>Reports a message that no component of the target would answer.</summary>
    public void Message(SceneObject? target, string message, Type? argumentType)
    {
        if (target is null) return;
        if (!Engine.Messages.Answers(target.Components.Select(c => c.GetType()), message, argumentType))
            Problem($"no component of {target.Path} answers the message {message}");
    }
}
