using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A slot's tap target: tells the inventory, two levels up, which slot was tapped.</summary>
public class ItemOnClick : Component, IChecksContent
{
    public int idx;

    public override void OnTapReleased() => SendMessage(Object.Parent?.Parent, "ItemTapped", idx);

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("ItemOnClick needs a tap area");
        if (idx is < 0 or >= ItemManager.SlotCount) check.Problem($"ItemOnClick.idx {idx} is not a slot (0 to {ItemManager.SlotCount - 1})");
        check.Message(Object.Parent?.Parent, "ItemTapped", typeof(int));
    }
}
