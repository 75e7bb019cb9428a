namespace Quartzveil.Engine;

/// <summary>
/// Handed to components that check their own scene values (<see cref="IChecksContent"/>) when content is
/// validated; what it knows of the game comes from the game (the state keys, for one).
/// </summary>
public sealed class ContentCheck
{
    private readonly List<(SceneError Where, string Message)> findings = [];

    public IReadOnlySet<string> StateKeys { get; init; } = new HashSet<string>();

    /// <summary>The roots of the scene being checked.</summary>
    public IReadOnlyList<SceneObject> SceneRoots { get; init; } = [];

    /// <summary>Where the component being checked is set up; its problems are told there unless they name another object.</summary>
    public SceneError Origin { get; init; } = new("", 0, "", "");

    /// <summary>Where each object of the scene is written, for problems that belong to another object than the component's.</summary>
    public IReadOnlyDictionary<SceneObject, SceneError> ObjectOrigins { get; init; } = new Dictionary<SceneObject, SceneError>();

    /// <summary>Each problem with the file, line and object path it belongs to.</summary>
    public IReadOnlyList<(SceneError Where, string Message)> Findings => findings;

    public void Problem(string message) => findings.Add((Origin, message));

    /// <summary>A problem with one particular object (an item definition under a manager), told at that object's own line.</summary>
    public void Problem(SceneObject about, string message) =>
        findings.Add((ObjectOrigins.TryGetValue(about, out var where) ? where : Origin, message));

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
