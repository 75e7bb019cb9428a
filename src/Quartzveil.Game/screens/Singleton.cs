using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The persistent scene-flow manager: its one operation is the delayed scene load every screen uses.</summary>
public class Singleton : Component
{
    public static SceneObject? instance => GameState.Current.Kept<Singleton>();
    public static bool isInit { get => GameState.Current.FlowStarted; set => GameState.Current.FlowStarted = value; }

    public override void OnCreated() => GameState.KeepFirst(this);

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
