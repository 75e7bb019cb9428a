using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The toy train's push button. Without the battery it only clicks; the first press with the battery in marks
/// the train as run, saves, and a moment later the motor turns the three driving wheels to their end angles.
/// The key is saved before the wheels turn, so the wheels stand at those angles on every later visit.
/// </summary>
public class WheelRotate : Component, IChecksContent, ILeadsTo
{
    public const string BatteryKey = "issBattery";
    public const string PushedKey = "TrainSwitch_isPushed";

    /// <summary>The wheels' end angles about the axis into the screen, in the order of <see cref="wheels"/>.</summary>
    private static readonly float[] EndAngles = [-180f, 90f, 180f];

    public SceneObject[] wheels = [];
    public SceneObject? spriteON;
    public bool isPress;

    private readonly List<Tween> turning = [];

    public override void OnActivated()
    {
        InitButton();
        if (Settings.data[PushedKey] != 1) return;

        // A turn still under way would carry on from where it was and overwrite the angle set here.
        foreach (var t in turning) t.Kill();
        turning.Clear();
        for (var i = 0; i < Used; i++) wheels[i].LocalRotation = EndAngles[i];
    }

    public override void OnTapReleased() => StartRoutine(Tapped());

    public void RotateWheels()
    {
        turning.Clear();
        for (var i = 0; i < Used; i++) turning.Add(Runtime.RotateTo(wheels[i], EndAngles[i], 1f, Ease.InOutBack));
    }

    public void InitButton()
    {
        spriteON?.SetActive(false);
        isPress = false;
    }

    public void ButtonPress()
    {
        isPress = true;
        spriteON?.SetActive(true);
        StartRoutine(nameof(ButtonUp));
    }

    public IEnumerator ButtonUp()
    {
        yield return Wait.Seconds(0.1);
        InitButton();
    }

    public IEnumerable<SceneObject> Destinations() => spriteON is null ? [] : [spriteON];

    public void Check(ContentCheck check)
    {
        if (wheels.Length < EndAngles.Length) check.Problem($"WheelRotate needs {EndAngles.Length} wheels, not {wheels.Length}");
        if (Object.Tap is null) check.Problem("WheelRotate needs a tap area");
        check.StateKey(BatteryKey, "WheelRotate");
        check.StateKey(PushedKey, "WheelRotate");
        SoundManager.CheckNamed(check, check.SceneRoots, "Switch");
        SoundManager.CheckNamed(check, check.SceneRoots, "Weeen");
    }

    // Only the first three are the train's wheels; fewer is a scene fault that check reports, not a reason to fail the tap.
    private int Used => Math.Min(wheels.Length, EndAngles.Length);

    private IEnumerator Tapped()
    {
        if (Settings.data[BatteryKey] == 0)
        {
            SoundManager.PlaySound("Switch");
            ButtonPress();
            yield break;
        }

        if (Settings.data[PushedKey] != 0) yield break;
        Settings.data[PushedKey] = 1;
        Settings.Save();
        SoundManager.PlaySound("Switch");
        ButtonPress();
        yield return Wait.Seconds(0.25);
        SoundManager.PlaySound("Weeen");
        RotateWheels();
    }
}
