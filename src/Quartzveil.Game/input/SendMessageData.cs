using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A message an animation event sends: to <see cref="obj"/>, named <see cref="func"/>, with <see cref="variable"/> unless empty.</summary>
public class SendMessageData
{
    public SceneObject? obj;
    public string func = "";
    public string variable = "";
}
