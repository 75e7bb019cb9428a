using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The explosion: a white overlay over everything that whitens in fixed steps while the long blast sounds,
/// then tells the bomb (its parent) that it is over. Timed in fixed steps, not frames, so that it lasts
/// the same on every machine: 125 steps to opaque, 300 to the end.
/// </summary>
public class WhiteOut : Component, IChecksContent
{
    public float _alpha;
    public int cnt;

    public virtual void Go()
    {
        _alpha = 0f;
        cnt = 0;
        SetAlpha(0f);
        SoundManager.PlaySound("Bomb_Long");
    }

    public override void OnFixedStep()
    {
        cnt++;
        if (_alpha < 1f) _alpha += 0.008f;
        if (cnt <= 299)
        {
            SetAlpha(_alpha);
        }
        else
        {
            SendMessage(Object.Parent, "BombEnd");
            Object.SetActive(false);
        }
    }

    public virtual void SetAlpha(float a) => Object.Color = Color4.White.WithOpacity(a);

    // The overlay takes the tap, so nothing beneath it reacts while the bomb goes off.
    public override void OnTapReleased() => Runtime.Log.Info("OnMouseUp");

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("WhiteOut needs a tap area, so that taps during the explosion reach nothing beneath it");
        SoundManager.CheckNamed(check, check.SceneRoots, "Bomb_Long");
    }
}
