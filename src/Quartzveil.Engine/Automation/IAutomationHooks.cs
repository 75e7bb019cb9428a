namespace Quartzveil.Engine;

/// <summary>
/// What scenarios need of the game itself: its state store, its views and its inventory.
/// A failure is an <see cref="InvalidOperationException"/> whose message the scenario reports.
/// </summary>
public interface IAutomationHooks
{
    /// <summary>Moves to a view as a mover would: hides the shown view, shows this one.</summary>
    void Goto(Runtime runtime, string view);

    /// <summary>Writes a state key and saves.</summary>
    void SetKey(string key, int value);

    /// <summary>The state key's value, or null when the store does not hold it.</summary>
    int? GetKey(string key);

    /// <summary>Puts an item into its slot.</summary>
    void Give(string item);

    /// <summary>The item name in a slot; empty for a free slot.</summary>
    string GetSlot(int index);

    /// <summary>One line for each item that is not in exactly one place (the bar, the room, placed, used up).</summary>
    IReadOnlyList<string> ItemProblems();
}
