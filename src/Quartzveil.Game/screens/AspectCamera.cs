using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// Keeps its camera at a fixed aspect with coloured bars around it, re-fitting whenever the camera's aspect
/// drifts from the target (the window was resized). The bars are a background camera drawn before all others.
/// </summary>
public class AspectCamera : Component
{
    public const string BackgroundName = "Background Color Camera";

    /// <summary>Target width and height (x, y).</summary>
    public float[] aspect = [4f, 3f];
    public string backgroundColor = "#000000FF";
    public float aspectRate;
    public Camera? _camera;
    public static Camera? _backgroundCamera { get => GameState.Current.BackgroundCamera; set => GameState.Current.BackgroundCamera = value; }

    public override void OnStart()
    {
        aspectRate = X / Y;
        _camera = Object.GetComponent<Camera>();
        CreateBackgroundCamera();
        UpdateScreenRate();
    }

    // Exact on purpose: a drift of any size re-fits, at the price of re-fitting where floats never meet.
    public override void OnFrame(float dt)
    {
        if (_camera is null || IsChangeAspect()) return;
        UpdateScreenRate();
        _camera.ResetAspect();
    }

    public void CreateBackgroundCamera()
    {
        var state = GameState.Of(Runtime);
        if (state.BackgroundCamera is { Object.Destroyed: false }) return;
        var obj = new SceneObject(BackgroundName);
        state.BackgroundCamera = obj.AddComponent(new Camera
        {
            depth = -99,
            fieldOfView = 1,
            farClipPlane = 1.1f,
            nearClipPlane = 1,
            cullingMask = 0,
            backgroundColor = backgroundColor,
            clearFlags = CameraClearFlags.SolidColor,
            useOcclusionCulling = false,
        });
        Runtime.AddRoot(obj);
    }

    public void UpdateScreenRate()
    {
        if (_camera is null) return;
        _camera.Viewport = Fit(Runtime.System.ScreenWidth, Runtime.System.ScreenHeight, X, Y);
    }

    /// <summary>True when the camera's aspect is the target's (the name reads backwards, as it always has).</summary>
    public bool IsChangeAspect() => _camera is not null && _camera.aspect == aspectRate;

    private float X => aspect.Length == 2 && aspect[0] > 0 ? aspect[0] : 4f;

    private float Y => aspect.Length == 2 && aspect[1] > 0 ? aspect[1] : 3f;

    /// <summary>The viewport that keeps the aspect <paramref name="x"/> : <paramref name="y"/> on a screen of the given size.</summary>
    public static RectF Fit(float screenWidth, float screenHeight, float x, float y)
    {
        var b = y / x;
        var c = screenHeight / screenWidth;
        return b > c
            ? new RectF((1f - c / b) * 0.5f, 0f, c / b, 1f)
            : new RectF(0f, (1f - b / c) * 0.5f, 1f, b / c);
    }
}
