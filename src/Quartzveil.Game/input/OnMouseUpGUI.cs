/*
 * Works as a press and release pair: OnTapPressed arms isPressed and enlarges the button, and
 * OnTapReleased fires through Relay only when armed. OnCreated must run first, since it picks the
 * caption and settles callObject.
 */
using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A captioned screen button: grows a little while pressed, fires on release, shows its caption in the system language.</summary>
public class OnMouseUpGUI : Component, IChecksContent
{
    private static readonly Vector2 PressedScale = new(1.05f, 1.05f);

    public bool isPressed;
    public eOnMouseUpKind kind;
    public SceneObject? callObject;
    public string callFunction = "";
    public bool useVariable;
    public string callVariable = "";
    public SceneObject? txEn;
    public SceneObject? txEn_p;
    public SceneObject? txJa;
    public SceneObject? txJa_p;
    public SceneObject? tx;
    public SceneObject? tx_p;

    public override void OnCreated()
    {
        // Both captions go dark before one is lit, so the scene may leave either active; a missing
        // caption leaves tx null and shows nothing.
        txJa?.SetActive(false);
        txEn?.SetActive(false);
        tx = Runtime.System.IsJapanese ? txJa : txEn;
        tx?.SetActive(true);
        isPressed = false;
        callObject = Relay.ResolveTarget(this, kind, callObject);
    }

    /// <summary>
    /// Restores normal size on activation, in case the button was hidden while still enlarged.
    /// </summary>
    public override void OnActivated() => Object.LocalScale = Vector2.One;

    public override void OnTapPressed()
    {
        if (isPressed) return;
        isPressed = true;
        Object.LocalScale = PressedScale;
    }

    public override void OnTapReleased()
    {
        // A release with no press recorded here sends nothing.
        if (!isPressed) return;
        Object.LocalScale = Vector2.One;
        Relay.Fire(this, callObject, callFunction, useVariable, callVariable);
        isPressed = false;
    }

    public void Check(ContentCheck check)
    {
        if (txEn is null || txJa is null) check.Problem("OnMouseUpGUI needs both captions, txEn and txJa");
        Relay.Check(this, check, kind, callObject, callFunction, useVariable);
    }
}
