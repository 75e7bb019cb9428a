using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The room's answer to an item tried where nothing takes it. After a tap on a spot of the room, made with an item
/// selected, that wrote no key, started no sound and changed nothing shown (no view, no look, no words of a remark),
/// it puts its words on the caption strip. It watches the run rather than the spots, so no lock, pickup or panel
/// knows of it and every spot still does exactly what its own component does. It reads no key and asks the bar
/// nothing through the state observer, so the solver sees every tap as before; and it fades by the clock rather
/// than by a routine, so nothing waits for it.
/// </summary>
public class MisfitRemark : Component, IChecksContent, ILeadsTo, IShowsTexts
{
    public string text_en = "";
    public string text_ja = "";

    // The strip that shows the words, as for a remark.
    public SceneObject? caption;

    // The view tree: a tap on the HUD, the bar or the item card is no try of an item on the room.
    public SceneObject? room;
    public float seconds = 2f;

    private Snapshot before;
    private SceneObject? pressedOn;
    private TextLabel? shown;
    private SceneObject? saidIn;
    private double goesAt;

    // What a tap could change, as it stood at the end of the frame before.
    private readonly record struct Snapshot(StateStore Store, long Writes, int Sounds, long Tree, long Shown, TextLabel? Words, bool ItemSelected);

    // Runs after the frame's taps: what changed since the last frame is what the tap did.
    public override void OnFrame(float dt)
    {
        var input = Runtime.Input;
        // Where the press landed is what the release goes to, wherever the pointer is by then.
        if (input.Pressed) pressedOn = Runtime.HitTest(input.Pointer);
        if (input.Released && pressedOn is { } spot && before.ItemSelected && Now() == before && ViewOf(spot) is { } view) Say(view);
        else if (shown is not null && (Runtime.Time >= goesAt - 1e-6 || saidIn is not { ActiveInHierarchy: true })) Withdraw();
        if (input.Released) pressedOn = null;
        before = Now();
    }

    public override void OnDeactivated() => Withdraw();

    private Snapshot Now()
    {
        var store = Settings.data;
        return new Snapshot(store, store.Writes, Runtime.SoundsStarted.Count, Runtime.TreeVersion, Runtime.ShownVersion, caption?.Text, ItemSelected());
    }

    // Looked at directly, not through ItemManager's questions, which the solver's observer would count as the tap's.
    private static bool ItemSelected()
    {
        if (!ItemManager.IsLive) return false;
        foreach (var slot in ItemManager.slots)
        {
            if (slot.itemName.Length > 0 && slot.frame is { ActiveInHierarchy: true }) return true;
        }

        return false;
    }

    /// <summary>The view of the room that holds the spot: the child of a group of the view tree; null off the room.</summary>
    private SceneObject? ViewOf(SceneObject spot)
    {
        for (var o = spot; o.Parent is { } parent; o = parent)
        {
            if (room is not null && parent.Parent == room) return o;
        }

        return null;
    }

    private void Say(SceneObject view)
    {
        var words = Runtime.System.IsJapanese ? text_ja : text_en;
        if (words.Length == 0 || caption is null) return;
        shown = CaptionStrip.Say(caption, words);
        saidIn = view;
        goesAt = Runtime.Time + seconds;
    }

    private void Withdraw()
    {
        CaptionStrip.Withdraw(caption, shown);
        shown = null;
        saidIn = null;
    }

    public void Check(ContentCheck check)
    {
        if (text_en.Length == 0 || text_ja.Length == 0) check.Problem("MisfitRemark needs text_en and text_ja, the words it says");
        if (caption is null) check.Problem("MisfitRemark needs caption, the strip that shows its words");
        else if (caption.Text is null) check.Problem($"MisfitRemark.caption: {caption.Path} has no text to write the words into");
        if (room is null) check.Problem("MisfitRemark needs room, the view tree whose spots it answers for");
        if (seconds <= 0) check.Problem("MisfitRemark.seconds must be above 0");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(caption);

    public IEnumerable<ShownText> TextsShown() => CaptionStrip.Shown(caption, text_en, text_ja);
}
