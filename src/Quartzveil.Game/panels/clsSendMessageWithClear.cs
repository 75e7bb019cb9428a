using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A message sent, without argument, when a lock is solved: <see cref="func"/> to <see cref="obj"/>.</summary>
public class clsSendMessageWithClear
{
    public SceneObject? obj;
    public string func = "";
}
