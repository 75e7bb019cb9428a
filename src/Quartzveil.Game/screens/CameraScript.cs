using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Scales its camera's height so that the design width always fills the screen.</summary>
public class CameraScript : Component
{
    public const float PixelToUnits = 100f;
    public const int BaseScreenWidth = 900;
    public const int BaseScreenHeight = 1600;

    public override void OnCreated()
    {
        if (Object.GetComponent<Camera>() is not { } camera) return;
        float w = Runtime.System.ScreenWidth;
        float h = Runtime.System.ScreenHeight;
        Runtime.Log.Info("base:" + Ratio((float)BaseScreenHeight / BaseScreenWidth) + " now:" + Ratio(h / w));
        camera.orthographicSize = Fitted(w, h, camera.orthographicSize);
    }

    // Seven significant digits, as the line has always read (1.777778); the shortest round trip adds an eighth.
    private static string Ratio(float r) => r.ToString("G7", CultureInfo.InvariantCulture);

    public static float Fitted(float screenWidth, float screenHeight, float size) =>
        screenHeight / screenWidth * size / ((float)BaseScreenHeight / BaseScreenWidth);
}
