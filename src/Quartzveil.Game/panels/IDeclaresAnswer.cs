using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A lock opened by working its own controls says how a player enters its answer, so that a tool that plays the
/// room (the room's solver) enters it tap by tap without knowing the kind of lock, and never taps the controls
/// one by one. A lock whose controls are places for items (the item panel) is no such lock.
/// </summary>
public interface IDeclaresAnswer
{
    /// <summary>False while there is nothing to enter: a lock that takes no taps at all once solved.</summary>
    bool TakesAnswer => true;

    /// <summary>The answer as a player would note it down: "[3 5 4]" for dials or presses, "2513" for a keypad.</summary>
    string AnswerText { get; }

    /// <summary>Whether a wrong code does something of its own that is worth trying (the bomb goes off).</summary>
    bool HasWrongCode => false;

    /// <summary>The keys that only say where a dial stands: they are no progress, every dial may stand anywhere.</summary>
    IEnumerable<string> DialKeys() => [];

    /// <summary>
    /// The controls to tap, in order: the answer, a wrong code when <paramref name="wrongCode"/> is set, or on a
    /// solved lock the one tap that opens it. Each is asked for once the one before has been tapped and its frames
    /// have run, so that a dial is turned until it shows what it must. Entering stops at a control that is null
    /// or cannot be tapped, and wherever the lock goes out of sight.
    /// </summary>
    IEnumerable<SceneObject?> AnswerTaps(bool wrongCode);

    /// <summary>Numbers as the answer of dials or presses is noted: "[3 5 4]".</summary>
    static string Listed(IEnumerable<int> numbers) => "[" + string.Join(' ', numbers) + "]";

    /// <summary>Each of <paramref name="buttons"/> by number, in the order <paramref name="presses"/> names them; a number without a button ends it.</summary>
    static IEnumerable<SceneObject?> Presses(IEnumerable<int> presses, IReadOnlyList<SceneObject?> buttons)
    {
        foreach (var b in presses)
        {
            if (b < 0 || b >= buttons.Count) yield break;
            yield return buttons[b];
        }
    }

    /// <summary>A dial tapped until it shows <paramref name="wanted"/>, at most once round its <paramref name="images"/>.</summary>
    static IEnumerable<SceneObject?> TurnTo(SceneObject? dial, int images, Func<int> shows, int wanted)
    {
        for (var n = 0; n < images && shows() != wanted; n++) yield return dial;
    }
}
