/*
 * Fires on the press itself, with no wait for release: OnStart settles callObject once from kind,
 * and OnTapPressed passes it to Relay.Fire.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Turns a tap, as soon as it goes down, into a named message.</summary>
public class OnMouseUp : Component, IChecksContent
{
    public bool isPressed;
    public eOnMouseUpKind kind;
    public SceneObject? callObject;
    public string callFunction = "";
    public bool useVariable;
    public string callVariable = "";

    public override void OnStart()
    {
        isPressed = false;
        // For Parent and ParentParent this overwrites whatever the scene put in callObject; a
        // later change of parent is not followed.
        callObject = Relay.ResolveTarget(this, kind, callObject);
    }

    public override void OnTapPressed()
    {
        if (!isPressed)
        {
            isPressed = true;
            Relay.Fire(this, callObject, callFunction, useVariable, callVariable);
        }

        isPressed = false;
    }

    public void Check(ContentCheck check) => Relay.Check(this, check, kind, callObject, callFunction, useVariable);
}
