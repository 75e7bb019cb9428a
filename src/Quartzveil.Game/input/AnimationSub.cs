/*
 * Looks up a sound or a message by the index it is called with, and logs an error instead of
 * throwing when the index is outside the list.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Relays animation events to sounds and named messages.</summary>
public class AnimationSub : Component, IChecksContent
{
    public SoundSource?[] sound = [];
    public SendMessageData[] sms = [];

    public void PlaySound(int idx)
    {
        // With two sounds, 0 and 1 pass while -1 and 2 are logged and dropped.
        if (idx < 0 || idx >= sound.Length)
        {
            Runtime.Log.Error($"AnimationSub on {Object.Path}: no sound {idx}.");
            return;
        }

        SoundManager.PlaySound(sound[idx]);
    }

    public void _SendMessage(int idx)
    {
        if (idx < 0 || idx >= sms.Length)
        {
            Runtime.Log.Error($"AnimationSub on {Object.Path}: no message {idx}.");
            return;
        }

        // No variable, however it came to be missing, sends the message without an argument.
        var m = sms[idx];
        if (string.IsNullOrEmpty(m.variable)) SendMessage(m.obj, m.func);
        else SendMessage(m.obj, m.func, m.variable);
    }

    public void Check(ContentCheck check)
    {
        foreach (var m in sms)
        {
            // Reports at most one problem per message, the missing function first. Only a complete
            // message is checked against its target, expecting a string argument exactly when
            // _SendMessage would pass one.
            if (string.IsNullOrEmpty(m.func)) check.Problem("AnimationSub has a message without a function name (func)");
            else if (m.obj is null) check.Problem($"AnimationSub message {m.func} has no target");
            else check.Message(m.obj, m.func, string.IsNullOrEmpty(m.variable) ? null : typeof(string));
        }
    }
}
