using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The bomb's countdown, on the bomb object. It counts only in frames in which that object is active, so
/// leaving the bomb's view freezes it without stopping it; reaching zero sets the bomb off.
/// </summary>
public class BombTimer : Component, IChecksContent, ILeadsTo, IHoldsOwnState
{
    // One second more than twenty minutes: each frame takes its time off before it shows, so "20:00" is seen.
    public float startTime = 1201f;
    public float timer;
    public bool paused = true;
    public SceneObject? tmesh;
    public SceneObject? objWhiteOut;
    public SceneObject? objFrameManager;
    public SceneObject? frameBombDoor;

    public override void OnStart() => reset();

    public virtual void Clear() => StopTimer();

    /// <summary>A loaded bomb waits at its full time, unlit, with no white-out.</summary>
    public void AsLoaded()
    {
        timer = startTime;
        paused = true;
        objWhiteOut?.SetActive(false);
    }

    public virtual void Bomb()
    {
        StopTimer();
        ItemManager.CloseDetail();
        objWhiteOut!.SetActive(true);
        SendMessage(objWhiteOut, "Go");
    }

    /// <summary>The white-out has run its course: every open view closes and the player stands in the blasted one.</summary>
    public virtual void BombEnd()
    {
        foreach (var group in objFrameManager?.Children.ToArray() ?? [])
        {
            foreach (var view in group.Children.ToArray())
            {
                if (view.ActiveInHierarchy) view.SetActive(false);
            }
        }

        frameBombDoor?.SetActive(true);
    }

    public virtual void StartTimer()
    {
        reset();
        paused = false;
    }

    public virtual void StopTimer() => paused = true;

    public override void OnFrame(float dt)
    {
        if (paused) return;
        timer -= dt;
        if (!(timer > 0f))
        {
            paused = true;
            timer = 0f;
            Bomb();
        }

        if (tmesh?.Text is { } label) label.Value = Format(timer);
    }

    /// <summary>Whole minutes and whole seconds: 1200.98 shows "20:00", 59.5 shows "0:59".</summary>
    public static string Format(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", MathF.Floor(seconds / 60f), MathF.Floor(seconds % 60f));

    public void Check(ContentCheck check)
    {
        if (objWhiteOut is null) check.Problem("BombTimer needs objWhiteOut, the white-out that the explosion shows");
        else
        {
            if (objWhiteOut.Parent != Object) check.Problem($"BombTimer.objWhiteOut {objWhiteOut.Path} must be a child of {Object.Path}: the white-out reports to its parent");
            if (objWhiteOut.GetComponent<WhiteOut>() is null) check.Problem($"BombTimer.objWhiteOut {objWhiteOut.Path} carries no WhiteOut");
        }

        if (objFrameManager is null) check.Problem("BombTimer needs objFrameManager, the root of the views");
        if (frameBombDoor is null) check.Problem("BombTimer needs frameBombDoor, the view shown after the explosion");
        if (tmesh is { Text: null }) check.Problem($"BombTimer.tmesh {tmesh.Path} has no text");
    }

    private void reset()
    {
        objWhiteOut?.SetActive(false);
        timer = startTime;
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(objWhiteOut, frameBombDoor);
}
