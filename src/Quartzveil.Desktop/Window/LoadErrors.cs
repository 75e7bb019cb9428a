using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>How a scene that does not load is reported: the same lines, headless or with a window.</summary>
public static class LoadErrors
{
    public static void Print(SceneLoadException e, TextWriter output)
    {
        output.WriteLine("ERROR the content does not load:");
        foreach (var error in e.Errors) output.WriteLine("  " + error);
    }
}
