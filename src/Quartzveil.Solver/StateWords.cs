using Quartzveil.Game;

namespace Quartzveil.Solver;

/// <summary>States and steps in the words a fault is told with.</summary>
internal sealed class StateWords(string[] keys, StateGraph graph)
{
    /// <summary>A state in words: the view, the bar and every key that is not as a new game has it.</summary>
    public string Describe(RoomState state)
    {
        var start = graph[0];
        var changed = Enumerable.Range(0, keys.Length).Where(i => state.Values[i] != start.Values[i]).Select(i => $"{keys[i]}={state.Values[i]}");
        var bar = state.Slots.Select(s => s.Length == 0 ? "-" : s);
        return $"view {state.View}; bar {string.Join(' ', bar)}; keys changed: {string.Join(' ', changed.DefaultIfEmpty("none"))}";
    }

    /// <summary>Where <paramref name="found"/> is not <paramref name="wanted"/>: the view, each slot, each key.</summary>
    public string Difference(RoomState wanted, RoomState found)
    {
        var parts = new List<string>();
        if (wanted.View != found.View) parts.Add($"view {found.View} for {wanted.View}");
        for (var i = 0; i < ItemManager.SlotCount; i++)
        {
            if (wanted.Slots[i] != found.Slots[i]) parts.Add($"slot {i} holds '{found.Slots[i]}' for '{wanted.Slots[i]}'");
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (wanted.Values[i] != found.Values[i]) parts.Add($"{keys[i]}={found.Values[i]} for {wanted.Values[i]}");
        }

        return string.Join(", ", parts);
    }

    /// <summary>One step of a path: the view it is taken in (without its group), then the action.</summary>
    public string Label(int from, RoomAction action) => graph[from].View[(graph[from].View.IndexOf('/') + 1)..] + ": " + action.Label;
}
