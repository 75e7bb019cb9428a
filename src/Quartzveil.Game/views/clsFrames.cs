using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A destination view and the requirements under which it is chosen.</summary>
public class clsFrames
{
    public SceneObject? frame;
    public clsRequirement[]? requirement;
}
