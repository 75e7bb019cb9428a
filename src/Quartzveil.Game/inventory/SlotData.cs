using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One of the six inventory slots: the item it holds (empty when free), its picture and its selection frame.</summary>
public class SlotData
{
    public string itemName = "";
    public SceneObject? sr;
    public SceneObject? frame;
    public float detailScale = 1f;
}
