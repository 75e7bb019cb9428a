using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The persistent scene-flow manager: its one operation is the delayed scene load every screen uses.</summary>
public class Singleton : Component
{
    public static SceneObject? instance;
    public static bool isInit;

    public override void OnCreated()
    {
        // One left over from an earlier run of the app (tests, restarts) no longer counts.
        if (instance is { Destroyed: false } kept && kept.Runtime == Object.Runtime)
        {
            Runtime.Destroy(Object);
            return;
        }

        if (instance?.Runtime != Object.Runtime) isInit = false;
        instance = Object;
        Runtime.KeepAcrossLoads(Object);
    }

    public override void OnStart()
    {
        if (isInit) return;
        Runtime.Log.Info("Singleton START.");
        isInit = true;
    }

    /// <summary>Run by the caller as its own routine: 0.2 seconds, then the scene.</summary>
    public static IEnumerator LoadLevelWithDelay(string lvname)
    {
        yield return Wait.Seconds(0.2);
        Runtime.Current?.LoadScene(lvname);
    }
}
