/*
 * Gives both relays one set of addressing rules in three steps: ResolveTarget turns a kind into an
 * object at startup, Fire sends to that object on a tap, and Check tests the same choices against
 * the content. A rule changed in one step must be changed in the others.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>What the two tap relays share: finding whom to address, and firing.</summary>
internal static class Relay
{
    public static SceneObject? ResolveTarget(Component relay, eOnMouseUpKind kind, SceneObject? callObject)
    {
        switch (kind)
        {
            case eOnMouseUpKind.Parent:
                return relay.Object.Parent;
            case eOnMouseUpKind.ParentParent:
                return relay.Object.Parent?.Parent;
            default:
                // A missing target is only logged, and null is returned to the caller.
                if (callObject is null) relay.Runtime.Log.Info("Error!! Button CallObject not set.");
                return callObject;
        }
    }

    /// <summary>No message name: "On" + own name + "Click" to the parent, whatever the kind.</summary>
    public static void Fire(Component relay, SceneObject? callObject, string callFunction, bool useVariable, string callVariable)
    {
        // With no callFunction, an object named Door sends "OnDoorClick" to its parent; callObject
        // and callVariable are ignored.
        if (string.IsNullOrEmpty(callFunction))
            relay.SendMessage(relay.Object.Parent, "On" + relay.Object.Name + "Click");
        else if (useVariable)
            relay.SendMessage(callObject, callFunction, callVariable ?? "");
        else
            relay.SendMessage(callObject, callFunction);
    }

    public static void Check(Component relay, ContentCheck check, eOnMouseUpKind kind, SceneObject? callObject, string callFunction, bool useVariable)
    {
        if (relay.Object.Tap is null) check.Problem($"{relay.GetType().Name} needs a tap area");
        if (string.IsNullOrEmpty(callFunction))
        {
            // Same name and receiver as Fire builds; kind and callObject play no part here, so the
            // target test below is skipped.
            check.Message(relay.Object.Parent, "On" + relay.Object.Name + "Click", null);
            return;
        }

        // Repeats the mapping of ResolveTarget from the raw fields, so a new kind needs a case in
        // both.
        var target = kind switch
        {
            eOnMouseUpKind.Parent => relay.Object.Parent,
            eOnMouseUpKind.ParentParent => relay.Object.Parent?.Parent,
            _ => callObject,
        };
        if (target is null) check.Problem("Error!! Button CallObject not set.");
        else check.Message(target, callFunction, useVariable ? typeof(string) : null);
    }
}
