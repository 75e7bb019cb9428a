namespace Quartzveil.Solver;

/// <summary>
/// One state of the room as the solver tells states apart: every progress key (the dials' positions left out),
/// what each slot holds and the view shown. Which slot is selected is no part of it: an item is always selected
/// as part of the action that uses it, and let go after. Two states are the same when <see cref="Is"/> says so.
/// </summary>
internal sealed class RoomState
{
    public RoomState(string view, int viewId, string[] slots, int[] values)
    {
        View = view;
        ViewId = viewId;
        Slots = slots;
        Values = values;
        var hash = new HashCode();
        foreach (var slot in slots) hash.Add(slot, StringComparer.Ordinal);
        foreach (var value in values) hash.Add(value);
        ProgressHash = hash.ToHashCode();
    }

    // Hundreds of thousands of states share a few thousand progresses: each state keeps its view and the shared one.
    private RoomState(string view, int viewId, RoomState progress)
    {
        View = view;
        ViewId = viewId;
        Slots = progress.Slots;
        Values = progress.Values;
        ProgressHash = progress.ProgressHash;
        ProgressId = progress.ProgressId;
        SlotIds = progress.SlotIds;
    }

    public string View { get; }

    /// <summary>The view by the solver's numbers for views.</summary>
    public int ViewId { get; }

    /// <summary>What each slot holds, "" for an empty one. Never written after the state is made.</summary>
    public string[] Slots { get; }

    /// <summary>The progress keys' values, in the order of the solver's key list. Never written after the state is made.</summary>
    public int[] Values { get; }

    /// <summary>A hash of what is kept across views (the keys and the bar): states of one progress share it.</summary>
    public int ProgressHash { get; }

    /// <summary>Numbers the progresses the solver has met; −1 until this state's progress is numbered.</summary>
    public int ProgressId { get; set; } = -1;

    /// <summary>The bar by the solver's numbers for items, given when the progress is numbered.</summary>
    public int[]? SlotIds { get; set; }

    /// <summary>Whether the two hold the same keys and bar, whatever their views.</summary>
    public bool SameProgress(RoomState other)
    {
        if (ReferenceEquals(Values, other.Values) && ReferenceEquals(Slots, other.Slots)) return true;
        if (ProgressHash != other.ProgressHash || !Values.AsSpan().SequenceEqual(other.Values)) return false;
        for (var i = 0; i < Slots.Length; i++)
        {
            if (!string.Equals(Slots[i], other.Slots[i], StringComparison.Ordinal)) return false;
        }

        return true;
    }

    /// <summary>Whether the two are one state: the same view, keys and bar.</summary>
    public bool Is(RoomState other) => string.Equals(View, other.View, StringComparison.Ordinal) && SameProgress(other);

    /// <summary>This state's progress in another view.</summary>
    public RoomState At(string view, int viewId) => new(view, viewId, this);
}
