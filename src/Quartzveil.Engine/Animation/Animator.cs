namespace Quartzveil.Engine;

/// <summary>
/// Plays its clip from the start each time its object becomes active: keyframed position, rotation, scale,
/// opacity and active flag of objects below it, and timed events called by name on its own object.
/// An event fires in the frame whose time span contains it, once per pass of a looping clip.
/// </summary>
public sealed class Animator : Component
{
    public AnimationClip clip = new();
    private float time;
    private bool playing;
    private bool firstFrame;

    public override void OnActivated()
    {
        time = 0f;
        playing = true;
        firstFrame = true;
        Apply();
    }

    public override void OnFrame(float dt)
    {
        if (!playing) return;
        var from = time;
        var to = time + dt;
        // Events at exactly 0 belong to the start, so the first frame's span is closed at its start.
        FireEvents(from, to, includeStart: firstFrame);
        firstFrame = false;
        if (!Object.ActiveInHierarchy) return;
        if (clip.loop && clip.length > 0f)
        {
            while (to >= clip.length)
            {
                to -= clip.length;
                FireEvents(-1e-6f, to, includeStart: true);
                if (!Object.ActiveInHierarchy) return;
            }
        }
        else if (to >= clip.length)
        {
            to = clip.length;
            playing = false;
        }

        time = to;
        Apply();
    }

    private void FireEvents(float from, float to, bool includeStart)
    {
        foreach (var e in clip.events)
        {
            var inSpan = (includeStart ? e.time >= from : e.time > from) && e.time <= to && e.time < (clip.loop ? clip.length : float.MaxValue) + 1e-6f;
            if (!inSpan) continue;
            if (!Object.ActiveInHierarchy) return;
            Runtime.Messages.Send(Object, e.function, e.intParameter);
        }
    }

    private void Apply()
    {
        foreach (var track in clip.tracks)
        {
            var target = Object.Find(track.target);
            if (target is null) continue;
            var v = track.Sample(time);
            if (v.Length == 0) continue;
            switch (track.property)
            {
                case AnimProperty.position when v.Length >= 2:
                    target.LocalPosition = new System.Numerics.Vector2(v[0], v[1]);
                    break;
                case AnimProperty.rotation:
                    target.LocalRotation = v[0];
                    break;
                case AnimProperty.scale:
                    target.LocalScale = new System.Numerics.Vector2(v[0], v.Length >= 2 ? v[1] : v[0]);
                    break;
                case AnimProperty.opacity:
                    target.Opacity = v[0];
                    break;
                case AnimProperty.active:
                    target.SetActive(v[0] >= 0.5f);
                    break;
            }
        }
    }
}
