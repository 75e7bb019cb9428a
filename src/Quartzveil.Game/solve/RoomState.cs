namespace Quartzveil.Game;

/// <summary>
/// One state of the room as the solver tells states apart: every progress key (the dials' positions left out),
/// what each slot holds and the view shown. Which slot is selected is no part of it: an item is always selected
/// as part of the action that uses it, and let go after. Two states are the same when their <see cref="Key"/> is.
/// </summary>
public sealed class RoomState
{
    public RoomState(string view, string[] slots, int[] values)
    {
        View = view;
        Slots = slots;
        Values = values;
        Progress = string.Join(',', slots) + "|" + string.Join(',', values);
    }

    // Hundreds of thousands of states share a few thousand progresses: each state keeps its view and the shared one.
    private RoomState(string view, RoomState progress)
    {
        View = view;
        Slots = progress.Slots;
        Values = progress.Values;
        Progress = progress.Progress;
    }

    public string View { get; }

    public IReadOnlyList<string> Slots { get; }

    /// <summary>The progress keys' values, in the order of the solver's key list.</summary>
    public IReadOnlyList<int> Values { get; }

    /// <summary>What is kept across views: the keys and the bar.</summary>
    public string Progress { get; }

    public (string View, string Progress) Key => (View, Progress);

    /// <summary>Numbers the progresses the solver has met; −1 until this state's progress is numbered.</summary>
    internal int ProgressId { get; set; } = -1;

    /// <summary>This state's progress in another view.</summary>
    public RoomState At(string view) => new(view, this) { ProgressId = ProgressId };
}
