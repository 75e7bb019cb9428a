using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A spot that answers a tap without doing anything: a rattle for a lock that is not ready yet, a line from Q for
/// the furniture players poke at. It never moves, never writes the state store and never saves, so a remark can
/// sit anywhere without changing how the room plays. The caption strip is shared: a second remark replaces the
/// first, and it goes after <see cref="seconds"/>, or at once when the view it was said in is left.
/// </summary>
public class Remark : Component, IChecksContent, ILeadsTo, IShowsTexts
{
    public string text_en = "";
    public string text_ja = "";
    public SoundSource? sound;

    // Once every entry holds, the spot has opened and whatever else sits on it answers instead.
    public clsRequirement[]? until;

    // The strip that shows the words: an object with a text, hidden until a remark is made.
    public SceneObject? caption;
    public float seconds = 2f;

    // What this remark put on the strip; the strip still shows it only while it is this very label.
    private TextLabel? shown;
    private double goesAt;

    public override void OnTapReleased()
    {
        if (until is { Length: > 0 } && clsRequirement.IsSatisfy(until)) return;
        SoundManager.PlaySound(sound);
        var words = Runtime.System.IsJapanese ? text_ja : text_en;
        if (words.Length == 0 || caption is null) return;

        shown = CaptionStrip.Say(caption, words);
        goesAt = Runtime.Time + seconds;
    }

    // By the clock rather than by a routine: words on the strip are nothing under way that a driver of the room
    // (the solver settling after each tap) should wait for.
    public override void OnFrame(float dt)
    {
        if (shown is not null && Runtime.Time >= goesAt - 1e-6) Withdraw();
    }

    public override void OnDeactivated() => Withdraw();

    private void Withdraw()
    {
        CaptionStrip.Withdraw(caption, shown);
        shown = null;
    }

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("Remark needs a tap area");
        if ((text_en.Length == 0) != (text_ja.Length == 0)) check.Problem("Remark needs both text_en and text_ja, or neither");
        if (text_en.Length == 0 && sound is null) check.Problem("Remark says nothing: give it text_en and text_ja, a sound, or both");
        if (text_en.Length > 0 && caption is null) check.Problem("Remark with words needs caption, the strip that shows them");
        if (caption is { Text: null }) check.Problem($"Remark.caption: {caption.Path} has no text to write the words into");
        if (seconds <= 0) check.Problem("Remark.seconds must be above 0");
        clsRequirement.Check(until, check, "Remark.until");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(caption);

    public IEnumerable<ShownText> TextsShown() => CaptionStrip.Shown(caption, text_en, text_ja);
}
