/*
 * On each tap, looks up the panel's progress in Settings.data, hides the parent view and shows one
 * of two targets, using the key OnCreated built.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Leads on once the named panel is solved (any non-zero value), and elsewhere until then.</summary>
public class Door : Component, IChecksContent, ILeadsTo
{
    public string _name = "";
    public string _key = "";
    public SceneObject? targetObject_NotCleared;
    public SceneObject? targetObject_Cleared;
    public SoundSource? soundCantMove;
    public SoundSource? soundMove;

    /// <summary>
    /// Overwrites any value set in _key; a _name of "Bomb" gives "Bomb_isCleared", the form the key
    /// table in Settings uses.
    /// </summary>
    public override void OnCreated() => _key = _name + "_isCleared";

    public override void OnTapReleased()
    {
        // A key the store lacks reads as 0, so the door then takes the not-cleared way.
        if (Settings.data[_key] != 0)
        {
            soundMove?.Play();
            Object.Parent?.SetActive(false);
            targetObject_Cleared?.SetActive(true);
        }
        else
        {
            Object.Parent?.SetActive(false);
            targetObject_NotCleared?.SetActive(true);
        }
    }

    public void Check(ContentCheck check)
    {
        check.StateKey(_name + "_isCleared", "Door._name");
        if (targetObject_Cleared is null || targetObject_NotCleared is null) check.Problem("Door needs both targets");
        if (Object.Tap is null) check.Problem("Door needs a tap area");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(targetObject_Cleared, targetObject_NotCleared);
}
