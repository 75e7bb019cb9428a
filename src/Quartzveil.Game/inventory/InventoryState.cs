using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One run's inventory as <see cref="ItemManager"/> keeps it: the slots, the item definitions and the enlarged view.</summary>
internal sealed class InventoryState
{
    public SceneObject? Detail { get; set; }

    public SlotData[] Slots { get; set; } = NewSlots();

    public Dictionary<string, ItemData> Items { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Filled in place by every save, which runs on the frame.</summary>
    public string[] SavedNames { get; } = new string[ItemManager.SlotCount];

    /// <summary>The bar as the save writes it, made from <see cref="SavedNames"/>; null until the first save.</summary>
    public string? SavedText { get; set; }

    /// <summary>The object of the live inventory: the slots of a scene that has gone must not be saved over a new game.</summary>
    public SceneObject? Owner { get; set; }

    public static SlotData[] NewSlots() => Enumerable.Range(0, ItemManager.SlotCount).Select(_ => new SlotData()).ToArray();
}
