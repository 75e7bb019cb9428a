using System.Collections;

namespace Quartzveil.Engine;

/// <summary>
/// A waiting routine of a component. It resumes between frames when its wait is over and ends,
/// without running its remaining steps, when it is stopped or its object becomes inactive.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private double resumeAt;
    private long resumeFrame;
    private WebRequest? request;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Component Owner { get; }

    public bool Finished { get; private set; }

    /// <summary>The web request this routine waits for, while it is still under way.</summary>
    internal WebRequest? PendingRequest => Finished || request is null || request.IsDone ? null : request;

    public void Stop()
    {
        if (Finished) return;
        Finished = true;
        stack.Clear();
        Owner.RoutineEnded(this);
    }

    /// <summary>Called by the runtime each frame; runs the next steps once the current wait is over.</summary>
    internal void Tick()
    {
        if (Finished) return;
        var rt = Owner.Object.Runtime;
        if (rt is null) return;
        if (request is not null && !request.IsDone) return;
        if (rt.FrameCount < resumeFrame) return;
        if (rt.Time + 1e-9 < resumeAt) return;
        Advance();
    }

    internal void Advance()
    {
        request = null;
        resumeAt = 0;
        resumeFrame = 0;
        var rt = Owner.Runtime;
        while (!Finished && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                rt.Failures.Report(Owner, "A routine", e);
                Stop();
                return;
            }

            if (Finished) return; // the step deactivated its own object
            if (!more)
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    resumeFrame = rt.FrameCount + 1;
                    return;
                case Wait.SecondsWait s:
                    resumeAt = rt.Time + s.Length;
                    resumeFrame = rt.FrameCount + 1;
                    return;
                case Wait.RequestWait r:
                    request = r.Pending;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    resumeFrame = rt.FrameCount + 1;
                    return;
            }
        }

        if (!Finished) Stop();
    }
}
