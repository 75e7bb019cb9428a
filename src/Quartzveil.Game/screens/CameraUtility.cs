using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Fits a fixed design size into the screen once, with bars, then removes itself.</summary>
public class CameraUtility : Component
{
    public int fixWidth = 512;
    public int fixHeight = 612;
    public bool portrait;

    /// <summary>The cameras to fit (objects that carry a camera); null when the scene names none at all.</summary>
    public SceneObject[]? fixedCamera;

    /// <summary>Screen pixels per design pixel found by the last fitting; −1 until one has run.</summary>
    public static float resolutionScale { get => GameState.Current.ResolutionScale; set => GameState.Current.ResolutionScale = value; }

    public override void OnCreated()
    {
        if (fixedCamera is not null)
        {
            var (w, h) = portrait ? (fixHeight, fixWidth) : (fixWidth, fixHeight);
            var viewport = calc_aspect(w, h, out var scale);
            GameState.Of(Runtime).ResolutionScale = scale;
            foreach (var camera in fixedCamera)
            {
                if (camera?.GetComponent<Camera>() is { } c) c.Viewport = viewport;
            }
        }

        Object.RemoveComponent(this);
    }

    public RectF calc_aspect(float width, float height, out float res_scale)
    {
        var facts = Runtime.System;
        return Fit(facts.ScreenWidth, facts.ScreenHeight, width, height, out res_scale);
    }

    /// <summary>The fitting itself, for a screen of the given size.</summary>
    public static RectF Fit(float screenWidth, float screenHeight, float width, float height, out float res_scale)
    {
        var a = screenWidth / screenHeight / (width / height);
        if (a < 1f)
        {
            res_scale = screenWidth / width;
            return new RectF(0f, (1f - a) * 0.5f, 1f, a);
        }

        res_scale = screenHeight / height;
        return new RectF((1f - 1f / a) * 0.5f, 0f, 1f / a, 1f);
    }
}
